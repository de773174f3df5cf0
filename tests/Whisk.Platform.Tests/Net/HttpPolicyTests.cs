/*
 * Checks which addresses the HTTP policy lets through and that the shared client obeys it. The
 * first tests call HttpPolicy directly: https passes for any host in the table, plain http just
 * for loopback names and addresses, and other schemes fail even on loopback. The last two go
 * through HttpClients.Shared, one expecting a refusal and one a real exchange with a one-request
 * TCP server run by ServeOnceAsync.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Whisk.Platform.Net;

namespace Whisk.Platform.Tests.Net;

public sealed class HttpPolicyTests
{
    /// <summary>
    /// IsAllowed and EnsureAllowed must agree on each row: true means no exception, false means
    /// HttpRequestException. The row 127.0.0.1.example.com guards against matching the address as a
    /// mere prefix of the host name.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/v1/chat", true)]
    [InlineData("http://example.com/v1/chat", false)]
    [InlineData("http://127.0.0.1:5055/prompt", true)]
    [InlineData("http://localhost/prompt", true)]
    [InlineData("http://[::1]:8080/", true)]
    [InlineData("http://127.1.2.3/", true)]
    [InlineData("http://LocalHost:80/", true)]
    [InlineData("http://127.0.0.1.example.com/", false)]
    [InlineData("ftp://127.0.0.1/file", false)]
    [InlineData("file:///etc/passwd", false)]
    public void HttpsIsRequiredExceptOnThisMachine(string url, bool allowed)
    {
        var uri = new Uri(url);
        Assert.Equal(allowed, HttpPolicy.IsAllowed(uri));
        if (allowed)
        {
            HttpPolicy.EnsureAllowed(uri);
        }
        else
        {
            Assert.Throws<HttpRequestException>(() => HttpPolicy.EnsureAllowed(uri));
        }
    }

    [Fact]
    public async Task AnAddressOfThisMachineSharedByRequestsOnSeveralThreadsIsAllowedOnEachOfThem()
    {
        var refused = 0;
        for (var round = 0; round < 5000; round++)
        {
            // A new Uri each round gives the three tasks an instance that no earlier check has
            // read.
            var uri = new Uri("http://127.0.0.1:46135/v1/chat/completions");
            // Holds the tasks back until Set, so that their checks overlap as closely as possible.
            using var start = new ManualResetEventSlim();
            var checks = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
            {
                start.Wait();
                return HttpPolicy.IsAllowed(uri);
            })).ToArray();
            start.Set();
            refused += (await Task.WhenAll(checks)).Count(allowed => !allowed);
        }

        Assert.Equal(0, refused);
    }

    [Fact]
    public async Task SharedClientRefusesPlainHttpToOtherHostsBeforeConnecting()
    {
        var error = await Assert.ThrowsAsync<HttpRequestException>(
            () => HttpClients.Shared.GetAsync(new Uri("http://example.invalid/secret?key=abc")));

        // The .invalid domain does not resolve, so a connection attempt would throw the same
        // exception type; the message tells a refusal from a failed lookup.
        Assert.Contains("refused", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task SharedClientTalksPlainHttpToALoopbackServer()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started but not awaited here, because it finishes only after the client has sent its
        // request.
        var serve = ServeOnceAsync(listener);

        var body = await HttpClients.Shared.GetStringAsync(new Uri($"http://127.0.0.1:{port}/ping"));

        Assert.Equal("pong", body);
        Assert.StartsWith("GET /ping ", await serve, StringComparison.Ordinal);
    }

    private static async Task<string> ServeOnceAsync(TcpListener listener)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
            {
                break;
            }

            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        // Content-Length matches the four bytes of "pong", and Connection: close keeps the client
        // from reusing a connection that serves one request.
        var response = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 4\r\nConnection: close\r\n\r\npong"u8.ToArray();
        await stream.WriteAsync(response);
        return request.ToString();
    }
}
