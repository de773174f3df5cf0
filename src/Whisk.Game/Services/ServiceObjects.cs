using Whisk.Game.Services.Ads;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;

namespace Whisk.Game.Services;

/// <summary>
/// Creates the long-lived service objects of the first scene: the backend (remote configuration and app
/// analytics), the event analytics, its initialiser with install attribution, crash reporting, and the ads manager
/// with its ad network and the consent service. Each is a root object, so the ones that survive scene changes can
/// move to the persistent scene when they start.
/// </summary>
public static class ServiceObjects
{
    public const string BackendName = "BackendInit";
    public const string AnalyticsName = "Analytics";
    public const string AnalyticsInilizerName = "AnalyticsInilizer";
    public const string CrashReportsName = "CrashReports";
    public const string AdsManagerName = "AdsManager";

    public static ServiceComponents Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // Crash reporting first, so a failure in the others' start is already covered.
        var crashReports = new SceneObject(CrashReportsName, scene).AddComponent<EnableCrashReports>();
        var analytics = new SceneObject(AnalyticsName, scene).AddComponent<Analytics>();
        var initializer = new SceneObject(AnalyticsInilizerName, scene).AddComponent<AnalyticsInilizer>();
        var backend = new SceneObject(BackendName, scene).AddComponent<BackendInit>();

        // After the analytics, so its first "Brimo:" event has somewhere to go.
        var ads = BuildAds(scene);
        return new ServiceComponents(backend, analytics, initializer, crashReports, ads);
    }

    /// <summary>
    /// The ads manager on the house ad network, timed by the manager itself, with the ad cards and the consent form
    /// drawn by whatever overlay registers itself on the engine. Stand-ins already on the engine (an ad network, a
    /// consent service) are used instead. A manager kept from an earlier scene goes on serving; none is built then.
    /// </summary>
    private static MobileAdsManager? BuildAds(Scene scene)
    {
        var engine = scene.Engine;
        if (!Singletons.IsVacant(AdsManager.Instance, engine))
        {
            Log.Info("GT >> The ads manager from an earlier scene carries on");
            return null;
        }

        var settings = engine.Services.Find<GameSettings>()?.Ads ?? new AdsSettings();
        var root = new SceneObject(AdsManagerName, scene);
        var ads = root.AddComponent<MobileAdsManager>();
        ads.paidEvents = root.AddComponent<PaidAdEvents>();
        ads.bannerAdID = settings.BannerAdId;
        ads.interstitialAdID = settings.InterstitialAdId;
        ads.rewardedAdID = settings.RewardedAdId;
        ads.Service = engine.Services.Find<IAdService>() ?? new HouseAdService(
            ads,
            new ForwardingAdPresenter(engine),
            new HouseAdOptions { FillRate = settings.FillRate, LoadSeconds = settings.LoadSeconds },
            () => Reachability.IsReachable(engine));

        if (engine.Services.Find<IConsentService>() is null)
        {
            // The consent service asks from its own threads: it gets the network as the manager last saw it.
            engine.Services.Set<IConsentService>(new LocalConsentService(PlayerPrefs.Current, () => ads.NetworkReachable, new ForwardingConsentFormPresenter(engine)));
        }

        return ads;
    }
}
