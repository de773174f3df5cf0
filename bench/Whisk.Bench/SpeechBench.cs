using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Bench;

/// <summary>
/// <c>./whisk bench speech [--rounds N] [--micro]</c>: how soon an answer is heard, and what the frame in which it
/// starts costs. The real main scene runs headless with the real synthesiser; an answer of 50, 200, 1000 and 4000
/// characters is handed to the companion's voice with the thinking screen up, as the question path does, and the
/// frames are stepped back to back on a clock that follows real time. Measured per length: answer handed over →
/// the first frame that plays it (its first sample goes out), the logic of that frame, and the slowest of the
/// second that follows. The baseline is libespeak-ng on its own, in a child process so nothing of the game's use
/// of the library is shared: espeak_Synth called → its first samples. <c>--micro</c> adds BenchmarkDotNet's
/// measurements of the lip-sync envelope and the first chunk.
/// </summary>
internal static class SpeechBench
{
    private const string RawFlag = "--raw";

    private static readonly int[] Lengths = [50, 200, 1000, 4000];

    private static readonly string Prose =
        "Cats sleep for most of the day because their ancestors hunted at dawn and dusk. Resting saves energy for " +
        "short bursts of speed. So when your cat naps all afternoon, it is simply getting ready for an exciting " +
        "evening adventure. Whiskers help them feel the width of a gap, and a purr can mean many things: comfort, " +
        "hello, or please feed me now. ";

    public static int Run(string[] args, Func<string[], string, int, int> option)
    {
        var rounds = option(args, "--rounds", 15);
        if (args.Contains(RawFlag))
        {
            return RawEspeak.Run(rounds);
        }

        var baseline = RawBaseline(rounds);
        if (baseline is null)
        {
            return 1;
        }

        var game = MeasureGame(rounds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Speech, answer handed over -> first sample played: the main scene headless with libespeak-ng; median of {rounds} rounds per length; {Environment.ProcessorCount} CPUs, .NET {Environment.Version}"));
        Console.WriteLine();
        Console.WriteLine("| figure | characters | Whisk ms | baseline ms | ratio |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var length in Lengths)
        {
            var (whiskFirst, _, _) = game[length];
            var (rawFirst, _) = baseline[length];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| answer → first sample (baseline: raw libespeak first samples) | {length} | {whiskFirst:0.00} | {rawFirst:0.00} | {whiskFirst / rawFirst:0.0}× |"));
        }

        foreach (var length in Lengths)
        {
            var (_, startFrame, worst) = game[length];
            var idle = game[0].StartFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| logic of the frame speech starts in (baseline: an idle frame) | {length} | {startFrame:0.000} | {idle:0.000} | {startFrame / idle:0.0}× |"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| slowest frame logic in the second after the start (baseline: an idle frame) | {length} | {worst:0.000} | {idle:0.000} | {worst / idle:0.0}× |"));
        }

        Console.WriteLine();
        Console.WriteLine("Raw libespeak-ng, the whole utterance for comparison (what speech waited for when it was synthesised whole first):");
        foreach (var length in Lengths)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {length,5} characters: {baseline[length].Whole,8:0.00} ms"));
        }

        if (args.Contains("--micro"))
        {
            SpeechMicroBench.Run();
        }

        return 0;
    }

    internal static string Text(int length)
    {
        var text = new StringBuilder();
        while (text.Length < length)
        {
            text.Append(Prose);
        }

        return text.ToString(0, length).TrimEnd();
    }

    private static Dictionary<int, (double First, double Whole)>? RawBaseline(int rounds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        if (!Environment.ProcessPath!.EndsWith("Whisk.Bench", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(typeof(SpeechBench).Assembly.Location);
        }

        foreach (var arg in new[] { "speech", RawFlag, "--rounds", rounds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine("The raw libespeak-ng baseline failed: " + output);
            return null;
        }

        var result = new Dictionary<int, (double, double)>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            result[int.Parse(parts[0], CultureInfo.InvariantCulture)] =
                (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
        }

        return result;
    }

    /// <summary>Per length: ms to the first frame that plays, that frame's logic, the slowest frame after; length 0 is idle frames.</summary>
    private static Dictionary<int, (double First, double StartFrame, double Worst)> MeasureGame(int rounds)
    {
        Constant.ResetToDefaults();
        PlayerPrefs.Use(PreferenceStore.OpenInMemory());
        PlayerPrefs.SetString(IntrestScreen.NameKey, "Sam");
        PlayerPrefs.SetString(IntrestScreen.AgeKey, "9");
        PlayerPrefs.SetInt(IntrestScreen.AvatarKey, 2);
        PlayerPrefs.SetString(IntrestScreen.IntrestKey, "MUSIC,BOOKS,");
        PlayerPrefs.SetInt(IntrestScreen.FinishedKey, 1);
        using var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Services.Set<IReachability>(new ScriptedReachability(true));
        using var tts = TextToSpeech.CreateDefault();
        engine.Services.Set(tts);
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadSceneNow(MainScene.Name);
        host.PaceRealTime = true;
        if (!host.RunUntil(() => host.Find("Canvas/EntranceScreen") is { ActiveInHierarchy: true }, 30))
        {
            throw new InvalidOperationException("The entrance screen did not come up.");
        }

        host.Click("Canvas/EntranceScreen/Card/EnterButton");
        host.RunFor(3);
        host.PaceRealTime = false;

        var bots = Bots.instance!;
        var ui = UIManager.instance!;
        var source = bots.SourceA!;
        var result = new Dictionary<int, (double, double, double)>();
        var idle = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 600; i++)
        {
            idle.Add(TimedStep(host, clock));
        }

        result[0] = (0, Median(idle), idle.Max());
        foreach (var length in Lengths)
        {
            var text = Text(length);
            var first = new List<double>();
            var startFrames = new List<double>();
            var worst = new List<double>();
            for (var round = -2; round < rounds; round++)
            {
                ui.CloseAllOpenPanels();
                ui.thinkingScreenEnable();
                host.RunFor(0.2);
                var handed = clock.Elapsed.TotalMilliseconds;
                bots.SendTheString(text);
                double frame;
                do
                {
                    frame = TimedStep(host, clock);
                    if (clock.Elapsed.TotalMilliseconds - handed > 30_000)
                    {
                        throw new InvalidOperationException($"A {length}-character answer never started.");
                    }
                }
                while (!source.IsPlaying);

                var heard = clock.Elapsed.TotalMilliseconds - handed;
                // A second of playback at 60 frames a second, the mouth following the voice.
                var after = 0.0;
                for (var i = 0; i < 60; i++)
                {
                    after = Math.Max(after, TimedStep(host, clock, HeadlessHost.DefaultFrameSeconds));
                }

                if (round >= 0)
                {
                    first.Add(heard);
                    startFrames.Add(frame);
                    worst.Add(after);
                }

                // Stopped, and given real time for the worker to let go of it before the next round.
                bots.Player.StopAll();
                host.PaceRealTime = true;
                host.RunFor(0.3);
                host.PaceRealTime = false;
            }

            result[length] = (Median(first), Median(startFrames), Median(worst));
        }

        PlayerPrefs.Use(null);
        return result;
    }

    // One frame, by default as long in game time as the real time since the previous one, so game timers run as
    // in a window while the frames follow one another with no wait between them.
    private static double TimedStep(HeadlessHost host, Stopwatch clock, float? seconds = null)
    {
        var before = clock.Elapsed.TotalMilliseconds;
        host.Step(seconds ?? (float)Math.Clamp((before - _lastStep) / 1000.0, 0.0005, 0.1));
        var after = clock.Elapsed.TotalMilliseconds;
        _lastStep = after;
        return after - before;
    }

    private static double _lastStep;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>libespeak-ng on its own: synchronous synthesis, the time from espeak_Synth to its first samples and to its end.</summary>
    private static class RawEspeak
    {
        private const string Library = "libespeak-ng.so.1";

        private static long _first;

        // Kept alive for the library's sake.
        private static readonly SynthCallback Callback = OnSamples;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate int SynthCallback(IntPtr wav, int samples, IntPtr events);

        public static int Run(int rounds)
        {
            if (espeak_Initialize(2, 0, IntPtr.Zero, 0x8000) <= 0)
            {
                Console.WriteLine("espeak-ng did not start");
                return 1;
            }

            espeak_SetSynthCallback(Marshal.GetFunctionPointerForDelegate(Callback));
            espeak_SetVoiceByName("en+f3");
            foreach (var length in Lengths)
            {
                var bytes = Encoding.UTF8.GetBytes(Text(length) + "\0");
                var first = new List<double>();
                var whole = new List<double>();
                for (var round = -2; round < rounds; round++)
                {
                    _first = 0;
                    var start = Stopwatch.GetTimestamp();
                    espeak_Synth(bytes, (UIntPtr)bytes.Length, 0, 1, 0, 1 | 0x10, IntPtr.Zero, IntPtr.Zero);
                    var end = Stopwatch.GetTimestamp();
                    if (round >= 0)
                    {
                        first.Add(Stopwatch.GetElapsedTime(start, _first).TotalMilliseconds);
                        whole.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                    }
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{length} {Median(first):0.000} {Median(whole):0.000}"));
            }

            return 0;
        }

        private static int OnSamples(IntPtr wav, int samples, IntPtr events)
        {
            if (_first == 0 && samples > 0)
            {
                _first = Stopwatch.GetTimestamp();
            }

            return 0;
        }

        [DllImport(Library)]
        private static extern int espeak_Initialize(int output, int bufferMs, IntPtr path, int options);

        [DllImport(Library)]
        private static extern void espeak_SetSynthCallback(IntPtr callback);

        [DllImport(Library)]
        private static extern int espeak_SetVoiceByName([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(Library)]
        private static extern int espeak_Synth(byte[] text, UIntPtr size, uint position, int positionType, uint endPosition, uint flags, IntPtr uniqueId, IntPtr userData);
    }
}
