using Whisk.Game.Conversation;

namespace Whisk.Game.Tests.Conversation;

/// <summary>Name questions, greetings and too-short input are answered without asking the proxy.</summary>
public sealed class LocalAnswerTests
{
    public enum Kind
    {
        Name,
        Greeting,
        Fallback,
        Remote,
    }

    [Theory]
    [InlineData("hi", Kind.Greeting)]
    [InlineData("Hello there", Kind.Greeting)]
    [InlineData("why", Kind.Greeting)]
    [InlineData("this", Kind.Greeting)]
    [InlineData("HEY", Kind.Greeting)]
    [InlineData("you", Kind.Name)]
    [InlineData("what is your name", Kind.Name)]
    [InlineData("What do you go by", Kind.Name)]
    [InlineData("What should I call you", Kind.Remote)]
    [InlineData("a", Kind.Name)]
    [InlineData("x", Kind.Fallback)]
    [InlineData("", Kind.Name)]
    [InlineData("blue sky", Kind.Fallback)]
    [InlineData("ok\tgo", Kind.Fallback)]
    [InlineData("what is your name please", Kind.Remote)]
    [InlineData("why is the sky blue", Kind.Remote)]
    [InlineData("one two three", Kind.Remote)]
    public void QuestionIsSortedByTheLocalRules(string question, Kind expected)
    {
        Constant.ResetToDefaults();
        var answer = chatManager.LocalAnswerFor(question, new Random(7));

        var kind = answer switch
        {
            null => Kind.Remote,
            chatManager.NameAnswer => Kind.Name,
            _ when Constant.hiMessage.Contains(answer) => Kind.Greeting,
            _ when Constant.errorMessage.Contains(answer) => Kind.Fallback,
            _ => throw new InvalidOperationException("unexpected answer " + answer),
        };
        Assert.Equal(expected, kind);
    }

    [Fact]
    public void GreetingIsShownThenSpokenTwoSecondsLaterWithoutARequest()
    {
        using var game = ConversationGame.Start();
        game.Events.Clear();

        game.Chat.ChatGptParameters("hi");

        Assert.Contains(game.AnswerText, Constant.hiMessage);
        Assert.Equal(game.AnswerText, game.Ui.responseHandler!.linking!.textMain!.text);
        Assert.True(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal(AnimationType.Thinking, game.Chat.CurrentAnimation);
        Assert.Equal(0, Platform.Storage.PlayerPrefs.GetInt(chatManager.LocalCountKey, -1));
        Assert.Equal(1, game.Chat.premadecount);
        Assert.Equal(["SendingApiRequest", "ResponseGeneretedforpremadeQA 0"], game.DesignEvents);
        Assert.Equal(["SendingApiRequest", "ResponseGeneretedforpremadeQA"], game.AppEvents);

        game.Host.RunFor(1.9);
        Assert.Empty(game.Spoken);

        game.Host.RunUntil(() => game.Spoken.Count > 0, 1);
        Assert.Equal([game.AnswerText], game.Spoken);
        Assert.Empty(game.Proxy.Requests);
        Assert.Equal(0, game.Chat.i);
    }

    [Fact]
    public void NameQuestionGetsTheNameAnswer()
    {
        using var game = ConversationGame.Start();

        game.Chat.ChatGptParameters("what is your name");

        Assert.Equal("I am Mira, your virtual friend and I am here to answer all your queries!", game.AnswerText);
        Assert.Empty(game.Proxy.Requests);
    }
}
