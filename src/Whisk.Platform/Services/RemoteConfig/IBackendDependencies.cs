namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>The check the backend services run before first use; it may complete on another thread.</summary>
public interface IBackendDependencies
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
