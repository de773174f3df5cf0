using System.Reflection;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;
using Whisk.Platform.Services.CrashReports;

namespace Whisk.Game.Services;

/// <summary>
/// Starts crash reporting: takes the host's crash-report writer (or makes one for the data directory), stamps it
/// with the application's version, hooks unhandled exceptions and reports what earlier runs left behind.
/// Without a data directory (headless tests) there is nowhere to write, and reporting stays off.
/// </summary>
public sealed class EnableCrashReports : Component
{
    /// <summary>The writer in use, once started.</summary>
    public CrashReportWriter? Writer { get; private set; }

    protected override void Start()
    {
        var writer = Engine.Services.Find<CrashReportWriter>();
        if (writer is null)
        {
            if (Engine.Services.Find<DataPaths>() is not { } paths)
            {
                Log.Info("GT >> Crash reports are off: no data directory");
                return;
            }

            writer = new CrashReportWriter(paths.CrashesDirectory, clock: Engine.Clock);
            Engine.Services.Set(writer);
        }

        writer.Version = Engine.Services.Find<IApplication>()?.Version ?? ApplicationInfo.ReadVersion(Assembly.GetEntryAssembly());
        writer.Install();
        Writer = writer;
        Log.Info($"GT >> Crash reports on for version {writer.Version}, written to {writer.Directory}");
        writer.ReportPending();
    }
}
