using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Whisk.Desktop.Gallery;
using Whisk.Desktop.Rendering;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Bench;

/// <summary>
/// <c>./whisk bench frames [--frames N]</c>: the cost of one frame of the main screen with the companion, in a
/// 540×960 window as the game opens it (the canvas drawn at the window's size), with the frame rate unlocked:
/// the logic (one engine frame) and the drawing (the scene, the interface and the buffer swap) are
/// timed apart, per scenario, and summarised as median, 95th percentile and the frame rate their sum allows.
/// The baseline is measured in the same run: a bare cleared frame of the same window, which every drawing row
/// is also given as a ratio of. Each row also says what the frame cost in CPU time, all threads together and
/// the drawing thread alone: on a shared machine the wall clock swings with the neighbours' load, the work
/// done much less.
/// </summary>
internal static class FrameBench
{
    private const int Warmup = 120;

    public static int Run(string[] args, Func<string[], string, int, int> option)
    {
        var frames = option(args, "--frames", 900);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The frame benchmark draws in a window; run it as ./whisk bench frames (it uses a virtual display).");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Whisk frame bench");
        Raylib.SetTargetFPS(0);
        try
        {
            using var session = GallerySession.Start();
            var renderer = "OpenGL " + Rlgl.GetVersion();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Main screen at 540x960 ({renderer}; {Environment.ProcessorCount} CPUs, .NET {Environment.Version}); {frames} frames per row after {Warmup} warm-up frames"));
            Console.WriteLine($"{"scenario",-36} {"logic median",13} {"logic p95",10} {"draw median",12} {"draw p95",9} {"x bare",7} {"frame fps",10} {"cpu/frame",10} {"main/frame",11}");

            var bare = MeasureBare(frames);
            Measure(session, "idle", frames, bare, _ => { });
            Measure(session, "talking (lip-sync)", frames, bare, s => s.Speak());
            Measure(session, "dancing", frames, bare, s => s.State(AnimationType.Dancing));
            Measure(session, "juggling with the balls", frames, bare, s =>
            {
                s.State(AnimationType.Juggling);
                s.Show(PropKind.JugglingBalls);
            });
            Measure(session, "asleep in the dark, Z's", frames, bare, s =>
            {
                s.Light(false);
                s.Trigger("sleep");
                s.Play(EffectKind.SleepZ);
            });
            Measure(session, "chat, 4 bubbles", frames, bare, _ => OpenChat(session, 4));
            Measure(session, "chat, 200 bubbles, wheel each frame", frames, bare, _ => ScrollLongChat(session));
            TextBench.Run(frames);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>What a frame costs that only clears the window: the floor under every other row.</summary>
    private static double MeasureBare(int frames)
    {
        var draw = new double[frames];
        var clock = new Stopwatch();
        var cpu = TimeSpan.Zero;
        var main = 0L;
        for (var i = -Warmup; i < frames; i++)
        {
            if (i == 0)
            {
                cpu = Process.GetCurrentProcess().TotalProcessorTime;
                main = MainThreadNanoseconds();
            }

            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Letterbox.BarColor);
            Raylib.EndDrawing();
            if (i >= 0)
            {
                draw[i] = clock.Elapsed.TotalMilliseconds;
            }
        }

        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        var mainPerFrame = (MainThreadNanoseconds() - main) / 1e6 / frames;
        Array.Sort(draw);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"bare cleared window (baseline)",-36} {"",24} {Median(draw),9:0.00} ms {P95(draw),6:0.00} ms {1.0,6:0.0}x {1000.0 / Median(draw),10:0} {cpuPerFrame,7:0.0} ms {mainPerFrame,8:0.0} ms"));
        return Median(draw);
    }

    private static void Measure(GallerySession session, string name, int frames, double bare, Action<GalleryStage> setup)
    {
        session.Stage.Reset();
        session.Host.RunFor(GallerySession.SettleSeconds);
        setup(session.Stage);
        var logic = new double[frames];
        var draw = new double[frames];
        var clock = new Stopwatch();
        var cpu = TimeSpan.Zero;
        var main = 0L;
        for (var i = -Warmup; i < frames; i++)
        {
            if (i == 0)
            {
                cpu = Process.GetCurrentProcess().TotalProcessorTime;
                main = MainThreadNanoseconds();
            }

            clock.Restart();
            session.Host.Step();
            var afterLogic = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            session.Renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            var total = clock.Elapsed.TotalMilliseconds;
            if (i >= 0)
            {
                logic[i] = afterLogic;
                draw[i] = total - afterLogic;
            }
        }

        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        var mainPerFrame = (MainThreadNanoseconds() - main) / 1e6 / frames;
        Array.Sort(logic);
        Array.Sort(draw);
        var frameMedian = Median(logic) + Median(draw);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-36} {Median(logic),10:0.000} ms {P95(logic),7:0.000} ms {Median(draw),9:0.00} ms {P95(draw),6:0.00} ms {Median(draw) / bare,6:0.0}x {1000.0 / frameMedian,10:0} {cpuPerFrame,7:0.0} ms {mainPerFrame,8:0.0} ms"));
    }

    /// <summary>The chat screen open with <paramref name="bubbles"/> bubbles of both kinds, a few of them long enough to wrap.</summary>
    private static Whisk.Game.ChatScreen.Frame OpenChat(GallerySession session, int bubbles)
    {
        var ui = Whisk.Game.Screens.UIManager.instance!;
        ui.EnableChatScreen();
        session.Host.RunFor(1.2);
        var screen = session.Host.Get("Canvas/" + Whisk.Game.Screens.ScreensLayout.ChatName);
        var frame = screen.GetComponent<Whisk.Game.ChatScreen.GUIChatController>()!.frameChat!;

        // Each row starts from an empty column, whatever an earlier row left in it.
        foreach (var made in frame.intantiated)
        {
            made.SetActive(false);
            made.Destroy();
        }

        frame.intantiated.Clear();
        for (var i = 0; i < bubbles; i++)
        {
            var text = i % 7 == 0
                ? "A longer message that goes on for a while, so that it wraps over several lines of its bubble, number " + i.ToString(CultureInfo.InvariantCulture)
                : "Message " + i.ToString(CultureInfo.InvariantCulture);
            frame.AddChatMessage(text, i % 2 == 0 ? "user" : "assistant");
        }

        frame.DeleteAnimationMessage();
        session.Host.RunFor(0.5);
        return frame;
    }

    /// <summary>
    /// The chat screen after a long run: 200 bubbles, and the wheel turning every frame so the column is
    /// scrolled, clipped and drawn anew each time.
    /// </summary>
    private static void ScrollLongChat(GallerySession session)
    {
        OpenChat(session, 200);
        var path = "Canvas/" + Whisk.Game.Screens.ScreensLayout.ChatName + "/Phone/MobileScreen/ChatView";
        var at = session.Host.CentreOf(path);
        var step = 0;
        session.Host.Get(path).AddComponent<Wheel>().turn = () =>
            session.Host.Engine.Ui.QueuePointer(Whisk.Platform.Ui.PointerEventKind.Scroll, at, (step++ / 60) % 2 == 0 ? 1f : -1f);
    }

    /// <summary>Turns the wheel once a frame, as a player scrolling through the conversation would.</summary>
    private sealed class Wheel : Whisk.Platform.Engine.Component
    {
        public Action? turn;

        protected override void Update() => turn?.Invoke();
    }

    /// <summary>
    /// Time this thread has run on a CPU: the drawing calls, and the software renderer's own work done on the
    /// caller's thread; -1 where the system does not tell.
    /// </summary>
    private static long MainThreadNanoseconds()
    {
        try
        {
            return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double P95(double[] sorted) => sorted[(int)(sorted.Length * 0.95)];
}
