namespace Whisk.Platform.Diagnostics;

/// <summary>Appends lines to a log file, flushing each one so a crash loses nothing that was logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{entry.UtcTime:yyyy-MM-ddTHH:mm:ss.fffZ} {ConsoleLogSink.LevelTag(entry.Level)} {entry.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
