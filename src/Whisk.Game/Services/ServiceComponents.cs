namespace Whisk.Game.Services;

/// <summary>The service components <see cref="ServiceObjects.Build"/> created, for wiring and tests.</summary>
public sealed record ServiceComponents(BackendInit Backend, Analytics Analytics, AnalyticsInilizer AnalyticsInilizer, EnableCrashReports CrashReports);
