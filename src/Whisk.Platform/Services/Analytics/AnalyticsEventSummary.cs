namespace Whisk.Platform.Services.Analytics;

/// <summary>An event reduced to what the automation dump lists: its route name ("app", "design", ...) and its name.</summary>
public sealed record AnalyticsEventSummary(string Route, string Name);
