using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Consent;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services.AdRevenue;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services.Ads;

/// <summary>
/// The real main scene with the real house ad network, a test presenter drawing its cards and a scripted network
/// switch. The network answers from its own thread; <see cref="RunFor"/> lets each frame's reports land before the
/// next frame, so every test sees them on the same frame every run.
/// </summary>
internal sealed class AdsGame : IDisposable
{
    private AdsGame(HeadlessHost host, ScriptedReachability network, TestAdPresenter presenter)
    {
        Host = host;
        Network = network;
        Presenter = presenter;
    }

    public HeadlessHost Host { get; }

    public ScriptedReachability Network { get; }

    public TestAdPresenter Presenter { get; }

    public MobileAdsManager Ads => (MobileAdsManager)(AdsManager.Instance ?? throw new InvalidOperationException("No ads manager."));

    public HouseAdService House => (HouseAdService)Ads.Service!;

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("No UIManager.");

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    public AdRevenueAttribution Revenue => AdRevenueAttribution.For(Host.Engine);

    /// <summary>The design events the ads manager sent, in order.</summary>
    public IReadOnlyList<string> Brimo => Events.OfRoute(AnalyticsRoute.Design).Select(e => e.Name)
        .Where(n => n.StartsWith(MobileAdsManager.DesignPrefix, StringComparison.Ordinal)).ToArray();

    public IReadOnlyList<string> AdEvents => Events.OfRoute(AnalyticsRoute.Ad).Select(e => e.Name).ToArray();

    /// <summary>
    /// Builds and starts the main scene. <paramref name="prefs"/> fills the save first; <paramref name="configure"/>
    /// puts stand-ins on the engine before the scene is built.
    /// </summary>
    public static AdsGame Start(
        double fillRate = 1,
        double loadSeconds = 1.5,
        bool online = true,
        bool withPresenter = true,
        Action<PreferenceStore>? prefs = null,
        Action<HeadlessHost>? configure = null)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        var store = PreferenceStore.OpenInMemory();
        prefs?.Invoke(store);
        PlayerPrefs.Use(store);
        Log.ClearTail();
        var network = new ScriptedReachability(online);
        var host = new HeadlessHost();
        host.Engine.Services.Set<IReachability>(network);
        host.Engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        host.Engine.Services.Set(new GameSettings { Ads = new AdsSettings { FillRate = fillRate, LoadSeconds = loadSeconds } });
        var presenter = new TestAdPresenter();
        if (withPresenter)
        {
            host.Engine.Services.Set<IAdPresenter>(presenter);
        }

        configure?.Invoke(host);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);

        var game = new AdsGame(host, network, presenter);
        if (!withPresenter)
        {
            // Nothing to draw ads or consent forms with: take the scene's own overlays away.
            host.Find(HouseAdsLayout.RootName)?.Destroy();
            host.Find(ConsentFormLayout.RootName)?.Destroy();
        }

        game.RunFor(0.1);
        return game;
    }

    public static bool Visible(Whisk.Platform.Engine.SceneObject? o) => UIManager.IsVisible(o);

    /// <summary>Runs whole frames for <paramref name="seconds"/>, letting the network's reports in after each.</summary>
    public void RunFor(double seconds)
    {
        var end = Host.Time.UnscaledTime + seconds - 1e-9;
        do
        {
            Frame();
        }
        while (Host.Time.UnscaledTime < end);
    }

    /// <summary>
    /// One frame. What the network raised since the last frame (a card the test closed, say) is waited for first,
    /// so it is handled in this frame; what it raised during the frame is waited for after, for the next one.
    /// </summary>
    public void Frame()
    {
        Settle();
        Host.Step();
        Settle();
    }

    private static void Settle()
    {
        if (AdsManager.Instance is MobileAdsManager { Service: HouseAdService house })
        {
            Assert.True(house.WaitForCallbacks(TimeSpan.FromSeconds(10)), "the ad network's thread is stuck");
        }
    }

    /// <summary>Runs until a rewarded video is ready, without asking the manager (asking may start a load).</summary>
    public void RunUntilRewardedLoaded()
    {
        var end = Host.Time.UnscaledTime + 10;
        while (Ads.rewardBasedVideo is not { } ad || !ad.CanShowAd())
        {
            Assert.True(Host.Time.UnscaledTime < end, "no rewarded video was loaded");
            Frame();
        }
    }

    public int Count(IEnumerable<string> names, string name) => names.Count(n => n == name);

    public static bool Logged(string line) => Log.Tail().Any(e => e.Message == line);

    public static bool LoggedStart(string start) => Log.Tail().Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
