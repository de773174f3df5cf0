using Whisk.Game.Tests.Support;

namespace Whisk.Game.Tests.Conversation;

/// <summary>The request carries the last two exchanges, older first, each answer with its own question.</summary>
public sealed class ConversationHistoryTests
{
    private static readonly (string?, string?)[] EmptyHistory = [("user", ""), ("assistant", ""), ("user", ""), ("assistant", "")];

    [Fact]
    public void FourQuestionsCarryTheLastTwoExchangesInTimeOrder()
    {
        using var game = ConversationGame.Start();
        string[] questions = ["Question number one please", "Question number two please", "Question number three please", "Question number four please"];
        foreach (var n in Enumerable.Range(1, 4))
        {
            game.Proxy.Enqueue(ScriptedReply.Answers($"Answer {n}."));
        }

        foreach (var q in questions)
        {
            game.Ask(q);
        }

        Assert.Equal(4, game.Proxy.Requests.Count);
        Assert.Equal(EmptyHistory, game.RequestEntries(0)[1..5]);
        Assert.Equal([("user", ""), ("assistant", ""), ("user", questions[0]), ("assistant", "Answer 1.")], game.RequestEntries(1)[1..5]);
        Assert.Equal([("user", questions[0]), ("assistant", "Answer 1."), ("user", questions[1]), ("assistant", "Answer 2.")], game.RequestEntries(2)[1..5]);
        Assert.Equal([("user", questions[1]), ("assistant", "Answer 2."), ("user", questions[2]), ("assistant", "Answer 3.")], game.RequestEntries(3)[1..5]);
        Assert.All(Enumerable.Range(0, 4), n => Assert.Equal(("user", questions[n]), game.RequestEntries(n)[5]));
        Assert.Equal((4, 4), (game.Chat.i, game.Chat.j));
    }

    [Fact]
    public void QuestionThatGotNoAnswerLeavesItsAnswerEmpty()
    {
        using var game = ConversationGame.Start();
        game.Proxy.Enqueue(ScriptedReply.Text("down", 500, "Internal Server Error"), ScriptedReply.Answers("Second answer."), ScriptedReply.Answers("Third answer."));

        game.Ask("Question number one please");
        game.Ask("Question number two please");
        game.Ask("Question number three please");

        Assert.Equal([("user", ""), ("assistant", ""), ("user", "Question number one please"), ("assistant", "")], game.RequestEntries(1)[1..5]);
        Assert.Equal(
            [("user", "Question number one please"), ("assistant", ""), ("user", "Question number two please"), ("assistant", "Second answer.")],
            game.RequestEntries(2)[1..5]);
        Assert.Equal((3, 2), (game.Chat.i, game.Chat.j));
    }

    [Fact]
    public void LocalAnswersLeaveTheHistoryAlone()
    {
        using var game = ConversationGame.Start();
        game.Proxy.Enqueue(ScriptedReply.Answers("Remote answer."));

        game.Ask("hello");
        game.Ask("what is your name");
        game.Ask("Tell me something fun please");

        Assert.Single(game.Proxy.Requests);
        Assert.Equal(EmptyHistory, game.RequestEntries(0)[1..5]);
        Assert.Equal((1, 1), (game.Chat.i, game.Chat.j));
    }

    [Fact]
    public void ChatScreenAndDirectPathShareOneHistory()
    {
        using var game = ConversationGame.Start();
        game.Proxy.Enqueue(ScriptedReply.Answers("From the chat."), ScriptedReply.Answers("From the main screen."));

        game.Chat.SendRequestToChatGptWrapper("Hello from the chat screen");
        game.Settle();
        game.Ask("And now from the main screen");

        Assert.Equal([("user", ""), ("assistant", ""), ("user", "Hello from the chat screen"), ("assistant", "From the chat.")], game.RequestEntries(1)[1..5]);
    }
}
