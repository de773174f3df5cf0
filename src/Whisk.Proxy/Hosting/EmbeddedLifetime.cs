using Microsoft.Extensions.Hosting;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Inside the game the proxy leaves Ctrl+C and SIGTERM to the game, which stops the proxy itself on the way out.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
