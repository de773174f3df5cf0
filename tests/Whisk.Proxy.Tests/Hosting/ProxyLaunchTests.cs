using System.Net;
using System.Net.Sockets;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Tests.Support;

namespace Whisk.Proxy.Tests.Hosting;

public class ProxyLaunchTests
{
    private static readonly ProxyOptions Options = new()
    {
        Offline = new OfflineOptions { WordDelay = TimeSpan.Zero, Seed = 7 },
        Limits = new LimitOptions { RequestsPerMinute = 0 },
        Local = new LocalOptions { ModelsDirectory = Path.Combine(Path.GetTempPath(), "whisk-tests-no-models") },
    };

    [Fact]
    public async Task AQuestionSentBeforeTheProxyServesIsAnsweredOnceItDoes()
    {
        await using var launch = ProxyHost.Launch(Options, null)!;
        Assert.NotNull(launch);
        Assert.True(launch.ChatGptUrl.IsLoopback);
        Assert.StartsWith("Bearer ", launch.Authorization, StringComparison.Ordinal);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var asked = http.PostAsync(launch.ChatGptUrl, GameWire.Body(GameWire.Question("Why is the sky blue?")));
        var host = await launch.Started;
        using var answer = await asked;

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("{\"message\":[", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(launch.BaseUrl, host.BaseUrl);
        Assert.Equal((launch.Authorization, launch.AccessKey), (host.Authorization, host.AccessKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AStoppedLaunchRefusesConnectionsWhetherOrNotItHadFinishedStarting(bool waitForStart)
    {
        var launch = ProxyHost.Launch(Options, null)!;
        if (waitForStart)
        {
            await launch.Started;
        }

        await launch.DisposeAsync();

        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = await Assert.ThrowsAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, launch.BaseUrl.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public async Task WarmingUpSendsNothingAndLeavesTheProxyAnsweringAsBefore()
    {
        await using var proxy = await TestProxy.StartAsync();

        await proxy.Host.WarmUpAsync();
        using var answer = await proxy.AskAsync(GameWire.Question("Why is the sky blue?"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("{\"message\":[", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        await proxy.Logs.WaitForAsync(line => line.Text.Contains("POST /chatGPT", StringComparison.Ordinal));
        Assert.Single(proxy.Logs.Lines, line => line.Text.Contains("POST /chatGPT", StringComparison.Ordinal));
    }
}
