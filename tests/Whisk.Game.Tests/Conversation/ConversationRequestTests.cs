using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.Tests.Conversation;

/// <summary>What a question puts on the wire, byte for byte.</summary>
public sealed class ConversationRequestTests
{
    private const string NullProfilePersona =
        " your name is Mira and you are a friend for user  and user age is 0and user intrest are ,and you are not an AI model or assistant you are human.";

    [Fact]
    public void FirstQuestionSendsExactlyTheseBytes()
    {
        using var game = ConversationGame.Start();

        game.Ask("Why is the moon round?");

        var request = Assert.Single(game.Proxy.Requests);
        Assert.Equal(("POST", "/chatGPT"), (request.Method, request.Target));
        Assert.Equal(["application/json"], request.HeaderValues("Content-Type"));
        Assert.Empty(request.HeaderValues("Authorization"));
        Assert.Empty(request.HeaderValues("AccessKey"));
        Assert.DoesNotContain(game.Chat.apiKey!, request.BodyText, StringComparison.Ordinal);
        Assert.DoesNotContain(ConversationGame.EndpointKey, request.BodyText, StringComparison.Ordinal);
        Assert.StartsWith("%7b%22prompt%22%3a%5b%7b%22role%22%3a%22system%22", request.BodyText, StringComparison.Ordinal);
        Assert.Equal(
            "%7b%22prompt%22%3a%5b%7b%22role%22%3a%22system%22%2c%22content%22%3a%22%20your%20name%20is%20Mira%20and%20you%20are%20a%20friend"
            + "%20for%20user%20%20and%20user%20age%20is%200and%20user%20intrest%20are%20%2cand%20you%20are%20not%20an%20AI%20model%20or%20assistant"
            + "%20you%20are%20human.%22%7d%2c%7b%22role%22%3a%22user%22%2c%22content%22%3a%22%22%7d%2c%7b%22role%22%3a%22assistant%22%2c%22content"
            + "%22%3a%22%22%7d%2c%7b%22role%22%3a%22user%22%2c%22content%22%3a%22%22%7d%2c%7b%22role%22%3a%22assistant%22%2c%22content%22%3a%22%22"
            + "%7d%2c%7b%22role%22%3a%22user%22%2c%22content%22%3a%22Why%20is%20the%20moon%20round%3f%22%7d%5d%7d",
            request.BodyText);

        // The diagnostic log carries the JSON text before encoding.
        Assert.True(Log.Contains("{\"prompt\":[{\"role\":\"system\",\"content\":\"" + NullProfilePersona + "\"}"));
    }

    [Theory]
    [InlineData(null, 0, null, NullProfilePersona)]
    [InlineData("Sam", 9, "Music,Books,",
        " your name is Mira and you are a friend for user Sam and user age is 9and user intrest are Music,Books,,and you are not an AI model or assistant you are human.")]
    public void PersonaFoldsInTheProfile(string? name, int age, string? interests, string expected)
    {
        using var game = ConversationGame.Start();
        Constant.name = name;
        Constant.age = age;
        Constant.Intrests = interests;

        Assert.Equal(expected, game.Chat.MakeQuery());

        game.Ask("Tell me about the stars tonight");
        Assert.Equal(("system", expected), game.RequestEntries(0)[0]);
    }

    [Fact]
    public void QuestionTravelsAsTypedWithQuotesAndNonAsciiText()
    {
        using var game = ConversationGame.Start();

        game.Ask("What's \"déjà vu\" & why <now>?");

        Assert.Equal(("user", "What's \"déjà vu\" & why <now>?"), game.RequestEntries(0)[5]);
        Assert.EndsWith(
            "%22content%22%3a%22What%27s%20%5c%22d%c3%a9j%c3%a0%20vu%5c%22%20%26%20why%20%3cnow%3e%3f%22%7d%5d%7d",
            game.Proxy.Requests[0].BodyText,
            StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnApiKeyNothingHappensAtAll()
    {
        using var game = ConversationGame.Start();
        game.Chat.apiKey = string.Empty;
        game.Events.Clear();

        game.Chat.ChatGptParameters("Tell me about the stars tonight");
        game.Host.RunFor(8);

        Assert.Empty(game.Proxy.Requests);
        Assert.False(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);

        // The ads manager starting up in the background is not the question's doing.
        Assert.DoesNotContain(game.Events.Snapshot(), r => !AdsEvents.IsAds(r));
    }

    [Fact]
    public void SettingsAloneStillReachTheProxy()
    {
        using var game = ConversationGame.Start(route: ConversationGame.ProxyRoute.SettingsOnly);
        game.Proxy.Enqueue(ScriptedReply.Answers("Because of gravity."));

        game.Ask("Why do apples fall down?");

        Assert.Equal("/chatGPT", Assert.Single(game.Proxy.Requests).Target);
        Assert.Equal("Because of gravity.", game.AnswerText);
    }

    [Fact]
    public void NoProxyAddressIsAFailedExchangeNotACrash()
    {
        using var game = ConversationGame.Start(route: ConversationGame.ProxyRoute.None);

        game.Ask("Why do apples fall down?");

        Assert.Empty(game.Proxy.Requests);
        Assert.True(Log.Contains("Error: no AI proxy address is configured"));
        Assert.True(ConversationGame.Visible(game.Ui.mainScreen));
        Assert.Empty(game.Host.Exceptions);
    }
}
