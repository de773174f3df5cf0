namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Whether the backend services (remote configuration, app analytics) can be used in this run.</summary>
public enum DependencyStatus
{
    Available,
    Unavailable,
}
