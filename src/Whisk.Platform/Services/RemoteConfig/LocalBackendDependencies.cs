using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// The desktop's dependency check: there is nothing to install, so it reports <see cref="DependencyStatus.Available"/>
/// on the next frame, as a real check would after its round trip.
/// </summary>
public sealed class LocalBackendDependencies(MainThreadDispatcher mainThread) : IBackendDependencies
{
    private readonly MainThreadDispatcher _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Completed on the main thread, so whoever continues on the main thread from here does so without a detour.
        var done = new TaskCompletionSource<DependencyStatus>();
        _mainThread.Post(() => done.TrySetResult(DependencyStatus.Available));
        return done.Task;
    }
}
