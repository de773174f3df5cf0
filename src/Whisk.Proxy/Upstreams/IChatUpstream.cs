using Whisk.Proxy.Protocol;

namespace Whisk.Proxy.Upstreams;

/// <summary>Where answers come from. Failures are thrown as <see cref="UpstreamException"/>; cancellation as itself.</summary>
internal interface IChatUpstream
{
    /// <summary>How the logs and /healthz name this upstream.</summary>
    string Name { get; }

    /// <summary>The model named in answers until the upstream names its own.</summary>
    string Model { get; }

    Task<ChatAnswer> CompleteAsync(ChatRequest request, CancellationToken cancellationToken);

    /// <summary>
    /// Hands each new piece of the answer to <paramref name="onDelta"/> as it arrives and returns when the answer is
    /// complete. A failure before the first piece means nothing was handed on.
    /// </summary>
    Task StreamAsync(ChatRequest request, Func<string, CancellationToken, Task> onDelta, CancellationToken cancellationToken);
}
