/*
 * Compares a game's start-up, first answer and peak memory with small baselines by launching child
 * processes and printing one table row per figure. The same entry point serves parent and child: a
 * bare-window or hello argument makes the process a baseline, and anything else makes it the
 * parent that measures. The parent sets up a temporary work directory, and the nested class starts
 * the children there, feeding the game numbered script files and reading results from standard
 * error, from elapsed time or from /proc. Timing of questions depends on script line numbers, so
 * the script text and the counted lines must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Whisk.Bench;

/// <summary>
/// <c>./whisk bench start [--runs N] [--rows frame,headless,question,memory] [--game PATH/Whisk.dll]</c>: the game as a player meets it, as whole processes,
/// each figure beside its baseline in the same run, runs taken in turns (A B A B ...) so a drifting machine moves
/// both alike: process start to the first frame in a window (a bare raylib window), headless start to quit (a
/// hello world), the first question's send to speech (the later questions of the same run), and the peak memory
/// of a 20 s windowed run through the consent screens to the room (a bare window holding a 1080×1920 texture with
/// the audio device open). Windowed rows get a virtual display when there is none.
/// </summary>
internal static partial class StartBench
{
    /// <summary>
    /// Written to standard error by the bare window and searched for by the parent, so both sides
    /// have to use this one constant.
    /// </summary>
    private const string FirstFrameLine = "first frame drawn";

    /// <summary>
    /// Must not exceed the number of texts below, and must be at least 2, because the later
    /// questions are the first one's baseline.
    /// </summary>
    private const int QuestionCount = 4;

    /// <summary>Thinking shows at the send and goes when she starts to speak; then a pause for the answer to be heard.</summary>
    private const string Answered = "waitfor Canvas/ThinkingScreen\nwaitgone 30 Canvas/ThinkingScreen\nwait 6\n";

    /// <summary>
    /// The bare window holds for this long, while the game's script waits only for what is left
    /// after reaching the room: 20 - 8 = 12 seconds.
    /// </summary>
    private const double MemoryRunSeconds = 20;

    /// <summary>About how long the consent screens, the loading and the entrance take, so the whole run lasts 20 s.</summary>
    private const double MemoryToRoomSeconds = 8;

    /// <summary>
    /// Each text is pasted into a script line, so it must not contain a line break; one would shift
    /// the line numbers the timings are looked up by.
    /// </summary>
    private static readonly string[] QuestionTexts =
    [
        "What do you like to do on rainy days?",
        "Which games do you like best?",
        "What is your favourite colour?",
        "Do you like music?",
    ];

    /// <summary>
    /// The first argument is the bench's own name, so a child mode or an option starts at index 1.
    /// The result is the process exit code.
    /// </summary>
    public static int Run(string[] args, Func<string[], string, int, int> option)
    {
        // The child modes return before the display check and the table, so a baseline process
        // does nothing beyond its own small job.
        if (args.Length > 1)
        {
            switch (args[1])
            {
                case "bare-window":
                    return BareWindow(hold: args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0);
                case "hello":
                    Console.WriteLine("hello");
                    return 0;
            }
        }

        // This covers the whole command, whichever rows are asked for. The relaunched process
        // finds DISPLAY set by xvfb-run, so it does not come through here again, and its exit code
        // is passed on.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // The window rows need a display: the same command again on a virtual one.
            var again = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
            // The arguments are handed on whole, including the leading bench name, so the second
            // process parses exactly the same command.
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", typeof(StartBench).Assembly.Location, .. args])
            {
                again.ArgumentList.Add(a);
            }

            using var process = Process.Start(again)!;
            process.WaitForExit();
            return process.ExitCode;
        }

        var runs = option(args, "--runs", 5);
        // A trailing --game with no value after it falls back to the default path. A given path is
        // made absolute because the children run with the work directory as their current one.
        var at = Array.IndexOf(args, "--game");
        // By default the game as ./whisk run starts it, from its own project's output with its ahead-of-time images.
        var game = at >= 0 && at + 1 < args.Length
            ? Path.GetFullPath(args[at + 1])
            : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Whisk.Desktop", "bin", "Release", "net10.0", "Whisk.dll"));
        var rowsAt = Array.IndexOf(args, "--rows");
        // Names are compared exactly after a plain split on commas, so spaces are not trimmed and
        // a name that matches no row simply selects nothing.
        var rows = rowsAt >= 0 && rowsAt + 1 < args.Length ? args[rowsAt + 1].Split(',') : ["frame", "headless", "question", "memory"];
        bool Wanted(string row) => rows.Contains(row, StringComparer.Ordinal);
        // Holds the scripts, save directories and audio configuration of all children; the finally
        // block removes it even when a row throws.
        var work = Directory.CreateTempSubdirectory("whisk-start-bench-").FullName;
        try
        {
            var environment = NullAudioIfNeeded(work);
            var bench = new Children(game, work, environment);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Start-up of {game}: {runs} runs a row, taken in turns with the baseline; {Environment.ProcessorCount} CPUs, .NET {Environment.Version}"));
            Console.WriteLine();
            Console.WriteLine($"| {"figure",-44} | {"game",10} | {"baseline",10} | {"ratio",6} | {"game min-max",15} | {"baseline",-30} |");
            Console.WriteLine($"|{new string('-', 46)}|{new string('-', 12)}|{new string('-', 12)}|{new string('-', 8)}|{new string('-', 17)}|{new string('-', 32)}|");

            if (Wanted("frame"))
            {
                Row("process start -> first frame (s)", runs, bench.FirstFrame, bench.BareFirstFrame, "bare raylib window");
            }

            if (Wanted("headless"))
            {
                Row("headless start -> quit (s)", runs, bench.HeadlessQuit, bench.Hello, "hello world");
            }

            if (Wanted("question"))
            {
                QuestionRow(runs, bench);
            }

            if (Wanted("memory"))
            {
                // Each round takes about 40 seconds, 20 for the game and 20 for the bare window,
                // so this row does half the rounds: 5 runs become 2, and 1 still gives 1.
                MemoryRow(Math.Max(1, runs / 2), bench);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The ratio is the median of the pairwise ratios, not the ratio of the two medians. For pairs
    /// 2/1, 6/2 and 3/3 the ratios are 2, 3 and 1, so it prints 2.00, whereas the medians 3 and 2
    /// would give 1.50. Pairing keeps each game run against the baseline run made right after it.
    /// </summary>
    private static void Row(string name, int runs, Func<double> a, Func<double> b, string baseline)
    {
        var gameValues = new List<double>();
        var baseValues = new List<double>();
        var ratios = new List<double>();
        // One uncounted run of each side, so that files not yet in the disk cache weigh on neither
        // side's figures.
        a();
        b();
        for (var i = 0; i < runs; i++)
        {
            var x = a();
            var y = b();
            gameValues.Add(x);
            baseValues.Add(y);
            ratios.Add(x / y);
        }

        Print(name, gameValues, baseValues, Median(ratios), baseline);
    }

    /// <summary>
    /// The baseline comes from inside the same process: each run gives one first-question time and
    /// the median of its later ones. Only half the rounds are made, with a minimum of one.
    /// </summary>
    private static void QuestionRow(int runs, Children bench)
    {
        var first = new List<double>();
        var later = new List<double>();
        var ratios = new List<double>();
        for (var i = 0; i < Math.Max(1, runs / 2); i++)
        {
            var times = bench.Questions();
            // With fewer than two timed questions there is nothing to compare, so the round is
            // reported and left out of all three lists.
            if (times.Count < 2)
            {
                Console.WriteLine("| first question send -> speech: the questions were not answered in this run |");
                continue;
            }

            first.Add(times[0]);
            var rest = Median(times.Skip(1).ToList());
            later.Add(rest);
            ratios.Add(times[0] / rest);
        }

        // Median, Min and Max need at least one value, so no figures are printed when every round
        // was skipped.
        if (first.Count > 0)
        {
            Print("first question send -> speech (s)", first, later, Median(ratios), "later questions of the run");
        }
    }

    /// <summary>
    /// Unlike the timed rows, this one makes no uncounted first run and divides the two medians.
    /// Medians of 300 and 100 MiB print an excess of 200 and a ratio of 3.00.
    /// </summary>
    private static void MemoryRow(int runs, Children bench)
    {
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            game.Add(bench.MemoryRun());
            bare.Add(bench.BareMemory());
        }

        var excess = Median(game) - Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {"peak MiB, 20 s in a window (excess: " + excess.ToString("0", CultureInfo.InvariantCulture) + ")",-44} | {Median(game),10:0.0} | {Median(bare),10:0.0} | {Median(game) / Median(bare),6:0.00} | {game.Min(),6:0.0}-{game.Max(),-8:0.0} | {"bare window, 1080x1920 + audio",-30} |"));
    }

    /// <summary>
    /// The min-max column covers the game's values only; the baseline shows just its median. The
    /// invariant culture keeps a decimal point whatever the machine's locale.
    /// </summary>
    private static void Print(string name, List<double> game, List<double> baseline, double ratio, string what) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name,-44} | {Median(game),10:0.000} | {Median(baseline),10:0.000} | {ratio,6:0.00} | {game.Min(),6:0.000}-{game.Max(),-8:0.000} | {what,-30} |"));

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its run order. An even count averages the middle
    /// two: 1, 2, 4, 9 gives 3. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Returns the variables to add to every child's environment, which is empty when the user has
    /// set ALSA_CONFIG_PATH or a card exists. The kernel's list puts each card's id in square
    /// brackets, so a bracket means a card; a missing list counts as none.
    /// </summary>
    private static Dictionary<string, string> NullAudioIfNeeded(string work)
    {
        var environment = new Dictionary<string, string>();
        var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : string.Empty;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")) && !cards.Contains('[', StringComparison.Ordinal))
        {
            // No sound card: the audio device opens on ALSA's null sink, as ./whisk run does.
            var conf = Path.Combine(work, "asound-null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            environment["ALSA_CONFIG_PATH"] = conf;
        }

        return environment;
    }

    /// <summary>
    /// A raylib window with nothing of the game: it says when its first frame is drawn; with <paramref name="hold"/>
    /// it keeps a 1080×1920 render texture and the audio device for that long, drawing the texture each frame.
    /// </summary>
    private static int BareWindow(double hold)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        // Stays null when hold is 0, so the first-frame baseline pays for neither the audio device
        // nor the texture.
        RenderTexture2D? canvas = null;
        if (hold > 0)
        {
            Raylib.InitAudioDevice();
            canvas = Raylib.LoadRenderTexture(1080, 1920);
        }

        var clock = Stopwatch.StartNew();
        var first = true;
        // The condition is tested after drawing, so a hold of 0 still draws exactly one frame and
        // then closes.
        do
        {
            if (canvas is { } target)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Beige);
                Raylib.EndTextureMode();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            if (canvas is { } shown)
            {
                // The negative source height flips the picture, because OpenGL keeps a render
                // texture bottom row first. The 1080×1920 texture is drawn at half size to fill
                // the 540×960 window.
                Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, 1080, -1920), new Rectangle(0, 0, 540, 960), default, 0, Color.White);
            }

            Raylib.EndDrawing();
            if (first)
            {
                // Goes to standard error since the parent throws standard output away, and comes
                // after EndDrawing so that the frame has been presented.
                Console.Error.WriteLine(FirstFrameLine);
                first = false;
            }
        }
        while (clock.Elapsed.TotalSeconds < hold);

        // The texture has to be released while the window's graphics context still exists, so this
        // comes before CloseWindow.
        if (canvas is { } loaded)
        {
            Raylib.UnloadRenderTexture(loaded);
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Groups 1 to 4 are hours, minutes, seconds and milliseconds; group 5 is the number of the
    /// script line being run.
    /// </summary>
    [GeneratedRegex(@"^(\d\d):(\d\d):(\d\d)\.(\d\d\d) DBG Script line (\d+):")]
    private static partial Regex ScriptLine();

    /// <summary>The child processes of each row, all started the same way.</summary>
    private sealed class Children(string game, string work, Dictionary<string, string> environment)
    {
        /// <summary>
        /// Path of the save that the question runs copy, null until the first of them asks for it.
        /// </summary>
        private string? _seed;
        /// <summary>
        /// One counter shared by scripts, data directories and save copies. It only goes up, so no
        /// name in the work directory is used twice.
        /// </summary>
        private int _runs;

        public double BareFirstFrame() => UntilLine(Bench("bare-window"), FirstFrameLine);

        /// <summary>The script's second line runs in the frame after the first one was drawn.</summary>
        public double FirstFrame() => UntilLine(Game(["--script", Script("wait 0.001\nquit\n")]), "Script line 2:");

        public double HeadlessQuit() => WholeRun(Game(["--headless", "--seconds", "0"]));

        public double Hello() => WholeRun(Bench("hello"));

        public double MemoryRun()
        {
            // Game gives each run a data directory of its own, so the consent screens come up
            // every time and the script can wait for their buttons.
            var script = "waitfor ConsentCanvas/ConsentForm/Card/AcceptButton\nclick ConsentCanvas/ConsentForm/Card/AcceptButton\n"
                + "waitfor Canvas/ConsentPopup/Card/AcceptButton\nclick Canvas/ConsentPopup/Card/AcceptButton\nwaitfor Room\n"
                + "waitfor Canvas/EntranceScreen/Card/EnterButton\nclick Canvas/EntranceScreen/Card/EnterButton\n"
                + string.Create(CultureInfo.InvariantCulture, $"wait {MemoryRunSeconds - MemoryToRoomSeconds}\nquit\n");
            return PeakMiB(Game(["--script", Script(script)]));
        }

        /// <summary>
        /// The duration is written in the invariant culture because the child parses it that way.
        /// </summary>
        public double BareMemory() => PeakMiB(Bench("bare-window", MemoryRunSeconds.ToString(CultureInfo.InvariantCulture)));

        /// <summary>Send to speech of each question of one headless run, in seconds, the first first.</summary>
        public List<double> Questions()
        {
            var script = new System.Text.StringBuilder("waitfor 3600 Room\nwaitfor Canvas/EntranceScreen/Card/EnterButton\nclick Canvas/EntranceScreen/Card/EnterButton\n"
                + "waitfor 20 Canvas/MainScreen/BottomBar/AskRow/QuestionField\nwait 0.5\n"
                + $"type Canvas/MainScreen/BottomBar/AskRow/QuestionField {QuestionTexts[0]}\n");
            var sendLines = new List<int>();
            script.Append("click Canvas/MainScreen/BottomBar/AskRow/SendButton\n").Append(Answered);
            sendLines.Add(7);

            // The day's reward comes up over the first answer; once claimed, the follow-up row is in reach.
            script.Append("click Canvas/DailyRewardPanel/Card/ClaimButton\nwait 1\n");
            // The number of the last line written so far: send is 7, the three answer lines are 8
            // to 10, and claiming the reward is 11 and 12.
            var line = 12;
            for (var i = 1; i < QuestionCount; i++)
            {
                script.Append("click Canvas/ResponseScreen/KeyboardButton\nwait 0.5\n")
                    .Append("type Canvas/ResponseScreen/FollowUp/Field ").Append(QuestionTexts[i]).Append('\n')
                    .Append("click Canvas/ResponseScreen/FollowUp/SendButton\n").Append(Answered);
                // The send click is the fourth of the seven lines each round adds, so the recorded
                // numbers are 16, 23 and 30. The wait that follows the thinking screen is three
                // lines further on, at 19, 26 and 33.
                sendLines.Add(line + 4);
                line += 7;
            }

            script.Append("quit\n");
            var data = ReturningSave();
            var times = new Dictionary<int, double>();
            // Started directly, not through Game, because the run needs the prepared save in place
            // of a new data directory.
            using (var process = Start(game, ["--headless", "--data-dir", data, "--script", Script(script.ToString())], redirect: true))
            {
                while (process.StandardError.ReadLine() is { } text)
                {
                    var match = ScriptLine().Match(text);
                    if (match.Success)
                    {
                        var g = match.Groups;
                        // The time of day in seconds: 00:01:02.500 becomes 62.5. Only differences
                        // between two such values are used.
                        var seconds = (int.Parse(g[1].Value, CultureInfo.InvariantCulture) * 3600) + (int.Parse(g[2].Value, CultureInfo.InvariantCulture) * 60)
                            + int.Parse(g[3].Value, CultureInfo.InvariantCulture) + (int.Parse(g[4].Value, CultureInfo.InvariantCulture) / 1000.0);
                        times[int.Parse(g[5].Value, CultureInfo.InvariantCulture)] = seconds;
                    }
                }

                process.WaitForExit();
            }

            // The line after the thinking screen has gone runs in the frame after speech began.
            return sendLines.Where(s => times.ContainsKey(s) && times.ContainsKey(s + 3)).Select(s => times[s + 3] - times[s]).ToList();
        }

        /// <summary>
        /// Plays the introduction once, then hands out a fresh copy for each run. The question
        /// script claims the reward and changes its save, so working on a copy lets every run begin
        /// from the same state.
        /// </summary>
        private string ReturningSave()
        {
            if (_seed is null)
            {
                // A player who has been through consent and the introduction once, made by playing it.
                _seed = Path.Combine(work, "seed");
                var onboarding = "waitfor ConsentCanvas/ConsentForm/Card/AcceptButton\nclick ConsentCanvas/ConsentForm/Card/AcceptButton\n"
                    + "waitfor Canvas/ConsentPopup/Card/AcceptButton\nclick Canvas/ConsentPopup/Card/AcceptButton\nwaitfor Room\n"
                    + "waitfor Canvas/EntranceScreen/Card/EnterButton\nclick Canvas/EntranceScreen/Card/EnterButton\nwait 1.2\n"
                    + "type Canvas/OnboardingScreen/NamePage/Card/NameField Sam\nclick Canvas/OnboardingScreen/NamePage/Card/NextButton\nwait 1.2\n"
                    + "click Canvas/OnboardingScreen/AgePage/Card/NextButton\nwait 1.2\nclick Canvas/OnboardingScreen/AvatarPage/Card/Avatars/Avatar2\nwait 0.3\n"
                    + "click Canvas/OnboardingScreen/AvatarPage/Card/NextButton\nwait 1.2\nclick Canvas/OnboardingScreen/IntrestPage/Card/Intrests/Intrest6\n"
                    + "click Canvas/OnboardingScreen/IntrestPage/Card/NextButton\nwait 2\nquit\n";
                // In real time: the start scene's consent answer comes from a thread of its own.
                using var process = Start(game, ["--headless", "--data-dir", _seed, "--script", Script(onboarding)], redirect: true);
                // Read to the end before waiting for the exit; a child whose error pipe filled up
                // would otherwise block and never finish.
                var log = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    // Shows at most the last 2000 characters: a log of 5000 starts at 3000, and
                    // one of 300 is shown whole.
                    Console.Error.WriteLine($"The introduction could not be played through (exit {process.ExitCode}):\n{log[Math.Max(0, log.Length - 2000)..]}");
                }
            }

            var copy = Path.Combine(work, $"save-{++_runs}");
            Directory.CreateDirectory(copy);
            // Lock files belong to the process that made the seed, so they are not carried over.
            // Only files directly in the directory are copied.
            foreach (var file in Directory.GetFiles(_seed).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }

            return copy;
        }

        private Process Game(string[] args) => Start(game, ["--data-dir", Path.Combine(work, $"data-{++_runs}"), .. args], redirect: true);

        /// <summary>
        /// Runs this same assembly again, with the bench name first so that the mode lands at index
        /// 1, where Run looks for it.
        /// </summary>
        private Process Bench(params string[] args) => Start(typeof(StartBench).Assembly.Location, ["start", .. args], redirect: true);

        private string Script(string text)
        {
            var path = Path.Combine(work, $"script-{++_runs}.txt");
            File.WriteAllText(path, text);
            return path;
        }

        /// <summary>
        /// The given variables are added to the inherited environment. With redirect on, the caller
        /// must read standard error to its end, or a talkative child can block on a full pipe; the
        /// caller also disposes the process.
        /// </summary>
        private Process Start(string dll, string[] args, bool redirect)
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = redirect, RedirectStandardOutput = redirect, WorkingDirectory = work };
            info.ArgumentList.Add(dll);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            foreach (var (key, value) in environment)
            {
                info.Environment[key] = value;
            }

            var process = Process.Start(info)!;
            if (redirect)
            {
                // Output is read and dropped, which keeps the standard output pipe from filling
                // and stalling the child.
                process.OutputDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
            }

            return process;
        }

        /// <summary>
        /// The process is already running when it is passed in, so the clock starts just after
        /// launch, for the game and its baseline alike.
        /// </summary>
        private static double UntilLine(Process process, string marker)
        {
            var clock = Stopwatch.StartNew();
            // Not a number marks a run in which the marker has not been seen, and lets only its
            // first appearance set the time.
            var at = double.NaN;
            using (process)
            {
                // Reading goes on after the marker until the child closes the stream, so it has
                // ended before the next run starts and cannot disturb it.
                while (process.StandardError.ReadLine() is { } text)
                {
                    if (double.IsNaN(at) && text.Contains(marker, StringComparison.Ordinal))
                    {
                        at = clock.Elapsed.TotalSeconds;
                    }
                }

                process.WaitForExit();
            }

            return at;
        }

        private static double WholeRun(Process process)
        {
            var clock = Stopwatch.StartNew();
            using (process)
            {
                // Returns when the child closes its error stream; the exit wait after it makes the
                // measured time cover the whole process.
                process.StandardError.ReadToEnd();
                process.WaitForExit();
            }

            return clock.Elapsed.TotalSeconds;
        }

        /// <summary>The high-water mark of the process's resident memory, read until it exits.</summary>
        private static double PeakMiB(Process process)
        {
            using (process)
            {
                var status = $"/proc/{process.Id}/status";
                var peak = 0L;
                // Drained on another thread because this one is busy polling; without it a full
                // pipe could hold the child up.
                var drain = Task.Run(() => process.StandardError.ReadToEnd());
                // The kernel keeps VmHWM as a running maximum, so a poll every 20 ms does not lose
                // a short spike between readings. Only growth after the last reading goes unseen.
                while (!process.HasExited)
                {
                    try
                    {
                        foreach (var text in File.ReadLines(status))
                        {
                            if (text.StartsWith("VmHWM:", StringComparison.Ordinal))
                            {
                                // Cuts off the six-character label, the padding and the unit:
                                // "VmHWM:  204800 kB" gives 204800, which the division by 1024 at
                                // the end turns into 200 MiB.
                                peak = Math.Max(peak, long.Parse(text.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture));
                            }
                        }
                    }
                    catch (IOException)
                    {
                        // The status file disappears with the process, which can happen between
                        // the exit check and the read. The highest value read so far is then the
                        // result.
                        break;
                    }

                    Thread.Sleep(20);
                }

                drain.Wait();
                process.WaitForExit();
                return peak / 1024.0;
            }
        }
    }
}
