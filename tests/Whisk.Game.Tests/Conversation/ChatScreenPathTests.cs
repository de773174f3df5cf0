using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Tests.Conversation;

/// <summary>The chat screen's path: no local answers, no thinking screen, every answer or failure raised through the callback.</summary>
public sealed class ChatScreenPathTests
{
    [Fact]
    public void EachAnswerIsRaisedThroughTheCallbackWithItsText()
    {
        using var game = ConversationGame.Start();
        game.Proxy.Enqueue(ScriptedReply.Answers("One\nline.", "Two."));
        var raised = new List<string?>();
        // The text is copied on every raise, because the second answer overwrites the same static
        // field.
        game.Chat.callback += () => raised.Add(Constant.responseText);

        game.Chat.SendRequestToChatGptWrapper("hi");
        game.Settle();

        // Even a greeting goes to the proxy on this path.
        Assert.Single(game.Proxy.Requests);
        // The line break is removed without a space in its place, so "One\nline." arrives as
        // "Oneline.".
        Assert.Equal(["Oneline.", "Two."], raised);
        Assert.True(Log.Contains("this is jsondata{\"prompt\":[{\"role\":\"system\""));
        Assert.False(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.Empty(game.Spoken);
        Assert.Equal(1, game.Chat.count);
    }

    /// <summary>
    /// Three separate ways to fail: an error status despite parsable JSON, a good status with a
    /// body that is not JSON, and well-formed JSON whose only answer is blank.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"message\":[]}")]
    [InlineData(200, "<html>oops</html>")]
    [InlineData(200, "{\"message\":[{\"message\":{\"role\":\"assistant\",\"content\":\"   \"}}]}")]
    public void FailureRaisesTheBusyTextAndIsCounted(int status, string body)
    {
        using var game = ConversationGame.Start();
        // Seeded so that raising the callback without replacing the text would show up as the old
        // answer.
        Constant.responseText = "previous answer";
        game.Proxy.Enqueue(ScriptedReply.Text(body, status, status == 200 ? "OK" : "Internal Server Error"));
        var raised = new List<string?>();
        game.Chat.callback += () => raised.Add(Constant.responseText);

        game.Chat.SendRequestToChatGptWrapper("How are you today friend?");
        game.Settle();

        Assert.Equal([" Server is Bussy Right Now"], raised);
        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Error: ", StringComparison.Ordinal));
        Assert.Equal(1, game.Chat.count);
    }

    [Fact]
    public void OfflineChatMessageSendsNothing()
    {
        using var game = ConversationGame.Start();
        game.Network.IsReachable = false;
        var raised = 0;
        game.Chat.callback += () => raised++;

        game.Chat.SendRequestToChatGptWrapper("Are you there?");
        // Frames run for a second of game time, giving a wrongly started request or callback the
        // chance to appear before the checks.
        game.Host.RunFor(1);

        Assert.Empty(game.Proxy.Requests);
        Assert.Equal(0, raised);
        Assert.True(ConversationGame.Visible(game.Ui.InterConnectivityPanel));
    }
}
