/*
 * Drives the chat screen's opening through ChatScreenGame, where Host.RunFor moves the game's
 * clock while the proxy answers in real time. An online opening shows the greeting, then a second
 * line with a typing indicator, then the reply together with the home button. The tests follow
 * that path, break it by leaving, by being offline or by a reply that never comes, and check that
 * the screen stays usable and that the opening request goes out once. Replies are scripted before
 * the request that should consume them, so the place of each Enqueue matters.
 */
using System.Numerics;
using Whisk.Game.ChatScreen;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>Opening the chat screen: Mira greets the player, asks about their interests, and lets them go home.</summary>
public sealed class ChatHandlingTests
{
    /// <summary>
    /// With an empty name the greeting keeps its space and comma, giving "Hi , its really nice".
    /// </summary>
    [Theory]
    [InlineData("Sam", "Hi Sam, its really nice to finally meet you!")]
    [InlineData("", "Hi , its really nice to finally meet you!")]
    public void MiraGreetsByNameThenAsksAboutTheInterests(string name, string greeting)
    {
        using var chat = ChatScreenGame.Start(name);
        chat.Game.Proxy.Enqueue(ScriptedReply.Answers("What do you like to draw?"));
        chat.Open();

        // At 0.8 s only the greeting is up; the next step reaches 1.8 s, when the second line and
        // the indicator are there too. OpenAndGreet relies on the same 1.8 s.
        chat.Host.RunFor(0.8);
        Assert.Equal([greeting], chat.Bubbles());

        chat.Host.RunFor(1.0);
        Assert.Equal([greeting, ChatHandling.SecondLine], chat.Bubbles());
        Assert.Single(chat.Indicators());
        Assert.False(chat.Visible(ChatScreenGame.Home));

        chat.Game.Settle();
        chat.Host.RunFor(0.3);

        // The opening request goes out but is never shown as the player's words.
        var sent = Assert.Single(chat.SentTexts());
        // SentTexts returns the whole decoded request body, so the request is looked for inside
        // it.
        Assert.Contains(ChatHandling.OpeningRequest, sent, StringComparison.Ordinal);
        Assert.Equal([greeting, ChatHandling.SecondLine, "What do you like to draw?"], chat.Bubbles());
        Assert.Empty(chat.Indicators());
        Assert.True(chat.Visible(ChatScreenGame.Home));
        Assert.True(chat.Handling.glowImage!.Enabled);
    }

    [Fact]
    public void HomeWhileMiraTypesLeavesCleanlyAndTheSecondOpeningDoesNotGreetAgain()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        // Enqueued after OpenAndGreet, so the opening gets the default reply and this one goes to
        // the typed message. Its gate is a task that never completes, which holds the reply back.
        chat.Game.Proxy.Enqueue(ScriptedReply.Answers("Late reply") with { Gate = new TaskCompletionSource().Task });
        chat.Host.Type(ChatScreenGame.Field, "Tell me a story");
        chat.Host.PressKey(Whisk.Platform.Ui.Key.Return);
        // Adds a second indicator beside that of the held reply, so leaving has two pending
        // bubbles to clear.
        chat.Handling.AddMessagesForIntrest("What is your favourite song?");
        Assert.Equal(2, chat.Indicators().Count);

        chat.Host.Click(ChatScreenGame.Home);
        chat.Host.RunFor(0.1);

        Assert.False(ChatScreenGame.Visible(chat.ChatScreenObject));
        Assert.True(ChatScreenGame.Visible(chat.Game.Ui.mainScreen));
        Assert.False(ChatScreenGame.Visible(chat.Game.Ui.responseScreen));
        Assert.Empty(chat.Indicators());
        Assert.Equal(1, chat.Game.Events.OfRoute(AnalyticsRoute.Design).Count(e => e.Name == ChatHandling.HomeClickedEvent));
        var phone = chat.Host.Get("Canvas/ChatScreen/Phone");
        // Leaving shrinks the phone to zero, and that is where the next opening starts to grow
        // from: about half size after 0.5 s, full size by 3 s.
        Assert.Equal(Vector3.Zero, phone.LocalScale);

        chat.Open();
        chat.Host.RunFor(0.5);
        Assert.InRange(phone.LocalScale.X, 0.4f, 0.6f);
        // Brings the second opening to 3 s, well past the 1.8 s a first greeting takes, so a
        // repeated greeting would have shown by now.
        chat.Host.RunFor(2.5);
        Assert.Equal(Vector3.One, phone.LocalScale);
        Assert.Single(chat.Bubbles(), b => b == ChatHandling.Greeting("Sam"));

        // The opening and the held message went out, and nothing more: the server hears them in real time.
        Assert.True(SpinWait.SpinUntil(() => chat.Game.Proxy.Requests.Count >= 2, TimeSpan.FromSeconds(10)));
        // The wait above is content with two or more, so this line is what rules out a third
        // request.
        Assert.Equal(2, chat.Game.Proxy.Requests.Count);
        Assert.True(chat.Sender.sendButton!.Interactable);
    }

    [Fact]
    public void OfflineGreetingOffersTheWayHomeAndTheRetrySendsTheOpeningOnce()
    {
        using var chat = ChatScreenGame.Start(online: false);
        chat.Open();
        chat.Host.RunFor(2);

        Assert.True(chat.Visible(ChatScreenGame.Popup));
        Assert.True(chat.Visible(ChatScreenGame.Home));
        Assert.Empty(chat.Game.Proxy.Requests);

        // Still offline: the retry changes nothing.
        chat.Host.Click(ChatScreenGame.Retry);
        chat.Host.RunFor(1.2);
        Assert.True(chat.Visible(ChatScreenGame.Popup));

        chat.Game.Network.IsReachable = true;
        chat.Host.Click(ChatScreenGame.Retry);
        chat.Game.Settle();
        chat.Host.RunFor(1.2);
        Assert.False(chat.Visible(ChatScreenGame.Popup));
        // One request in total: neither the offline opening nor the failed retry was stored up and
        // sent later.
        Assert.Single(chat.Game.Proxy.Requests);

        // A message sent offline raises the same popup; its retry must not open the conversation a second time.
        chat.Game.Network.IsReachable = false;
        chat.Host.Type(ChatScreenGame.Field, "Hello?");
        chat.Host.PressKey(Whisk.Platform.Ui.Key.Return);
        Assert.True(chat.Visible(ChatScreenGame.Popup));
        // A message that could not be sent stays in the field, so the player need not type it
        // again.
        Assert.Equal("Hello?", chat.FieldInput.Text);
        chat.Game.Network.IsReachable = true;
        chat.Host.Click(ChatScreenGame.Retry);
        chat.Host.RunFor(1.2);
        Assert.False(chat.Visible(ChatScreenGame.Popup));
        Assert.Single(chat.Game.Proxy.Requests);
    }

    [Fact]
    public void AProxyThatNeverAnswersEndsInTheFailureTextWithTheScreenUsable()
    {
        using var chat = ChatScreenGame.Start();
        chat.Game.Proxy.Enqueue(ScriptedReply.Answers("never") with { Gate = new TaskCompletionSource().Task });
        chat.Open();
        // 1.8 s for the greeting and the second line, then the controller's full reply wait, then
        // half a second of margin.
        chat.Host.RunFor(1.8 + GUIChatController.ReplyWaitSeconds + 0.5);

        Assert.Equal(Whisk.Game.Conversation.chatManager.BusyText.Trim(), chat.Bubbles()[^1]);
        Assert.Empty(chat.Indicators());
        Assert.True(chat.Visible(ChatScreenGame.Home));
        Assert.True(chat.Sender.sendButton!.Interactable);
    }
}
