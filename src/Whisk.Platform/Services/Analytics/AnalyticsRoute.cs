namespace Whisk.Platform.Services.Analytics;

/// <summary>Which analytics service an event goes to: the app-analytics one, or one of the event-analytics kinds.</summary>
public enum AnalyticsRoute
{
    App,
    Design,
    Resource,
    Ad,
    Progression,

    /// <summary>A named timer of the event analytics starting or stopping.</summary>
    Timer,
}
