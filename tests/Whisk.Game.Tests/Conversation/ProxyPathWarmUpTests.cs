using Whisk.Game.Conversation;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Net;

namespace Whisk.Game.Tests.Conversation;

public sealed class ProxyPathWarmUpTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task TheWarmUpOnlyAsksForTheHealthPageAndTheFirstQuestionAfterItIsAnswered()
    {
        using var proxy = ProxyStandIn.Start();
        proxy.Enqueue(ScriptedReply.Text("{\"status\":\"ok\"}"), ScriptedReply.Answers("Fine, thanks."));
        var endpoints = AiEndpoints.FromBaseUrl(proxy.BaseUrl)!;

        Assert.True(await ProxyPathWarmUp.RunAsync(endpoints).WaitAsync(Patience));
        var reply = await new AiProxyClient().PostAsync(endpoints.ChatGptUrl, "%7b%7d", CancellationToken.None).WaitAsync(Patience);

        Assert.True(reply.Succeeded, reply.Error);
        Assert.Equal([("GET", "/healthz"), ("POST", "/chatGPT")], proxy.Requests.Select(r => (r.Method, r.Target)));
    }

    [Fact]
    public async Task AProxyThatIsNotThereLeavesTheWarmUpQuietlyUndone()
    {
        var port = 0;
        using (var probe = ProxyStandIn.Start())
        {
            port = probe.Port;
        }

        var endpoints = AiEndpoints.FromBaseUrl($"http://127.0.0.1:{port}")!;

        Assert.False(await ProxyPathWarmUp.RunAsync(endpoints).WaitAsync(Patience));
    }
}
