using Whisk.Platform.Engine;

namespace Whisk.Game.Services;

/// <summary>
/// Creates the long-lived service objects of the first scene: the backend (remote configuration and app
/// analytics), the event analytics, its initialiser with install attribution, and crash reporting. Each is a root
/// object, so the ones that survive scene changes can move to the persistent scene when they start.
/// </summary>
public static class ServiceObjects
{
    public const string BackendName = "BackendInit";
    public const string AnalyticsName = "Analytics";
    public const string AnalyticsInilizerName = "AnalyticsInilizer";
    public const string CrashReportsName = "CrashReports";

    public static ServiceComponents Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // Crash reporting first, so a failure in the others' start is already covered.
        var crashReports = new SceneObject(CrashReportsName, scene).AddComponent<EnableCrashReports>();
        var analytics = new SceneObject(AnalyticsName, scene).AddComponent<Analytics>();
        var initializer = new SceneObject(AnalyticsInilizerName, scene).AddComponent<AnalyticsInilizer>();
        var backend = new SceneObject(BackendName, scene).AddComponent<BackendInit>();
        return new ServiceComponents(backend, analytics, initializer, crashReports);
    }
}
