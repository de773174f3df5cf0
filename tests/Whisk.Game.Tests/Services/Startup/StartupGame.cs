using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services.Startup;

/// <summary>The game launched as a player launches it: from the start scene, with a browser that only records.</summary>
internal sealed class StartupGame : IDisposable
{
    public const string Terms = "https://whisk.example.org/terms";
    public const string Privacy = "https://whisk.example.org/privacy";

    private StartupGame(HeadlessHost host, RecordingUrlLauncher browser, ScriptedReachability network, ScriptedConsentService consent)
    {
        Consent = consent;
        Host = host;
        Browser = browser;
        Network = network;
    }

    public HeadlessHost Host { get; }

    public ScriptedConsentService Consent { get; }

    public RecordingUrlLauncher Browser { get; }

    public ScriptedReachability Network { get; }

    public string? Scene => Host.Engine.Scenes.ActiveScene?.Name;

    public AnalyticsRing Analytics => AnalyticsService.For(Host.Engine).Ring;

    public static StartupGame Launch(PreferenceStore? prefs = null, bool online = true, string[]? allowlist = null, Action<ScriptedConsentService>? consent = null)
    {
        Constant.ResetToDefaults();
        PlayerPrefs.Use(prefs ?? PreferenceStore.OpenInMemory());
        Log.ClearTail();
        var host = new HeadlessHost();
        var network = new ScriptedReachability(online);
        var browser = new RecordingUrlLauncher();
        var services = host.Engine.Services;
        services.Set<IReachability>(network);
        services.Set(new GameSettings { Urls = new UrlSettings { Allowlist = allowlist ?? ["whisk.example.org"], Terms = Terms, Privacy = Privacy } });
        services.Set<IApplication>(new ApplicationInfo(new UrlOpener(allowlist ?? ["whisk.example.org"], browser), "1.0.0"));
        var service = new ScriptedConsentService(host.Engine);
        consent?.Invoke(service);
        services.Set<IConsentService>(service);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(StartScene.Name);
        return new StartupGame(host, browser, network, service);
    }

    public bool Shows(string path) => Host.Find(path)?.ActiveInHierarchy == true;

    public IEnumerable<string> DesignEvents() =>
        Analytics.Summaries().Where(s => s.Route == "design").Select(s => s.Name);

    public void Dispose() => Host.Dispose();
}
