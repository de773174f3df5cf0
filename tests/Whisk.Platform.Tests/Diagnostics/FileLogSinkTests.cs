/*
 * Exercises FileLogSink against streams that fail in different ways, and against a real file. The
 * failure test registers the sink with the process-wide Log beside a healthy ListSink, then
 * compares what reached standard error, the log tail and the healthy sink. Because it swaps
 * Console.Error, the class belongs to the collection that runs without parallel neighbours.
 */
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Tests.Diagnostics;

[Collection(nameof(ConsoleErrorCollection))]
public sealed class FileLogSinkTests
{
    public static TheoryData<string> Failures => ["full disk", "flush refused", "closed handle"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailingSinkIsReportedOnceAndLoggingGoesOn(string failure)
    {
        // The unique name lets the assertions pick this case's lines out of the shared log.
        var name = $"/var/log/{Guid.NewGuid():N}.log";
        // /dev/full opens normally but refuses writes for lack of space, so this case needs a
        // system that has that device.
        Stream stream = failure == "full disk" ? new FileStream("/dev/full", FileMode.Append, FileAccess.Write, FileShare.Read)
            : failure == "flush refused" ? new FlushRefusingStream()
            : new MemoryStream();
        var sink = new FileLogSink(stream, name);
        if (failure == "closed handle")
        {
            stream.Dispose();
        }

        var list = new ListSink();
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(TextWriter.Synchronized(stderr));
        try
        {
            Log.AddSink(sink);
            Log.AddSink(list);
            for (var i = 0; i < 3; i++)
            {
                Log.Info($"line {i} for {name}");
            }

            // Disposing a sink whose stream has failed must neither throw nor report a second
            // time.
            sink.Dispose();
            Log.Info($"after closing {name}");
        }
        finally
        {
            Console.SetError(previous);
            Log.RemoveSink(sink);
            Log.RemoveSink(list);
        }

        var report = Assert.Single(stderr.ToString().Split('\n'), l => l.Contains(name, StringComparison.Ordinal));
        Assert.Contains($"WRN Logging to the log file {name} failed", report, StringComparison.Ordinal);
        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Logging to the log file {name} failed", StringComparison.Ordinal));
        // Three numbered lines plus the one after closing make 4. The warning also contains the
        // name, so a count of 5 would mean it had been passed to the other sinks.
        Assert.Equal(4, list.Lines.Count(l => l.Contains(name, StringComparison.Ordinal)));
    }

    [Fact]
    public void LinesReachTheFile()
    {
        // The "logs" folder does not exist yet; the sink has to create it.
        var path = Path.Combine(Directory.CreateTempSubdirectory("whisk-log-").FullName, "logs", "whisk.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc), LogLevel.Warning, "the bowl is empty"));
        }

        Assert.Equal("2026-01-02T03:04:05.006Z WRN the bowl is empty" + Environment.NewLine, File.ReadAllText(path));
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
    }

    private sealed class ListSink : ILogSink
    {
        private readonly List<string> _lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void Write(in LogEntry entry)
        {
            lock (_lines)
            {
                _lines.Add(entry.Message);
            }
        }
    }

    // Takes the bytes, then cannot get them to the disk: the way a network or full file system fails late.
    private sealed class FlushRefusingStream : MemoryStream
    {
        public override void Flush()
        {
            // Flushing while nothing has been written succeeds, so the failure starts with the
            // first line.
            if (Length > 0)
            {
                throw new IOException("Input/output error");
            }
        }
    }
}
