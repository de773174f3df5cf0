using Whisk.Game.Care;
using Whisk.Game.ChatScreen;
using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>Messages and replies in the chat column, and when a message starts to cost energy.</summary>
public sealed class GUIChatControllerTests
{
    [Fact]
    public void SixRepliesComeFreeThenEachMessageCostsAQuestionAndWithNoneLeftTheTextStays()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var energy = EnergyManager.instance!;
        var full = energy.currentEnergy;

        // The opening reply was the first of the six.
        for (var i = 0; i < 5; i++)
        {
            // Five messages and the opening reply make the six free ones, so energy must still be
            // full after the loop.
            chat.Say("free " + i);
        }

        Assert.Equal(full, energy.currentEnergy);
        // Despite its name, this preference holds the number of free replies used, and so survives
        // a restart.
        Assert.Equal(6, PlayerPrefs.GetInt(GUIChatController.HomeButtonKey));

        chat.Say("paid");
        Assert.Equal(full - Constant.qacost, energy.currentEnergy);
        // One opening, five free messages and one paid message.
        Assert.Equal(7, chat.Game.Proxy.Requests.Count);

        // Spends energy until less than one question's cost is left. The cap of 20 ends the loop
        // even if AnswerQuestion stops lowering the energy.
        for (var spent = 0; spent < 20 && energy.currentEnergy >= Constant.qacost; spent++)
        {
            energy.AnswerQuestion(_ => { });
        }

        chat.Host.Type(ChatScreenGame.Field, "one more");
        chat.Host.PressKey(Key.Return);
        chat.Host.RunFor(0.5);

        Assert.True(ChatScreenGame.Visible(chat.Game.Ui.outOfEnergyScreen));
        // Still seven: the energy check comes before the request and before the player's bubble,
        // so a refused message leaves no trace but its text in the field.
        Assert.Equal(7, chat.Game.Proxy.Requests.Count);
        Assert.DoesNotContain("one more", chat.Bubbles());
        Assert.Equal("one more", chat.FieldInput.Text);
    }

    [Fact]
    public void TheAllowanceIsKeptAcrossLaunches()
    {
        var prefs = PreferenceStore.OpenInMemory();
        // Starts with the allowance already used up, as an earlier launch would have left it.
        prefs.SetInt(GUIChatController.HomeButtonKey, 6);
        using var chat = ChatScreenGame.Start(prefs: prefs);
        chat.OpenAndGreet();
        // Read after the greeting, so the difference below measures the player's message alone.
        var full = EnergyManager.instance!.currentEnergy;

        chat.Say("hello again");

        Assert.Equal(full - Constant.qacost, EnergyManager.instance.currentEnergy);
    }

    [Fact]
    public void AReplyReplacesTheIndicatorAtTheBottomAndTheViewFollowsIt()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var haptics = Haptics.For(chat.Host.Engine);
        var pulses = haptics.Pulses.Count;
        // Queued after the greeting, or the opening request would take "Reply 0" and shift the
        // rest by one.
        chat.Game.Proxy.Enqueue(Enumerable.Range(0, 8).Select(i => ScriptedReply.Answers("Reply " + i)).ToArray());
        for (var i = 0; i < 8; i++)
        {
            chat.Host.Type(ChatScreenGame.Field, "Message " + i + " " + new string('x', 30));
            chat.Host.PressKey(Key.Return);
            // Looked at before the reply is settled: the button is locked, the player's bubble is
            // last among the texts, and one indicator stands for the pending reply.
            Assert.False(chat.Sender.sendButton!.Interactable);
            Assert.Equal("Message " + i + " " + new string('x', 30), chat.Bubbles()[^1]);
            Assert.Single(chat.Indicators());
            chat.Game.Settle();
            chat.Host.RunFor(ChatScreenGame.SettleSeconds);
        }

        Assert.Equal("Reply 7", chat.Bubbles()[^1]);
        Assert.Empty(chat.Indicators());
        Assert.True(chat.Sender.sendButton!.Interactable);
        // Sixteen bubbles were added but only eight pulses counted, one for each exchange.
        Assert.Equal(8, haptics.Pulses.Count - pulses);

        // The newest bubble sits at the bottom of the window onto the column.
        var view = chat.Host.Get(ChatScreenGame.Mobile + "/ChatView").GetRectTransform().WorldRect;
        var last = chat.Host.Get(ChatScreenGame.Column).Children[^1].GetRectTransform().WorldRect;
        // The lower edge of the last row may sit up to 60 units above that of the window, but not
        // below it, where it would be cut off.
        Assert.InRange(last.YMin - view.YMin, 0f, 60f);

        // Only the player's messages are kept on this route.
        Assert.All(chat.Controller.chatStorage!.messages, m => Assert.Equal("user", m.role));
    }

    /// <summary>
    /// Two refusals, a success status with a body that cannot be parsed, and a dropped connection;
    /// in the last row the status is not used.
    /// </summary>
    [Theory]
    [InlineData(401, false)]
    [InlineData(502, false)]
    [InlineData(200, false)]
    [InlineData(0, true)]
    public void AFailingProxyShowsTheFailureInABubbleAndTheScreenStaysUsable(int status, bool drop)
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var reply = drop
            ? ScriptedReply.Answers("cut off") with { Drop = true }
            : ScriptedReply.Text(status == 200 ? "\u0000garbage{{{" : "{\"error\":\"no\"}", status, status == 200 ? "OK" : "Refused");
        chat.Game.Proxy.Enqueue(reply);

        chat.Say("Are you there?");

        // The failure text comes with a leading space; the bubble shows it without the gap, the reply keeps it.
        Assert.Equal("Server is Bussy Right Now", chat.Bubbles()[^1]);
        Assert.Equal(chatManager.BusyText, Constant.responseText);
        Assert.Empty(chat.Indicators());
        Assert.True(chat.Sender.sendButton!.Interactable);

        chat.Say("And now?");
        Assert.Equal("Hello from the stand-in.", chat.Bubbles()[^1]);
    }

    [Fact]
    public void TheWheelScrollsBackThroughALongConversation()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        for (var i = 0; i < 8; i++)
        {
            chat.Say("Message number " + i);
        }

        var scroll = chat.Controller.scrollRect!;
        // The normalized position is 0 at the bottom and 1 at the top, so a new message leaves it
        // at 0.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.01f);

        chat.Host.Scroll(ChatScreenGame.Mobile + "/ChatView", 3f);
        Assert.True(scroll.VerticalNormalizedPosition > 0.05f, $"still at {scroll.VerticalNormalizedPosition}");

        // Scrolls much further than the way back, so the position has to stop at 0 and not run
        // past it.
        chat.Host.Scroll(ChatScreenGame.Mobile + "/ChatView", -30f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void ALongMessageWrapsInsideItsBubble()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        // Forty words of 11 letters and 39 spaces make 479 characters, far too many for one line.
        var words = string.Join(' ', Enumerable.Repeat("watercolour", 40));

        chat.Say(words);

        var row = chat.Host.Get(ChatScreenGame.Column).Children.Single(c => c.GetComponent<Message>()?.content?.text == words);
        var bubble = row.Find("Bubble")!.GetRectTransform().Rect;
        var column = chat.Host.Get(ChatScreenGame.Column).GetRectTransform().Rect;
        Assert.True(bubble.Width < column.Width * 0.8f, $"bubble {bubble.Width} wide in a column of {column.Width}");
        Assert.True(bubble.Height > 400f, $"bubble only {bubble.Height} high");
        // The row must be as high as its bubble, within one unit, or its neighbours in the column
        // would overlap it or leave a gap.
        Assert.Equal(bubble.Height, row.GetRectTransform().Rect.Height, 1f);
    }

    /// <summary>
    /// An avatar index outside the list, such as 99 or -1, falls back to avatar_0, and the
    /// assistant's picture ignores the index.
    /// </summary>
    [Theory]
    [InlineData("user", 2, "avatar_2")]
    [InlineData("user", 0, "avatar_0")]
    [InlineData("user", 99, "avatar_0")]
    [InlineData("user", -1, "avatar_0")]
    [InlineData("assistant", 2, "mira_portrait")]
    public void BubblesShowThePlayersAvatarOrMirasPicture(string role, int avatar, string sprite)
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();
        // Set after the screen is open, so the avatar has to be looked up when the bubble is
        // added.
        Constant.userAvatar = avatar;

        var message = chat.Controller.frameChat!.AddChatMessage("hi", role);

        Assert.Equal(sprite, message.avatarUsers!.SpriteName);
    }

    [Fact]
    public void AStreamedReplyGrowsInItsBubbleAsTheServerTrickles()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        var client = chat.ChatScreenObject.AddComponent<ChatGPT>();
        chat.Controller.chatStorage!.trains.Add(new AIMessage("system", "You are Mira."));
        // Replaces the sender's route, so submitted text goes to the streaming client, which
        // reports back to the same controller.
        chat.Sender.router = text => client.Send(text, chat.Controller);
        var seen = new List<string>();
        // Holds the controller's live list and not a copy; the loop below reads its last entry
        // anew on each check to find the reply's bubble.
        var last = chat.Controller.frameChat!.intantiated;
        static string Chunk(string words) =>
            "data: {\"id\":\"c1\",\"object\":\"chat.completion.chunk\",\"created\":1,\"model\":\"mira\",\"choices\":[{\"index\":0,\"delta\":{\"content\":\"" + words + "\"}}]}\n\n";
        // Sent byte by byte, so each "é", two bytes in UTF-8, arrives in halves. The client must
        // wait for the second half, or a broken character would show up among the recorded texts.
        chat.Game.Proxy.Enqueue(ScriptedReply.EventStream(Chunk("Hel") + Chunk("lo th") + Chunk("ere été") + "data: [DONE]\n\n") with { ByteByByte = true });

        chat.Host.Type(ChatScreenGame.Field, "Hi");
        chat.Sender.SubmitChat();
        var paced = chat.Host.PaceRealTime;
        chat.Host.PaceRealTime = true;
        Assert.True(chat.Host.RunUntil(() =>
        {
            var text = last[^1].GetComponent<Message>()!.content!.text;
            // Records a text only when it differs from the one before, so many frames with the
            // same content count once.
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }

            return client.ActiveCycles == 0;
        }, 20), "the reply never ended");
        chat.Host.PaceRealTime = paced;

        Assert.Equal(["Hi", "Hello there été"], chat.Bubbles().TakeLast(2));
        // The bubble starts empty and changes once for each chunk, never showing part of one.
        Assert.Equal(["", "Hel", "Hello th", "Hello there été"], seen);
        Assert.Equal(("assistant", "Hello there été"), (chat.Controller.chatStorage.messages[^1].role, chat.Controller.chatStorage.messages[^1].content));
    }

    [Fact]
    public void TheStreamingRouteGrowsOneBubbleAndKeepsTheFinishedReply()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();
        var controller = chat.Controller;

        controller.OnSubmitChat("Hi");
        controller.OnReceiveChunkResponse("Hel");
        // Each chunk call carries the whole text so far, so the bubble's text is replaced;
        // appending would give "HelHello there".
        controller.OnReceiveChunkResponse("Hello there");
        controller.OnReceiveResponse("Hello there");

        Assert.Equal(["Hi", "Hello there"], chat.Bubbles().TakeLast(2));
        Assert.Empty(chat.Indicators());
        Assert.Equal(("assistant", "Hello there"), (controller.chatStorage!.messages[^1].role, controller.chatStorage.messages[^1].content));

        // No reply is pending here, so the failure has to get a last bubble of its own.
        controller.OnReceiveFailure(chatManager.BusyText);
        Assert.Equal(chatManager.BusyText.Trim(), chat.Bubbles()[^1]);
    }

    [Fact]
    public void TheViewGlidesDownToTheNewestBubbleAndTheWheelCanTakeOver()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        for (var i = 0; i < 8; i++)
        {
            chat.Say("Message number " + i);
        }

        var scroll = chat.Controller.scrollRect!;
        var view = ChatScreenGame.Mobile + "/ChatView";
        chat.Host.Scroll(view, 30f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.01f);

        // A reply lands while the player reads the top: the view sets off after the layout, eases, and arrives.
        chat.Controller.OnStartConverstion("Look at this!", isInterest: false);
        // Waits out the delay before the glide, a small margin, and 40 percent of the glide
        // itself. The range checked below is wide because the easing makes the exact position at
        // that time uneven.
        chat.Host.RunFor(GUIChatController.ScrollAfterSeconds + 0.05 + (GUIChatController.ScrollGlideSeconds * 0.4));
        var midway = scroll.VerticalNormalizedPosition;
        Assert.InRange(midway, 0.02f, 0.9f);
        // Another full glide length carries the view past the end, whatever part was already done.
        chat.Host.RunFor(GUIChatController.ScrollGlideSeconds);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
        Assert.Equal("Look at this!", chat.Bubbles()[^1]);

        // Turning the wheel during the glide leaves the view where the player put it.
        chat.Host.Scroll(view, 30f);
        chat.Controller.OnStartConverstion("And this!", isInterest: false);
        chat.Host.RunFor(GUIChatController.ScrollAfterSeconds + 0.05 + (GUIChatController.ScrollGlideSeconds * 0.3));
        chat.Host.Scroll(view, 30f);
        // Long enough for the glide to finish: had the wheel not stopped it, the view would end at
        // 0 and not at 1.
        chat.Host.RunFor(GUIChatController.ScrollGlideSeconds);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.01f);
    }
}
