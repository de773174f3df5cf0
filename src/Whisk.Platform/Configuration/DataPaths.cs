using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Configuration;

/// <summary>
/// The game's data directory and the places inside it: <c>$XDG_DATA_HOME/whisk</c>, else
/// <c>~/.local/share/whisk</c>, unless a directory is given. <see cref="Resolve(string?)"/> creates the
/// directory itself; the <c>logs</c> and <c>crashes</c> folders are made by the log file and the crash reports
/// when they open, so a stray file of either name costs only that one place, never the start of the game.
/// </summary>
public sealed record DataPaths(string Root)
{
    public const string AppFolder = "whisk";

    public string PrefsPath => Path.Combine(Root, "prefs.db");

    public string LogsDirectory => Path.Combine(Root, "logs");

    public string AnalyticsPath => Path.Combine(Root, "analytics.jsonl");

    public string AdRevenuePath => Path.Combine(Root, "ad_revenue.jsonl");

    public string CrashesDirectory => Path.Combine(Root, "crashes");

    /// <summary>Held open by the running game so a second copy keeps off the same save.</summary>
    public string LockPath => Path.Combine(Root, DataDirectoryLock.FileName);

    public static DataPaths Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static DataPaths Resolve(string? overrideDir, Func<string, string?> environment, string? home)
    {
        var paths = new DataPaths(Locate(overrideDir, environment, home));
        Directory.CreateDirectory(paths.Root);
        return paths;
    }

    private static string Locate(string? overrideDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            var dir = overrideDir.Trim();
            if (!string.IsNullOrEmpty(home) && (dir == "~" || dir.StartsWith("~/", StringComparison.Ordinal)))
            {
                dir = Path.Combine(home, dir.Length > 2 ? dir[2..] : string.Empty);
            }

            return Path.GetFullPath(dir);
        }

        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory convention asks.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        if (!string.IsNullOrEmpty(home))
        {
            return Path.Combine(home, ".local", "share", AppFolder);
        }

        var fallback = Path.Combine(Path.GetTempPath(), AppFolder);
        Log.Warning($"No home directory; keeping game data in {fallback}");
        return fallback;
    }
}
