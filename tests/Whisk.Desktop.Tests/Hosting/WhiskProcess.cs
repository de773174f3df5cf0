using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Whisk.Desktop.Tests.Hosting;

/// <summary>
/// Runs the built game (Whisk.dll, copied next to the tests) as its own process in a fresh temporary folder that
/// is both its working directory and its data directory, so nothing touches the user's data.
/// </summary>
internal sealed class WhiskProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>What a player does from launching a fresh save to the main scene: the consent form, then the terms.</summary>
    public const string FirstLaunch = """
        waitfor ConsentCanvas/ConsentForm/Card/AcceptButton
        click ConsentCanvas/ConsentForm/Card/AcceptButton
        waitfor Canvas/ConsentPopup/Card/AcceptButton
        click Canvas/ConsentPopup/Card/AcceptButton
        waitfor Room

        """;

    /// <summary>A save that has answered both: nothing to tap until the main scene is there.</summary>
    // The start scene waits for the consent service, which answers from its own thread in real time; under --fast a
    // minute of game time can pass in a few milliseconds, so the wait is counted generously in game time.
    public const string ReturningLaunch = "waitfor 3600 Room\n";

    /// <summary>Marks a seeded save as one whose player already answered the consent form and the terms.</summary>
    public static void SeedAnsweredConsent(Whisk.Platform.Storage.PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(Whisk.Platform.Services.Consent.LocalConsentService.ChoiceKey, "Accepted");
        store.SetString(Whisk.Game.Services.Startup.UiHandlingOfSprites.ConsentKey, "true");
    }

    public WhiskProcess() => Directory = System.IO.Directory.CreateTempSubdirectory("whisk-run-").FullName;

    public string Directory { get; }

    public string DataDirectory => Path.Combine(Directory, "data");

    public string PathOf(string name) => Path.Combine(Directory, name);

    /// <summary>Writes <paramref name="script"/> to script.txt and runs the game with it and <paramref name="extraArgs"/>.</summary>
    public Result RunScript(string script, params string[] extraArgs)
    {
        File.WriteAllText(PathOf("script.txt"), script);
        return Run(["--data-dir", DataDirectory, "--script", "script.txt", .. extraArgs]);
    }

    public Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var running = Start(args, environment);
        return running.WaitForExit();
    }

    /// <summary>Starts the game and returns while it runs, for tests that signal, kill or race it.</summary>
    public Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Whisk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return new Running(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started."));
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a process we killed; the temp folder is cleaned up by the system.
        }
    }

    /// <summary>A game process still running; disposing it kills what is left of it.</summary>
    internal sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stdout;
        private readonly StringBuilder _stderr = new();

        public Running(Process process)
        {
            _process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (_stderr)
                    {
                        _stderr.AppendLine(e.Data);
                    }
                }
            };
            process.BeginErrorReadLine();
        }

        public string StandardError
        {
            get
            {
                lock (_stderr)
                {
                    return _stderr.ToString();
                }
            }
        }

        /// <summary>Waits until the game has logged <paramref name="fragment"/>.</summary>
        public void WaitForLog(string fragment)
        {
            var deadline = Stopwatch.StartNew();
            while (!StandardError.Contains(fragment, StringComparison.Ordinal))
            {
                if (_process.HasExited || deadline.Elapsed > Timeout)
                {
                    throw new TimeoutException($"Whisk never logged '{fragment}' (exited: {_process.HasExited}).\n{StandardError}");
                }

                Thread.Sleep(20);
            }
        }

        /// <summary>Sends a signal by name (STOP, CONT, TERM) through kill(1).</summary>
        public void Signal(string name)
        {
            var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
            kill.ArgumentList.Add("-" + name);
            kill.ArgumentList.Add(_process.Id.ToString(CultureInfo.InvariantCulture));
            using var sent = Process.Start(kill) ?? throw new InvalidOperationException("kill could not be started.");
            sent.WaitForExit();
            Assert.True(sent.ExitCode == 0, $"kill -{name} failed");
        }

        /// <summary>SIGKILL: the process gets no chance to tidy anything.</summary>
        public Result Kill()
        {
            _process.Kill();
            return WaitForExit();
        }

        public Result WaitForExit()
        {
            if (!_process.WaitForExit(Timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"Whisk did not exit within {Timeout.TotalSeconds} s.\n{StandardError}");
            }

            // The argument-less wait also drains the redirected standard error.
            _process.WaitForExit();
            return new Result(_process.ExitCode, _stdout.Result, StandardError);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }

    internal sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{StandardError}\n--- stdout ---\n{StandardOutput}";
    }
}
