using Microsoft.Extensions.Logging;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Hosting;

namespace Whisk.Proxy;

/// <summary>
/// An embedded proxy coming up in the background: its address and keys are known from the first moment, and a
/// request sent before it serves waits in the listening socket's queue and is answered once it does, so the
/// caller need not wait for it. <see cref="Started"/> completes with the running host, or fails with the reason
/// it could not start (the socket is then closed, and requests are refused).
/// </summary>
public sealed class ProxyLaunch : IAsyncDisposable
{
    private readonly ListeningSocket _socket;

    private ProxyLaunch(ListeningSocket socket, ProxyOptions options, ILoggerProvider? logs)
    {
        _socket = socket;
        BaseUrl = new Uri(socket.Url + "/");
        Authorization = options.Auth.Authorization;
        AccessKey = options.Auth.AccessKey;

        // Off the caller's thread, so the start-up captures no synchronisation context of the caller's.
        Started = Task.Run(async () =>
        {
            try
            {
                return await ProxyHost.StartAsync(options, logs, socket, CancellationToken.None).ConfigureAwait(false);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        });
    }

    public Uri BaseUrl { get; }

    public Uri ChatGptUrl => new(BaseUrl, ChatGptEndpoint.Path.TrimStart('/'));

    public Uri ChatCompletionsUrl => new(BaseUrl, ChatCompletionsEndpoint.Path.TrimStart('/'));

    public Uri HealthUrl => new(BaseUrl, HealthEndpoint.Path.TrimStart('/'));

    public string? Authorization { get; }

    public string? AccessKey { get; }

    public Task<ProxyHost> Started { get; }

    internal static ProxyLaunch Begin(ProxyOptions options, ILoggerProvider? logs) => new(ListeningSocket.OnLoopback(), options, logs);

    /// <summary>
    /// Stops the host. One still starting is not waited for: nothing can have been answered yet, so the socket is
    /// closed at once and the host is stopped in the background as soon as it is up.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        // New connections end here; the server then lets the requests it has finish.
        _socket.Dispose();
        if (!Started.IsCompleted)
        {
            _ = Started.ContinueWith(
                started => started.IsCompletedSuccessfully ? started.Result.DisposeAsync().AsTask() : Task.CompletedTask,
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
            return;
        }

        if (Started.IsCompletedSuccessfully)
        {
            await Started.Result.DisposeAsync().ConfigureAwait(false);
        }
    }

    public override string ToString() => $"ProxyLaunch {{ BaseUrl = {BaseUrl}, keys hidden }}";
}
