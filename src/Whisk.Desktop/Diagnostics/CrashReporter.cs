using System.Globalization;
using System.Text;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Diagnostics;

/// <summary>
/// Writes a small text report into the crash folder when an exception escapes everything else, so the next start
/// (and the player sending us the file) can tell what happened. The report holds the exception and the last log
/// lines; configuration is never written, which keeps keys out of it.
/// </summary>
internal sealed class CrashReporter
{
    private const int LogLines = 40;

    private readonly string _directory;
    private readonly string _version;
    private int _written;

    public CrashReporter(string directory, string version)
    {
        _directory = directory;
        _version = version;
    }

    /// <summary>Hooks the process-wide unhandled-exception event; one report per process at most.</summary>
    public void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Write(ex);
            }
        };
        TaskScheduler.UnobservedTaskException += (_, e) => Log.Error($"A background task failed unobserved: {e.Exception}");
    }

    /// <summary>Writes the report and logs where it went; returns its path, or null when it could not be written.</summary>
    public string? Write(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Interlocked.Exchange(ref _written, 1) == 1)
        {
            return null;
        }

        var now = DateTime.UtcNow;
        var path = Path.Combine(_directory, $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt");
        var report = new StringBuilder()
            .Append("Whisk ").AppendLine(_version)
            .Append("Time (UTC): ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture))
            .Append("OS: ").AppendLine(Environment.OSVersion.ToString())
            .Append(".NET: ").AppendLine(Environment.Version.ToString())
            .AppendLine()
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine("Last log lines:");
        foreach (var entry in Log.Tail(LogLines))
        {
            report.Append(entry.UtcTime.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
                .Append(entry.Level).Append(' ').AppendLine(entry.Message);
        }

        try
        {
            Directory.CreateDirectory(_directory);
            File.WriteAllText(path, report.ToString());
            Log.Error($"Unhandled exception; crash report written to {path}: {exception.GetType().Name}: {exception.Message}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unhandled exception ({exception}); the crash report could not be written to {path}: {ex.Message}");
            return null;
        }
    }
}
