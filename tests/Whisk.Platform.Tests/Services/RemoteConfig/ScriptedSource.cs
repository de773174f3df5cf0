using System.Text;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

/// <summary>A source that answers from memory, optionally held open until released, and counts its loads.</summary>
internal sealed class ScriptedSource : IRemoteConfigSource
{
    private TaskCompletionSource? _gate;

    public string Description => "memory";

    public string Json { get; set; } = "{}";

    public Exception? Failure { get; set; }

    public int Loads { get; private set; }

    /// <summary>Makes the next loads wait until <see cref="Release"/>.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _gate?.TrySetResult();

    public async Task<byte[]> LoadAsync(int maxBytes, CancellationToken cancellationToken)
    {
        Loads++;
        if (_gate is { } gate)
        {
            await gate.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        }

        return Failure is { } failure ? throw failure : Encoding.UTF8.GetBytes(Json);
    }
}
