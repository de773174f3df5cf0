/*
 * Drives AiProxyClient over real HTTP against a loopback server. A test queues a scripted reply,
 * posts through the client, then checks the returned reply and, where the wire format matters, the
 * request the server recorded. Server and client are instance fields, and xUnit builds a new
 * instance per test, so queued replies and recorded requests do not leak between cases. Failures
 * are expected back as a reply with an error text, not as an exception.
 */
using System.Text;
using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;

namespace Whisk.Game.Tests.Conversation;

/// <summary>The proxy client against a real loopback server: what goes on the wire and how each bad reply ends.</summary>
public sealed class AiProxyClientTests : IDisposable
{
    /// <summary>
    /// Bounds the real-time wait, so a request that hangs ends its test with a TimeoutException
    /// instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ProxyStandIn _proxy = ProxyStandIn.Start();
    private readonly AiProxyClient _client = new();

    public void Dispose() => _proxy.Dispose();

    [Fact]
    public async Task PostsTheBodyAsGivenWithOnlyTheJsonContentType()
    {
        _proxy.Enqueue(ScriptedReply.Answers("Fine, thanks."));

        var reply = await _client.PostAsync(_proxy.ChatUrl, "%7b%22prompt%22%3a%5b%5d%7d", CancellationToken.None).WaitAsync(Patience);

        Assert.True(reply.Succeeded, reply.Error);
        Assert.Equal(ScriptedReply.AnswerJson("Fine, thanks."), reply.Body);
        var request = Assert.Single(_proxy.Requests);
        Assert.Equal(("POST", "/chatGPT"), (request.Method, request.Target));
        // The body was handed over already percent-encoded. Encoding it again would turn "%7b"
        // into "%257b", so equality here shows it went out untouched.
        Assert.Equal("%7b%22prompt%22%3a%5b%5d%7d", request.BodyText);
        Assert.Equal(["application/json"], request.HeaderValues("Content-Type"));
        Assert.Empty(request.HeaderValues("Authorization"));
    }

    [Fact]
    public async Task KeysGivenForARemoteProxyTravelAsItsHeaders()
    {
        _proxy.Enqueue(ScriptedReply.Answers("Hi."));

        var reply = await _client.PostAsync(_proxy.ChatUrl, "%7b%7d", CancellationToken.None, new ProxyKeys("Bearer k1", "k2")).WaitAsync(Patience);

        Assert.True(reply.Succeeded, reply.Error);
        var request = Assert.Single(_proxy.Requests);
        Assert.Equal(["Bearer k1"], request.HeaderValues("Authorization"));
        Assert.Equal(["k2"], request.HeaderValues("AccessKey"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5057/", false)]
    [InlineData("http://localhost:5057/", false)]
    [InlineData("https://proxy.example.org/", true)]
    public void OnlyAProxyOnAnotherMachineIsSentTheKeys(string baseUrl, bool sent)
    {
        var endpoints = new Whisk.Platform.Net.AiEndpoints(new Uri(baseUrl + "chatGPT"), new Uri(baseUrl + "v1/chat/completions"), "Bearer k1", "k2");

        // Loopback is covered both as an address and as a name, since a check on only one spelling
        // would let the other receive the keys.
        var keys = ProxyKeys.For(endpoints);

        Assert.Equal(sent ? new ProxyKeys("Bearer k1", "k2") : default, keys);
        Assert.Equal(default, ProxyKeys.For(null));
    }

    public static TheoryData<string, ScriptedReply, string> FailedReplies => new()
    {
        { "server error", ScriptedReply.Text("oops", 500, "Internal Server Error"), "500" },
        { "not found", ScriptedReply.Text("", 404, "Not Found"), "404" },
        { "huge body with a length", new ScriptedReply { Body = new byte[AiProxyClient.MaxResponseBytes + 1] }, "larger than" },
        { "huge body without a length", new ScriptedReply { Body = Encoding.ASCII.GetBytes(new string('a', 300 * 1024)), OmitLength = true }, "larger than" },
        { "connection dropped", new ScriptedReply { Drop = true }, string.Empty },
    };

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public async Task BadRepliesComeBackAsFailuresWithAReason(string what, ScriptedReply scripted, string reasonPart)
    {
        _proxy.Enqueue(scripted);

        var reply = await _client.PostAsync(_proxy.ChatUrl, "x", CancellationToken.None).WaitAsync(Patience);

        Assert.False(reply.Succeeded, what);
        Assert.Empty(reply.Body);
        Assert.NotEmpty(reply.Error);
        Assert.Contains(reasonPart, reply.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task BodyRightAtTheCapIsRead()
    {
        // The cap is inclusive: this size passes and one byte more fails above. ASCII gives one
        // byte per character, so the decoded length can be compared with the byte limit.
        _proxy.Enqueue(new ScriptedReply { Body = Encoding.ASCII.GetBytes(new string('b', AiProxyClient.MaxResponseBytes)), OmitLength = true });

        var reply = await _client.PostAsync(_proxy.ChatUrl, "x", CancellationToken.None).WaitAsync(Patience);

        Assert.True(reply.Succeeded, reply.Error);
        Assert.Equal(AiProxyClient.MaxResponseBytes, reply.Body.Length);
    }

    [Fact]
    public async Task ProxyThatIsDownIsAFailure()
    {
        var url = _proxy.ChatUrl;
        _proxy.Dispose();

        var reply = await _client.PostAsync(url, "x", CancellationToken.None).WaitAsync(Patience);

        Assert.False(reply.Succeeded);
        Assert.NotEmpty(reply.Error);
    }
}
