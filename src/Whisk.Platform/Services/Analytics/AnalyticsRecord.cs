namespace Whisk.Platform.Services.Analytics;

/// <summary>
/// One analytics event as every sink receives it: its route, its name, its fields (values are text, whole or
/// decimal numbers, or booleans, in the order given) and when it happened: calendar time from the engine's clock
/// (UTC) and seconds of unscaled time since the game started.
/// </summary>
public sealed record AnalyticsRecord(
    AnalyticsRoute Route,
    string Name,
    IReadOnlyList<KeyValuePair<string, object>> Fields,
    DateTime UtcTime,
    double Realtime)
{
    public string RouteName => AnalyticsRoutes.Name(Route);

    /// <summary>The value of field <paramref name="name"/>, or null.</summary>
    public object? Field(string name)
    {
        foreach (var (key, value) in Fields)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }
}
