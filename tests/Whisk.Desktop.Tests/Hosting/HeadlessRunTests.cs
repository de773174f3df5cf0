using System.Text.Json;

namespace Whisk.Desktop.Tests.Hosting;

public class HeadlessRunTests
{
    [Fact]
    public void ScriptedRunWritesTheDumpAndLeavesDataInTheDataDirectory()
    {
        using var run = new WhiskProcess();

        const string apiKey = "sk-never-in-a-dump-0451";
        var result = run.RunScript("# a short visit\n" + WhiskProcess.FirstLaunch + "wait 1\ndump out/state.json\nquit\n", "--headless", $"--Proxy:ApiKey={apiKey}");

        Assert.True(result.ExitCode == 0, result.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(run.PathOf("out/state.json")));
        var root = dump.RootElement;
        foreach (var key in new[] { "gameTime", "realtime", "frame", "activeScene", "activeObjects", "labels", "inputFields",
                                    "preferences", "companion", "analyticsEvents", "spokenTexts", "logTail" })
        {
            Assert.True(root.TryGetProperty(key, out _), $"The dump has no '{key}'.");
        }

        Assert.True(root.GetProperty("realtime").GetDouble() >= 1.0);
        Assert.Equal("Main", root.GetProperty("activeScene").GetString());
        Assert.Contains("Canvas", root.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()));

        // Headless frames are virtual: a second of game is sixty steps, however fast the machine.
        var steps = root.GetProperty("gameTime").GetDouble() * 60;
        Assert.InRange(root.GetProperty("frame").GetInt64(), steps - 1, steps + 1);

        Assert.True(File.Exists(Path.Combine(run.DataDirectory, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(run.DataDirectory, "prefs.db.bak")), "The preferences are backed up at exit.");
        var log = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDirectory, "logs"), "whisk-*.log"));
        var logText = File.ReadAllText(log);
        Assert.Contains("Scene 'Main' loaded", logText, StringComparison.Ordinal);
        Assert.DoesNotContain(apiKey, logText, StringComparison.Ordinal);
        Assert.DoesNotContain(apiKey, root.GetRawText(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait 0.2\n", 0, "Script finished")]
    [InlineData("wait 0.1\n\nfly away\nquit\n", 2, "Script line 3: unknown command 'fly'")]
    [InlineData("wait 0.1\nwait later\n", 2, "Script line 2: wait takes seconds")]
    [InlineData("wait 0.1\nclick Canvas/NoSuchButton\nquit\n", 3, "Script line 2: no object at 'Canvas/NoSuchButton'")]
    [InlineData("wait 0.1\nsay hello Mira\nquit\n", 0, "\"hello Mira\" waits for the next one")]
    public void ScriptOutcomeIsTheExitCode(string script, int exitCode, string logged)
    {
        using var run = new WhiskProcess();

        var result = run.RunScript(script, "--headless");

        Assert.True(result.ExitCode == exitCode, result.ToString());
        Assert.Contains(logged, result.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--bogus" }, 2, "Unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--width", "huge" }, 2, "--width takes a whole number")]
    [InlineData(new[] { "--headless", "--script", "missing.txt" }, 2, "cannot read the script")]
    [InlineData(new[] { "--headless", "--seconds", "0.5" }, 0, "Headless run of 0.5 s without a script")]
    public void CommandLineIsCheckedBeforeTheGameStarts(string[] args, int exitCode, string message)
    {
        using var run = new WhiskProcess();

        var result = run.Run([.. args, "--data-dir", run.DataDirectory]);

        Assert.True(result.ExitCode == exitCode, result.ToString());
        Assert.Contains(message, result.StandardError, StringComparison.Ordinal);
    }
}
