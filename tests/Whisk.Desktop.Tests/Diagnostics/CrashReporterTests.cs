using Whisk.Desktop.Diagnostics;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Tests.Diagnostics;

[Collection(EngineStateCollection.Name)]
public sealed class CrashReporterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"whisk-crashes-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ReportHoldsTheExceptionAndTheLastLogLinesOnce()
    {
        var reporter = new CrashReporter(_dir, "1.2.3");
        Log.Info("Opened the fridge");

        var path = reporter.Write(new InvalidOperationException("the milk ran out"));

        Assert.NotNull(path);
        Assert.Equal(_dir, Path.GetDirectoryName(path));
        var report = File.ReadAllText(path);
        Assert.Contains("Whisk 1.2.3", report, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the milk ran out", report, StringComparison.Ordinal);
        Assert.Contains("Opened the fridge", report, StringComparison.Ordinal);
        Assert.True(Log.Contains($"crash report written to {path}"));

        // What follows a crash (the exit path failing too) must not bury the first report.
        Assert.Null(reporter.Write(new IOException("later")));
        Assert.Single(Directory.GetFiles(_dir));
    }
}
