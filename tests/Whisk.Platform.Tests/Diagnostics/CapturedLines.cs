using System.Collections.Concurrent;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Tests.Diagnostics;

/// <summary>
/// Keeps the log lines starting with a prefix while it is alive. Tests run side by side, so a test that clears or
/// reads the shared tail could miss or see another test's lines; this sees only what matches its prefix.
/// </summary>
internal sealed class CapturedLines : ILogSink, IDisposable
{
    private readonly string _prefix;
    private readonly ConcurrentQueue<string> _lines = new();

    public CapturedLines(string prefix)
    {
        _prefix = prefix;
        Log.AddSink(this);
    }

    public IReadOnlyList<string> Lines => [.. _lines];

    public void Write(in LogEntry entry)
    {
        if (entry.Message.StartsWith(_prefix, StringComparison.Ordinal))
        {
            _lines.Enqueue(entry.Message);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
