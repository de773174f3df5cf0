using System.Text.Json;
using Whisk.Platform.Configuration;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Platform.Tests.Services.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void RecordsAreStampedAndWrittenAsJsonLines()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5f);
        var paths = DataPaths.Resolve(_dir);
        host.Engine.Services.Set(paths);
        var analytics = AnalyticsService.For(host.Engine);
        host.RunFor(1.5);
        host.Engine.Time.TimeScale = 0f;
        host.RunFor(1.0);

        analytics.LogEvent("DanceButton");
        analytics.NewDesignEvent("Gameplay:Tap:\"Quoted\" ✓");
        analytics.NewResourceEvent(ResourceFlowType.Source, "Coins", 10.5f, "Reward", "Daily");

        Assert.Same(analytics, AnalyticsService.For(host.Engine));
        var lines = File.ReadAllLines(paths.AnalyticsPath);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-01-05T09:00:02.500Z", first.RootElement.GetProperty("time").GetString());

        // Unscaled time: the paused second still counts.
        Assert.Equal(2.5, first.RootElement.GetProperty("realtime").GetDouble(), 3);
        Assert.Equal("app", first.RootElement.GetProperty("route").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Gameplay:Tap:\"Quoted\" ✓", second.RootElement.GetProperty("name").GetString());
        using var third = JsonDocument.Parse(lines[2]);
        var fields = third.RootElement.GetProperty("fields");
        Assert.Equal(("resource", "Source:Coins:Reward:Daily"), (third.RootElement.GetProperty("route").GetString(), third.RootElement.GetProperty("name").GetString()));
        Assert.Equal(("Source", 10.5, "Daily"), (fields.GetProperty("flowType").GetString(), fields.GetProperty("amount").GetDouble(), fields.GetProperty("itemId").GetString()));
    }

    [Fact]
    public void AFailedShowCarriesItsErrorCodeAndANamedTimerShowsItsNameAndTime()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var paths = DataPaths.Resolve(_dir);
        host.Engine.Services.Set(paths);
        var analytics = AnalyticsService.For(host.Engine);

        analytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "brimo", "RewardedPlacemnet", 3);
        analytics.NewAdEvent(AdAction.Close, AdType.Banner, "brimo", "BannerPlacement");
        analytics.StartTimer("RewardedPlacemnetTimer");
        host.RunFor(1.0);
        host.Engine.Time.TimeScale = 0f;
        host.RunFor(0.5);
        var stopped = analytics.StopTimer("RewardedPlacemnetTimer");

        Assert.Null(analytics.StopTimer("RewardedPlacemnetTimer"));
        Assert.False(analytics.IsTimerRunning("RewardedPlacemnetTimer"));
        Assert.Equal(1.5, (double)stopped!.Field("seconds")!, 3);
        var lines = File.ReadAllLines(paths.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(
            [("ad", "FailedShow:RewardedVideo:brimo:RewardedPlacemnet"), ("ad", "Close:Banner:brimo:BannerPlacement"), ("timer", "RewardedPlacemnetTimer"), ("timer", "RewardedPlacemnetTimer")],
            lines.Select(l => (l.GetProperty("route").GetString(), l.GetProperty("name").GetString())));
        Assert.Equal(3, lines[0].GetProperty("fields").GetProperty("errorCode").GetInt32());
        Assert.False(lines[1].GetProperty("fields").TryGetProperty("errorCode", out _));
        Assert.Equal("start", lines[2].GetProperty("fields").GetProperty("action").GetString());
        Assert.Equal(1.5, lines[3].GetProperty("fields").GetProperty("seconds").GetDouble(), 3);
    }

    [Fact]
    public void UnwritableFileGivesUpOnceAndTheRingCarriesOn()
    {
        var notAFolder = Path.Combine(_dir, "occupied");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        using var host = new HeadlessHost();
        var analytics = new AnalyticsService(host.Clock, host.Time);
        var file = new JsonLinesAnalyticsSink(Path.Combine(notAFolder, "analytics.jsonl"));
        analytics.AddSink(file);

        for (var i = 0; i < 3; i++)
        {
            analytics.NewDesignEvent("Gameplay:Try" + i);
        }

        Assert.True(file.HasFailed);
        Assert.Equal(1, Whisk.Platform.Diagnostics.Log.Tail().Count(e => e.Message.Contains(file.FilePath, StringComparison.Ordinal)));
        Assert.Equal(["Gameplay:Try0", "Gameplay:Try1", "Gameplay:Try2"], analytics.Ring.Summaries().Select(s => s.Name));
    }

    [Fact]
    public void ThrowingSinkDoesNotStarveTheOthersAndIsRethrown()
    {
        using var host = new HeadlessHost();
        var analytics = new AnalyticsService(host.Clock, host.Time);
        var after = new AnalyticsRing();
        analytics.AddSink(new ThrowingSink());
        analytics.AddSink(after);

        var ex = Assert.Throws<InvalidOperationException>(() => analytics.LogEvent("Broken"));
        Assert.Equal("sink down", ex.Message);
        Assert.Equal(["Broken"], analytics.Ring.Summaries().Select(s => s.Name));
        Assert.Equal(["Broken"], after.Summaries().Select(s => s.Name));
    }

    [Fact]
    public void RingKeepsTheLatestInOrder()
    {
        using var host = new HeadlessHost();
        var analytics = new AnalyticsService(host.Clock, host.Time, ringCapacity: 3);
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            analytics.NewDesignEvent(name);
        }

        Assert.Equal(
            [new AnalyticsEventSummary("design", "c"), new AnalyticsEventSummary("design", "d"), new AnalyticsEventSummary("design", "e")],
            analytics.Ring.Summaries());
        Assert.Equal(5, analytics.Ring.TotalWritten);
    }

    [Fact]
    public void RemoteValuesAreReportedAfterInitialisationOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var analytics = AnalyticsService.For(host.Engine);
        var reports = 0;
        analytics.Initialize();
        analytics.RemoteValuesUpdated += () => reports++;
        analytics.Initialize();
        Assert.Equal(0, reports);

        host.Step();
        Assert.Equal(1, reports);
        analytics.SetRemoteValues(new Dictionary<string, string> { ["play"] = "b" });
        Assert.Equal((2, "b"), (reports, analytics.GetRemoteValue("play")));
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Write(AnalyticsRecord record) => throw new InvalidOperationException("sink down");
    }
}
