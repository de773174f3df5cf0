using System.Globalization;
using Whisk.Desktop.Automation;
using Whisk.Desktop.Storage;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.CrashReports;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// Start-up and shut-down around the loop: settings, the data folder and its lock, logs, crash reports, the
/// preference store and its backups, the script; then the windowed or headless loop. Exit codes: 0 normal, 1 crash
/// or no window, 2 bad command line or script line, 3 a script path that names nothing, 4 a script output that could
/// not be written, 5 another copy of the game is running with the same data folder.
/// </summary>
internal static class DesktopApp
{
    public const int CrashExitCode = 1;

    public const int AlreadyRunningExitCode = 5;

    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            var configuration = GameConfiguration.Build(options.ToConfigurationArgs(), AppContext.BaseDirectory);
            var settings = GameSettings.From(configuration);
            DataPaths paths;
            try
            {
                paths = DataPaths.Resolve(settings.DataDirectory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"The data folder could not be created ({ex.Message}); pick another with --data-dir.");
                return CrashExitCode;
            }

            // Before anything in the folder is opened: a second copy must leave the save, its log and its events
            // exactly as the first one has them, or the last writer wins.
            using var dataLock = LockDataFolder(paths, out var heldElsewhere);
            if (heldElsewhere)
            {
                Log.Error($"Whisk is already running with the save in {paths.Root}; this copy stops without touching it. " +
                          "Close the other one first, or pick another folder with --data-dir.");
                return AlreadyRunningExitCode;
            }

            file = OpenLogFile(paths);

            // First, so the proxy comes up on its own threads while the preferences, the window and the first scene
            // are made; its address is known at once, so the game's clients have their endpoints from the start.
            using var ai = AiProxySetup.Start(settings, configuration, paths.Root);
            _ = ai.WarmUp();
            var version = ApplicationInfo.ReadVersion(typeof(DesktopApp).Assembly);
            var crashes = new CrashReportWriter(paths.CrashesDirectory, version);
            crashes.EnsureDirectory();
            crashes.Install();
            Log.Info($"Whisk {version} starting {(settings.Headless ? "headless" : "windowed")}; data in {paths.Root}");
            Log.Info(settings.ToString());

            IReadOnlyList<ScriptCommand>? script = null;
            if (settings.ScriptPath is { } scriptPath)
            {
                try
                {
                    script = ScriptParser.ParseFile(scriptPath);
                    Log.Info($"Script {Path.GetFullPath(scriptPath)}: {script.Count} commands");
                }
                catch (ScriptException ex)
                {
                    Log.Error(ex.Message);
                    return ex.ExitCode;
                }
            }

            using var store = PreferenceStore.Open(paths.PrefsPath);
            PlayerPrefs.Use(store);
            ReportRecovery(store);
            var backups = new PreferenceBackupSchedule(store);
            using var shutdown = new ShutdownSignal();

            var startup = new GameStartup(settings, paths, store, script, version, shutdown, crashes, ai.Endpoints);
            try
            {
                return settings.Headless
                    ? HeadlessLoop.Run(startup, options.Seconds, backups, options.Fast)
                    : WindowedLoop.Run(startup, backups);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                crashes.Write(ex);
                return CrashExitCode;
            }
            finally
            {
                backups.BackupNow("exit");
                PlayerPrefs.Use(null);
                Log.Info("Whisk stopped");
            }
        }
        finally
        {
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }

            Log.RemoveSink(console);
        }
    }

    private static DataDirectoryLock? LockDataFolder(DataPaths paths, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            var held = DataDirectoryLock.TryAcquire(paths);
            heldElsewhere = held is null;
            return held;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder the game cannot write to cannot be saved to either, so two copies there do no harm.
            Log.Warning($"The data folder could not be locked ({ex.Message}); a second copy of the game would not be noticed");
            return null;
        }
    }

    private static FileLogSink? OpenLogFile(DataPaths paths)
    {
        // The host may read the wall clock: the file is named after the player's local day.
        var name = string.Create(CultureInfo.InvariantCulture, $"whisk-{DateTime.Now:yyyy-MM-dd}.log");
        try
        {
            var sink = new FileLogSink(Path.Combine(paths.LogsDirectory, name));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file could not be opened in {paths.LogsDirectory} ({ex.Message}); logging to the console only.");
            return null;
        }
    }

    // The game reads the outcome from the store (an engine service) and tells the player; here it is only logged.
    private static void ReportRecovery(PreferenceStore store)
    {
        switch (store.RecoveryOutcome)
        {
            case RecoveryOutcome.None:
                Log.Info($"Preferences opened from {store.FilePath}");
                break;
            case RecoveryOutcome.RestoredFromBackup:
                Log.Error($"Preferences were damaged and have been restored from the last backup; the damaged file is {store.DamagedFilePath}");
                break;
            case RecoveryOutcome.StartedEmpty:
                Log.Error($"Preferences were damaged and no sound backup existed; starting afresh. The damaged file is {store.DamagedFilePath}");
                break;
            case RecoveryOutcome.Unavailable:
                Log.Error("Preferences could not be opened; this session's changes will not be kept");
                break;
            case RecoveryOutcome.ReadOnly:
                Log.Error($"Preferences were read from {store.FilePath} but cannot be written; this session's changes are kept in memory only");
                break;
        }
    }
}
