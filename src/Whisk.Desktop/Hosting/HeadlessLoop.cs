using System.Diagnostics;
using Whisk.Desktop.Automation;
using Whisk.Desktop.Storage;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// Runs the game with no window, no GPU and no sound: 1/60 s virtual frames, the calendar clock moving with them
/// from the real start time. By default the frames keep pace with real time, so an answer from the network or a
/// synthesised sentence arrives at the game time it would in a window; with <c>fast</c> they run as fast as the
/// machine allows (for scripts that wait on nothing outside the game). Ends when the script ends (or quits), when the game
/// quits, or after the given seconds when there is no script.
/// </summary>
internal static class HeadlessLoop
{
    public static int Run(GameStartup startup, double seconds, PreferenceBackupSchedule backups, bool fast = false)
    {
        var realTime = Stopwatch.StartNew();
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
            if (!fast)
            {
                var ahead = engine.Time.UnscaledTime - realTime.Elapsed.TotalSeconds;
                if (ahead > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        return runner?.State == ScriptState.Failed ? runner.ExitCode : 0;
    }
}
