using Whisk.Desktop.Automation;

namespace Whisk.Desktop.Tests.Automation;

public class ScriptParserTests
{
    [Theory]
    [InlineData("wait 1.5", "Wait", "", "", 1.5)]
    [InlineData("  WAIT   0  ", "Wait", "", "", 0.0)]
    [InlineData("click Canvas/MainScreen/SendButton", "Click", "Canvas/MainScreen/SendButton", "", 0.0)]
    [InlineData("click \"Canvas/Food Panel/Fish\"", "Click", "Canvas/Food Panel/Fish", "", 0.0)]
    [InlineData("click Canvas/Food Panel", "Click", "Canvas/Food Panel", "", 0.0)]
    [InlineData("press Canvas/Mic", "Press", "Canvas/Mic", "", 0.0)]
    [InlineData("release Canvas/Mic", "Release", "Canvas/Mic", "", 0.0)]
    [InlineData("say Why do cats purr?", "Say", "", "Why do cats purr?", 0.0)]
    [InlineData("hear \"recordings/sky blue.wav\"", "Hear", "recordings/sky blue.wav", "", 0.0)]
    [InlineData("SAY   \"hello  there\"  ", "Say", "", "hello  there", 0.0)]
    [InlineData("type Canvas/Input hello there", "Type", "Canvas/Input", "hello there", 0.0)]
    [InlineData("type Canvas/Input   two leading spaces", "Type", "Canvas/Input", "  two leading spaces", 0.0)]
    [InlineData("type \"Canvas/Chat Box/Input\" what's up? # not a comment", "Type", "Canvas/Chat Box/Input", "what's up? # not a comment", 0.0)]
    [InlineData("key Return", "Key", "Return", "", 0.0)]
    [InlineData("key enter", "Key", "Return", "", 0.0)]
    [InlineData("key keypadenter", "Key", "KeypadEnter", "", 0.0)]
    [InlineData("key w", "Key", "W", "", 0.0)]
    [InlineData("hold 1.5 up d", "Hold", "Up D", "", 1.5)]
    [InlineData("pause", "Pause", "", "", 0.0)]
    [InlineData("resume", "Resume", "", "", 0.0)]
    [InlineData("screenshot shots/main room.png", "Screenshot", "shots/main room.png", "", 0.0)]
    [InlineData("dump /tmp/out.json", "Dump", "/tmp/out.json", "", 0.0)]
    [InlineData("quit", "Quit", "", "", 0.0)]
    [InlineData("waitfor AdCanvas/RewardedAd", "WaitFor", "AdCanvas/RewardedAd", "", ScriptParser.DefaultWaitForSeconds)]
    [InlineData("waitfor 5 AdCanvas/RewardedAd/CloseButton", "WaitFor", "AdCanvas/RewardedAd/CloseButton", "", 5.0)]
    [InlineData("waitfor Canvas/Slot 2", "WaitFor", "Canvas/Slot 2", "", ScriptParser.DefaultWaitForSeconds)]
    [InlineData("WAITGONE 2.5 \"Canvas/Food Panel\"", "WaitGone", "Canvas/Food Panel", "", 2.5)]
    public void ValidLinesParse(string line, string verb, string argument, string text, double seconds)
    {
        var command = ScriptParser.ParseLine(line, 7);

        Assert.NotNull(command);
        Assert.Equal(new ScriptCommand(7, Enum.Parse<ScriptVerb>(verb), argument, text, seconds), command);
    }

    [Theory]
    [InlineData("net online", true)]
    [InlineData("net OFFLINE", false)]
    public void NetLinesSetTheState(string line, bool online)
    {
        var command = ScriptParser.ParseLine(line, 1)!;

        Assert.Equal(ScriptVerb.Net, command.Verb);
        Assert.Equal(online, command.Online);
    }

    [Fact]
    public void BlankLinesAndCommentsAreSkippedAndLinesKeepTheirNumbers()
    {
        const string script = "# warm up\r\n\r\nwait 1\n   # indented comment\n\t\nclick Canvas/Go\r\nquit";

        var commands = ScriptParser.Parse(script);

        Assert.Equal([(3, ScriptVerb.Wait), (6, ScriptVerb.Click), (7, ScriptVerb.Quit)], commands.Select(c => (c.Line, c.Verb)));
    }

    [Theory]
    [InlineData("jump Canvas/Go", "unknown command 'jump'")]
    [InlineData("wait", "wait needs a number of seconds")]
    [InlineData("wait soon", "not 'soon'")]
    [InlineData("wait -1", "not '-1'")]
    [InlineData("wait NaN", "not 'NaN'")]
    [InlineData("wait 1e9", "not '1e9'")]
    [InlineData("wait 1,5", "not '1,5'")]
    [InlineData("click", "click needs an element path")]
    [InlineData("press \"\"", "press needs an element path")]
    [InlineData("type Canvas/Input", "type needs an element path and the text")]
    [InlineData("type", "type needs an element path and the text")]
    [InlineData("type \"Canvas/Input hello", "no closing quote")]
    [InlineData("key", "key needs one key name")]
    [InlineData("say", "say needs the words the player says")]
    [InlineData("hear", "hear needs a WAV file")]
    [InlineData("say \"\"", "say needs the words the player says")]
    [InlineData("key Return Escape", "key needs one key name")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("hold Up", "hold needs seconds and at least one key name")]
    [InlineData("hold 2 Hyper", "unknown key 'Hyper'")]
    [InlineData("net maybe", "net takes online or offline, not 'maybe'")]
    [InlineData("net", "net takes online or offline")]
    [InlineData("quit now", "quit takes no argument")]
    [InlineData("pause 3", "pause takes no argument")]
    [InlineData("dump", "dump needs a file name")]
    [InlineData("waitfor", "waitfor needs an element path")]
    [InlineData("waitgone 0 Canvas/Go", "not '0'")]
    [InlineData("waitfor 1e9 Canvas/Go", "not '1e9'")]
    [InlineData("screenshot", "screenshot needs a file name")]
    public void BadLinesNameTheirLineAndExitWithTwo(string line, string message)
    {
        var script = $"wait 0\n# fine so far\n{line}\nquit";

        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));

        Assert.Equal(3, error.Line);
        Assert.Equal(2, error.ExitCode);
        Assert.StartsWith("Script line 3: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingScriptFileIsAScriptError()
    {
        var path = Path.Combine(Path.GetTempPath(), $"whisk-no-such-script-{Guid.NewGuid():N}.txt");

        var error = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(path));

        Assert.Equal(2, error.ExitCode);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
}
