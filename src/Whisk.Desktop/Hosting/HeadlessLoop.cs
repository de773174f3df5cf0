using Whisk.Desktop.Automation;
using Whisk.Desktop.Storage;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// Runs the game with no window, no GPU and no sound: 1/60 s virtual frames as fast as the machine allows, the
/// calendar clock moving with them from the real start time. Ends when the script ends (or quits), when the game
/// quits, or after the given seconds when there is no script.
/// </summary>
internal static class HeadlessLoop
{
    public static int Run(GameStartup startup, double seconds, PreferenceBackupSchedule backups)
    {
        var now = DateTime.UtcNow;
        using var host = new HeadlessHost(now);
        host.Clock.LocalOffset = TimeZoneInfo.Local.GetUtcOffset(now);
        var engine = host.Engine;
        var audio = new SilentAudioBackend(engine.Time);
        var application = startup.Start(engine, audio, headless: true);
        var runner = startup.CreateRunner(engine, new HeadlessScriptHost(engine));
        if (runner is null)
        {
            Log.Info($"Headless run of {seconds:0.###} s without a script");
        }

        while (!application.IsQuitting && !startup.Shutdown.IsRequested)
        {
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (!runner.IsRunning)
                {
                    break;
                }
            }
            else if (engine.Time.UnscaledTime >= seconds)
            {
                break;
            }

            host.Step();
            audio.Update();
            backups.Tick();
        }

        return runner?.State == ScriptState.Failed ? runner.ExitCode : 0;
    }
}
