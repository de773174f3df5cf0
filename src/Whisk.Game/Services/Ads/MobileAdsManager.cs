using DiagnosticLog = Whisk.Platform.Diagnostics.Log;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// The ads manager on the game's ad network. The network reports from its own thread; every report is moved onto
/// the main thread before it touches a flag or runs a caller's callback, and one that arrives after the manager
/// was destroyed is dropped with a line. Each step is logged as "event Is:: " and its name and, for most, sent as a
/// "Brimo:" design event and an ad event.
/// </summary>
public sealed partial class MobileAdsManager : AdsManager
{
    public const string SdkName = "brimo";
    public const string DesignPrefix = "Brimo:";
    public const string LogPrefix = "event Is:: ";
    public const string InterstitialPlacement = "InterstitialPlacement";
    public const string RewardedPlacement = "RewardedPlacemnet";
    public const string BannerPlacement = "BannerPlacement";
    public const string RewardedTimer = "RewardedPlacemnetTimer";

    /// <summary>The mediation networks in the order their tags are tested, and whether each takes a consent call.</summary>
    public static readonly IReadOnlyList<(string Tag, string Name, bool TakesConsent)> MediationNetworks =
    [
        ("lumen", "Lumen", true),
        ("kestrel", "Kestrel", false),
        ("orbit", "Orbit", true),
        ("pebble", "Pebble", false),
        ("tandem", "Tandem", true),
    ];

    public string bannerAdID = string.Empty;
    public string interstitialAdID = string.Empty;
    public string rewardedAdID = string.Empty;

    public bool IS_MOBILEADS_INITIALIZED;
    public bool IS_REWARDED_AD_REQUEST_SEND;
    public bool IS_IAD_AD_REQUEST_SEND;

    public IAd? interstitial;
    public IAd? rewardBasedVideo;
    public IAd? bannerView;

    public string currentRewardedVideoPlacement = RewardedTimer;

    public PaidAdEvents? paidEvents;

    public AdLoadingStatus bannerAdStatus;

    public RewardUserDelegate? rewardUserDelegate;

    /// <summary>Run, once, when the player earns a reward.</summary>
    public Action? OnRewardedAdDisplayedCallback;

    private IAdService? _service;
    private Engine? _engine;
    private volatile bool _online = true;

    /// <summary>Raised each time a rewarded ad has loaded.</summary>
    public static event Action? onRewardedAdReadyEvent;

    /// <summary>Raised once the ad network has initialised.</summary>
    public static event Action? onAdsInitialized_Event;

    /// <summary>Raised, once, when the player earns a reward.</summary>
    public event Action? onRewardUserEvent;

    /// <summary>The ad network; the scene's wiring hands it over before the manager starts.</summary>
    public IAdService? Service
    {
        get => _service;
        set => _service = value;
    }

    /// <summary>
    /// Whether the network is reachable, for services that ask from their own threads: asked afresh on the main
    /// thread, elsewhere the answer the main thread last got (the game's reachability is not for other threads).
    /// </summary>
    public bool NetworkReachable
    {
        get
        {
            if (_engine is { } engine && engine.MainThread.IsMainThread && !IsDestroyed)
            {
                RefreshReachability();
            }

            return _online;
        }
    }

    /// <summary>Writes the step to the log and, when asked, sends it as a "Brimo:" design event.</summary>
    public void Log(string log, bool isDesignEvent)
    {
        DiagnosticLog.Info(LogPrefix + log);
        if (isDesignEvent)
        {
            Design(DesignPrefix + log);
        }
    }

    public bool IsRewardedAdsRequestInProcess() => IS_REWARDED_AD_REQUEST_SEND;

    public bool IsIadAdsRequestInProcess() => IS_IAD_AD_REQUEST_SEND;

    /// <summary>The error code of a failed show, from the network's error text.</summary>
    public static int ErrorCodeOf(string? text) => text switch
    {
        AdError.Unknown => 1,
        AdError.Offline => 2,
        AdError.NoFill => 3,
        AdError.InternalError => 4,
        AdError.InvalidRequest => 5,
        AdError.UnableToPrecached => 6,
        _ => 1,
    };

    protected override void Awake()
    {
        _engine = Engine;
        RefreshReachability();
        if (!Singletons.IsVacant(Instance, Engine))
        {
            // A second copy would start a second ad network beside the one already running.
            DiagnosticLog.Warning($"GT >> An ads manager is already running ('{Instance!.SceneObject.Path}'); this one stands down");
            SceneObject.Destroy();
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        // Moved in Start rather than Awake: the scene is still waking its roots one by one during Awake.
        Singletons.SurviveSceneChanges(this);

        Log("Initializing", true);
        if (_service is null)
        {
            DiagnosticLog.Error("GT >> The ads manager has no ad network; no ads this run");
            return;
        }

        _service.Initialize(statuses => OnMain("initialisation", () => OnInitialized(statuses)));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        _service?.Dispose();
    }

    private void OnInitialized(IReadOnlyDictionary<string, AdapterStatus> statuses)
    {
        DiagnosticLog.Info("GT >> Mobile ads initialised");
        IS_MOBILEADS_INITIALIZED = true;
        Log("Initialized", true);
        foreach (var (className, status) in statuses)
        {
            if (!status.IsReady)
            {
                DiagnosticLog.Info($"GT >> Adapter {className} not ready: {status.Description}");
                continue;
            }

            DiagnosticLog.Info("GT >> Adapter ready: " + className);
            PassConsent(className);
        }

        onAdsInitialized_Event?.Invoke();
        RaiseAdsInitialized();
        LoadRewardedAd();
    }

    /// <summary>
    /// Tells the mediation network the adapter belongs to what the player decided: granted only when the player was
    /// asked and accepted. The first tag in the fixed order that the class name contains picks the network.
    /// </summary>
    internal void PassConsent(string className)
    {
        foreach (var (tag, name, takesConsent) in MediationNetworks)
        {
            if (!className.Contains(tag, StringComparison.Ordinal))
            {
                continue;
            }

            if (takesConsent)
            {
                var granted = Engine.Services.Find<IConsentService>()?.IsConsentGranted ?? false;
                _service?.SetNetworkConsent(name, granted);
            }

            DiagnosticLog.Info("GT >> " + name + " consent is send");
            Design(DesignPrefix + "Consent:" + name);
            return;
        }
    }

    /// <summary>Moves a network report onto the main thread; after the manager is gone it is dropped with a line.</summary>
    private void OnMain(string what, Action action)
    {
        var engine = _engine ?? Engine;
        engine.MainThread.Post(() =>
        {
            if (IsDestroyed)
            {
                DiagnosticLog.Warning($"GT >> Ads: the {what} arrived after the ads manager was destroyed; dropped");
                return;
            }

            action();
        });
    }

    private void RefreshReachability()
    {
        try
        {
            _online = Reachability.IsReachable(Engine);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _online = false;
            DiagnosticLog.Warning("GT >> Ads: could not tell whether the network is reachable: " + ex.Message);
        }
    }

    private void Design(string eventName)
    {
        if (Analytics.instance is { } analytics)
        {
            analytics.LogDesignEvent(eventName);
        }
        else
        {
            Send(s => s.NewDesignEvent(eventName), eventName);
        }
    }

    private void AdEvent(AdAction action, AdType type, string placement)
    {
        if (Analytics.instance is { } analytics)
        {
            analytics.LogNewAdEvent(action, type, SdkName, placement);
        }
        else
        {
            Send(s => s.NewAdEvent(action, type, SdkName, placement), placement);
        }
    }

    private void AdEvent(AdAction action, AdType type, string placement, int errorCode)
    {
        if (Analytics.instance is { } analytics)
        {
            analytics.LogNewAdEvent(action, type, SdkName, placement, errorCode);
        }
        else
        {
            Send(s => s.NewAdEvent(action, type, SdkName, placement, errorCode), placement);
        }
    }

    private void Send(Func<AnalyticsService, AnalyticsRecord> send, string what)
    {
        try
        {
            send(AnalyticsService.For(Engine));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            DiagnosticLog.Error($"GT >> Ads: event {what} could not be recorded: {ex.Message}");
        }
    }

    // A caller's callback that throws must not take the ad state down with it.
    private static void RunCallback(string what, Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            DiagnosticLog.Error($"GT >> Ads: the {what} callback failed: {ex}");
        }
    }
}
