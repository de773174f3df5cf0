using Whisk.Game.Services;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Game.Tests.Services;

/// <summary>The game started headless with the service objects built into its main scene.</summary>
internal sealed class ServiceHost : IDisposable
{
    private ServiceHost(HeadlessHost host, ServiceComponents components)
    {
        Host = host;
        Components = components;
    }

    public HeadlessHost Host { get; }

    public ServiceComponents Components { get; }

    public BackendInit Backend => Components.Backend;

    public AnalyticsService Analytics => AnalyticsService.For(Host.Engine);

    /// <summary>
    /// Starts the game; <paramref name="configure"/> runs before the service objects exist, to put stand-ins on the
    /// engine (a scripted remote configuration, settings, data paths).
    /// </summary>
    public static ServiceHost Start(Action<HeadlessHost>? configure = null)
    {
        var host = GameHost.Start();
        configure?.Invoke(host);
        return new ServiceHost(host, FindBuilt(host) ?? ServiceObjects.Build(host.Engine.Scenes.ActiveScene!));
    }

    /// <summary>Starts the game with a scripted remote configuration holding <paramref name="json"/>.</summary>
    public static ServiceHost WithDocument(string json, Action<ScriptedRemoteConfig>? script = null, Action<HeadlessHost>? configure = null)
    {
        var remote = new ScriptedRemoteConfig();
        remote.SetDocument(json);
        script?.Invoke(remote);
        return Start(h =>
        {
            h.Engine.Services.Set<IRemoteConfig>(remote);
            configure?.Invoke(h);
        });
    }

    /// <summary>Runs frames until the fetch has been handled.</summary>
    public void RunUntilFetched(bool realTime = false)
    {
        Host.PaceRealTime = realTime;
        Assert.True(Host.RunUntil(() => Backend.FetchHandled, 10), "the remote configuration was never applied");
        Host.PaceRealTime = false;
        Assert.Empty(Host.Exceptions);
    }

    // The screen manager reports the game's start on every launch; these tests are about what the services send.
    public IReadOnlyList<string> Events(AnalyticsRoute route) =>
        Analytics.Ring.OfRoute(route).Select(r => r.Name).Where(n => n != Whisk.Game.Screens.UIManager.GameStartedEvent).ToArray();

    public void Dispose() => Host.Dispose();

    // Once the main scene builds the services itself, the tests drive those rather than a second set.
    private static ServiceComponents? FindBuilt(HeadlessHost host)
    {
        var backend = host.Find(ServiceObjects.BackendName)?.GetComponent<BackendInit>();
        var analytics = host.Find(ServiceObjects.AnalyticsName)?.GetComponent<Whisk.Game.Services.Analytics>();
        var initializer = host.Find(ServiceObjects.AnalyticsInilizerName)?.GetComponent<AnalyticsInilizer>();
        var crashReports = host.Find(ServiceObjects.CrashReportsName)?.GetComponent<EnableCrashReports>();
        return backend is null || analytics is null || initializer is null || crashReports is null
            ? null
            : new ServiceComponents(backend, analytics, initializer, crashReports);
    }
}
