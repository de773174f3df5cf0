using Raylib_cs;
using Whisk.Desktop.Audio;
using Whisk.Desktop.Automation;
using Whisk.Desktop.Input;
using Whisk.Desktop.Rendering;
using Whisk.Desktop.Storage;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Engine;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// The game in a window: one engine frame per displayed frame at up to 60 fps, the mouse as touch, minimising as
/// application pause. Closing the window, the game quitting or a script's <c>quit</c> end it cleanly.
/// </summary>
internal static class WindowedLoop
{
    public const string Title = "Whisk";

    /// <summary>A longer frame (a drag of the window, a breakpoint) is cut short so timers do not leap ahead.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public static int Run(GameStartup startup, PreferenceBackupSchedule backups)
    {
        var window = startup.Settings.Window;

        // raylib carries on after GLFW fails to start and then crashes natively, so catch the usual cause first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("There is no display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return DesktopApp.CrashExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: everything is drawn into the canvas texture, and the window only shows a copy of it,
        // which multisampling would not smooth but would make cost more on a software renderer.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(window.Width, window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened. Is there a display? Use --headless to run without one.");
            return DesktopApp.CrashExitCode;
        }

        // Escape belongs to the game (closing panels), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        var engine = new Engine(SystemClock.Instance);
        engine.BindToCurrentThread();
        RaylibAudioBackend? device = startup.Settings.Audio.Enabled ? RaylibAudioBackend.TryOpen() : null;
        if (!startup.Settings.Audio.Enabled)
        {
            Log.Info("Audio is switched off in the settings");
        }

        IAudioBackend audio = device is null ? new SilentAudioBackend(engine.Time) : device;
        var renderer = new FrameRenderer(engine);
        try
        {
            renderer.Load();
            var application = startup.Start(engine, audio, headless: false);
            var input = new RaylibInput(engine);
            var scriptHost = new WindowScriptHost(input);
            var runner = startup.CreateRunner(engine, scriptHost);
            return Loop(engine, application, startup.Shutdown, input, scriptHost, runner, renderer, audio, backups);
        }
        finally
        {
            renderer.Unload();
            device?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(
        Engine engine,
        Platform.Services.IApplication application,
        ShutdownSignal shutdown,
        RaylibInput input,
        WindowScriptHost scriptHost,
        ScriptRunner? runner,
        FrameRenderer renderer,
        IAudioBackend audio,
        PreferenceBackupSchedule backups)
    {
        var wasMinimized = false;
        while (!Raylib.WindowShouldClose() && !application.IsQuitting && !shutdown.IsRequested)
        {
            // Only the changes count, so a script's pause is not undone by a window that was never minimised.
            var minimized = Raylib.IsWindowMinimized();
            if (minimized != wasMinimized)
            {
                engine.SetApplicationPaused(minimized);
                wasMinimized = minimized;
            }

            input.Poll();
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (runner.State == ScriptState.Failed)
                {
                    return runner.ExitCode;
                }

                if (runner.State == ScriptState.Quit)
                {
                    return 0;
                }
            }

            Screen.For(engine).Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Frame(Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));
            audio.Update();
            DesktopHaptics.Update(engine.Time.UnscaledTime);
            backups.Tick();

            renderer.ShakeOffset = DesktopHaptics.ShakeOffset;
            Raylib.BeginDrawing();
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            scriptHost.CaptureIfRequested();
            Raylib.EndDrawing();
        }

        Log.Info(application.IsQuitting ? "The game asked to quit" : shutdown.IsRequested ? "Stopped from outside" : "The window was closed");
        return 0;
    }
}
