namespace Whisk.Platform.Services.Analytics;

/// <summary>Somewhere analytics records go. Called on the main thread.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}
