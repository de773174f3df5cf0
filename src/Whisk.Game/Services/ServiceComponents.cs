namespace Whisk.Game.Services;

/// <summary>The service components <see cref="ServiceObjects.Build"/> created, for wiring and tests.</summary>
/// <remarks><see cref="Ads"/> is null when an ads manager from an earlier scene was still serving.</remarks>
public sealed record ServiceComponents(
    BackendInit Backend,
    Analytics Analytics,
    AnalyticsInilizer AnalyticsInilizer,
    EnableCrashReports CrashReports,
    Ads.MobileAdsManager? Ads = null);
