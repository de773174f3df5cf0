using System.Text.RegularExpressions;
using Whisk.Proxy.Offline;
using Whisk.Proxy.Tests.Support;

namespace Whisk.Proxy.Tests.Offline;

public partial class MiraRepliesTests
{
    private static readonly Persona Sam = Persona.From(GameWire.Persona);

    [Theory]
    [InlineData("Why is the sky blue?", "why is the sky blue")]
    [InlineData("Can you help me with my homework", "can I help you with your homework")]
    [InlineData("I like building sandcastles", "you like building sandcastles")]
    public void AQuestionIsSaidBackWithTheNameAgeAndAFollowUpAboutAnInterest(string question, string echo)
    {
        for (var seed = 0; seed < 30; seed++)
        {
            var reply = MiraReplies.Compose(Sam, question, new Random(seed));

            Assert.Contains(echo, reply, StringComparison.Ordinal);
            Assert.Contains("Sam", reply, StringComparison.Ordinal);
            Assert.Contains("9", reply, StringComparison.Ordinal);
            Assert.InRange(Sentences(reply), 1, 3);
            var last = LastSentence(reply);
            Assert.EndsWith("?", last, StringComparison.Ordinal);
            Assert.True(last.Contains("dinosaurs", StringComparison.Ordinal) || last.Contains("music", StringComparison.Ordinal), reply);
        }
    }

    [Theory]
    [InlineData("hi")]
    [InlineData("Hello Mira")]
    [InlineData("what is your name")]
    [InlineData("how are you today?")]
    [InlineData("")]
    public void ShortExchangesStayShortAndFriendly(string question)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var reply = MiraReplies.Compose(Sam, question, new Random(seed));

            Assert.InRange(Sentences(reply), 1, 3);
            Assert.Contains("Sam", reply, StringComparison.Ordinal);
            Assert.DoesNotContain("{", reply, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheNameQuestionIsAnsweredWithTheCompanionsName()
    {
        Assert.Contains("Mira", MiraReplies.Compose(Sam, "What is your name?", new Random(1)), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAProfileTheReplyStillAsksSomethingBack()
    {
        var reply = MiraReplies.Compose(Persona.Empty, "Why do cats purr?", new Random(3));

        Assert.Contains("why do cats purr", reply, StringComparison.Ordinal);
        Assert.EndsWith("?", reply, StringComparison.Ordinal);
        Assert.InRange(Sentences(reply), 1, 3);
    }

    [Fact]
    public void TheWordingVaries()
    {
        var replies = Enumerable.Range(0, 40).Select(seed => MiraReplies.Compose(Sam, "Why is the sky blue?", new Random(seed))).ToHashSet();

        Assert.True(replies.Count >= 5, $"only {replies.Count} different replies");
    }

    private static int Sentences(string reply) => SentenceEnd().Matches(reply).Count;

    private static string LastSentence(string reply) => SentenceSplit().Split(reply.Trim()).Last();

    [GeneratedRegex(@"[.!?]+(\s|$)")]
    private static partial Regex SentenceEnd();

    [GeneratedRegex(@"(?<=[.!?])\s+")]
    private static partial Regex SentenceSplit();
}
