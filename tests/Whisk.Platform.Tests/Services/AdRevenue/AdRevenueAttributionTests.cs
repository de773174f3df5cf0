/*
 * Checks that ad revenue records are kept in memory and appended as JSON lines to a file of their
 * own. One test goes through an engine, where AdRevenueAttribution.For takes its location from the
 * DataPaths service; the other constructs the object with a path that cannot be written. Both work
 * in a temporary folder that Dispose deletes.
 */
using System.Text.Json;
using Whisk.Platform.Configuration;
using Whisk.Platform.Tests.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.AdRevenue;

namespace Whisk.Platform.Tests.Services.AdRevenue;

public sealed class AdRevenueAttributionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-revenue-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void RevenueGoesToItsOwnFileBesideTheAnalyticsAndStaysInMemory()
    {
        using var host = new HeadlessHost();
        var paths = DataPaths.Resolve(_dir);
        // Set before For is called, because For hands back the same instance from then on and its
        // file must land in the temporary folder.
        host.Engine.Services.Set(paths);
        var revenue = AdRevenueAttribution.For(host.Engine);

        revenue.TrackAdRevenue("Brimo", "USD", 0.015f, "com.whisk.mediation.lumen.LumenMediationAdapter");
        revenue.TrackAdRevenue("Brimo", "EUR", 0.0008f, "com.whisk.ads.house.HouseAdapter");

        Assert.Same(revenue, AdRevenueAttribution.For(host.Engine));
        Assert.Equal(Path.Combine(_dir, "ad_revenue.jsonl"), revenue.FilePath);
        Assert.Equal(Path.GetDirectoryName(paths.AnalyticsPath), Path.GetDirectoryName(revenue.FilePath));
        var lines = File.ReadAllLines(revenue.FilePath!).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(
            [("Brimo", "USD", 0.015, "com.whisk.mediation.lumen.LumenMediationAdapter"), ("Brimo", "EUR", 0.0008, "com.whisk.ads.house.HouseAdapter")],
            lines.Select(l => (l.GetProperty("adPlatform").GetString(), l.GetProperty("currency").GetString(), Math.Round(l.GetProperty("revenue").GetDouble(), 6), l.GetProperty("network").GetString())));
        // The host's clock starts at a fixed moment and no frame has run, so the timestamp can be
        // compared exactly.
        Assert.Equal("2026-01-05T09:00:00.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal(["USD", "EUR"], revenue.Records.Select(r => r.CurrencyCode));
    }

    [Fact]
    public void AnUnwritableFileIsReportedOnceAndTheRecordsAreStillKept()
    {
        using var lines = new CapturedLines("GT >> Ad revenue file");
        // An ordinary file stands where the path needs a folder, so writing beneath it fails.
        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "x");
        var revenue = new AdRevenueAttribution(new Whisk.Platform.Engine.ManualClock(new DateTime(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc)), Path.Combine(notAFolder, "ad_revenue.jsonl"));

        revenue.TrackAdRevenue("Brimo", "USD", 0.01f, "a");
        revenue.TrackAdRevenue("Brimo", "USD", 0.02f, "b");

        Assert.True(revenue.HasFailed);
        Assert.Equal(["a", "b"], revenue.Records.Select(r => r.NetworkName));
        // Both writes fail, but only one line may be logged, and it must name the path.
        Assert.Contains(notAFolder, Assert.Single(lines.Lines), StringComparison.Ordinal);
    }
}
