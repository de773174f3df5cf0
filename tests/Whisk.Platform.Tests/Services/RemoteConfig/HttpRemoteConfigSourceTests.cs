using System.Net;
using System.Net.Sockets;
using System.Text;
using Whisk.Platform.Net;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

/// <summary>The http source against a real server on this machine.</summary>
public sealed class HttpRemoteConfigSourceTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Uri _base;
    private readonly CancellationTokenSource _stop = new();
    private Func<HttpListenerResponse, Task> _answer = r => Task.CompletedTask;

    public HttpRemoteConfigSourceTests()
    {
        var port = FreePort();
        _base = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(_base.ToString());
        _listener.Start();
        _ = ServeAsync();
    }

    public string? LastCacheControl { get; private set; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }

    [Fact]
    public async Task ServedDocumentIsReadFreshEachTime()
    {
        _answer = r => Write(r, 200, """{ "burger": 45 }""");
        var bytes = await Source().LoadAsync(RemoteConfigDocument.MaxBytes, default);

        Assert.Equal("45", RemoteConfigDocument.Parse(bytes).Values["burger"]);
        Assert.Equal("no-cache", LastCacheControl);
    }

    [Theory]
    [InlineData(500, "answered 500")]
    [InlineData(404, "answered 404")]
    [InlineData(302, "answered 302")]
    public async Task ErrorAnswersAndRedirectsAreFailures(int status, string reason)
    {
        _answer = r =>
        {
            r.RedirectLocation = status == 302 ? "https://elsewhere.example.com/" : null;
            return Write(r, status, "{}");
        };

        var ex = await Assert.ThrowsAsync<RemoteConfigException>(() => Source().LoadAsync(RemoteConfigDocument.MaxBytes, default));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BodyOverTheCapIsRefusedWithOrWithoutALength(bool announced)
    {
        _answer = async r =>
        {
            r.StatusCode = 200;
            r.SendChunked = !announced;
            var body = Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', RemoteConfigDocument.MaxBytes) + "\"}");
            if (announced)
            {
                r.ContentLength64 = body.Length;
            }

            try
            {
                await r.OutputStream.WriteAsync(body);
            }
            catch (HttpListenerException)
            {
                // The client hangs up as soon as it has seen enough.
            }
        };

        var ex = await Assert.ThrowsAsync<RemoteConfigException>(() => Source().LoadAsync(RemoteConfigDocument.MaxBytes, default));
        Assert.Contains("more than the 65536 bytes allowed", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task UnreachableServerIsAFailure()
    {
        var closed = new Uri($"http://127.0.0.1:{FreePort()}/remote.json");
        var ex = await Assert.ThrowsAsync<RemoteConfigException>(() => new HttpRemoteConfigSource(closed, HttpClients.Shared).LoadAsync(100, default));
        Assert.Contains("request failed", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PlainHttpToAnotherMachineIsNeverBuilt() =>
        Assert.Throws<ArgumentException>(() => new HttpRemoteConfigSource(new Uri("http://config.example.com/remote.json")));

    private HttpRemoteConfigSource Source() => new(new Uri(_base, "remote.json"), HttpClients.Shared);

    private static async Task Write(HttpListenerResponse response, int status, string body)
    {
        response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            LastCacheControl = context.Request.Headers["Cache-Control"];
            try
            {
                await _answer(context.Response);
            }
            finally
            {
                try
                {
                    context.Response.Close();
                }
                catch (HttpListenerException)
                {
                    // The client may already have gone.
                }
            }
        }
    }
}
