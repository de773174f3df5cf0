namespace Whisk.Platform.Services.Analytics;

/// <summary>The names routes carry in the analytics file and the automation dump.</summary>
public static class AnalyticsRoutes
{
    public static string Name(AnalyticsRoute route) => route switch
    {
        AnalyticsRoute.App => "app",
        AnalyticsRoute.Design => "design",
        AnalyticsRoute.Resource => "resource",
        AnalyticsRoute.Ad => "ad",
        AnalyticsRoute.Progression => "progression",
        AnalyticsRoute.Timer => "timer",
        _ => throw new ArgumentOutOfRangeException(nameof(route), route, "Unknown analytics route."),
    };
}
