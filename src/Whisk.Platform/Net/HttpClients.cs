using System.Net;
using System.Net.Http;

namespace Whisk.Platform.Net;

/// <summary>
/// The one HttpClient of the process, over one pooled <see cref="SocketsHttpHandler"/>. Every request passes
/// <see cref="HttpPolicy"/>. Callers pass a cancellation token per request; the client-wide timeout is only a
/// backstop for a forgotten one.
/// </summary>
public static class HttpClients
{
    /// <summary>Pooled connections are renewed this often so a changed DNS answer is picked up.</summary>
    public static readonly TimeSpan PooledConnectionLifetime = TimeSpan.FromMinutes(3);

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan BackstopTimeout = TimeSpan.FromMinutes(5);

    private static readonly Lazy<HttpClient> SharedClient = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Shared => SharedClient.Value;

    /// <summary>Builds a client with the shared settings; the game uses <see cref="Shared"/>, tests may want their own.</summary>
    public static HttpClient Create()
    {
        var sockets = new SocketsHttpHandler
        {
            PooledConnectionLifetime = PooledConnectionLifetime,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            ConnectTimeout = ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate | DecompressionMethods.Brotli,

            // A redirect would reach an address the policy never saw.
            AllowAutoRedirect = false,
            UseCookies = false,
        };

        var client = new HttpClient(new HttpPolicyHandler(sockets), disposeHandler: true) { Timeout = BackstopTimeout };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Whisk");
        return client;
    }
}
