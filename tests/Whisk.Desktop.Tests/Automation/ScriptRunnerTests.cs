using System.Text.Json;
using Whisk.Desktop.Automation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Tests.Automation;

[Collection(EngineStateCollection.Name)]
public sealed class ScriptRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-runner-").FullName;

    public ScriptRunnerTests()
    {
        PlayerPrefs.Use(null);
        DumpSections.Clear();
    }

    public void Dispose()
    {
        PlayerPrefs.Use(null);
        DumpSections.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ClickAndTypeReachTheInterfaceThroughThePointer()
    {
        using var scene = new ScriptScene();

        var runner = scene.Run("click Canvas/Go\ntype Canvas/Name  Whisk fan\nkey Return\nquit");

        Assert.Equal(ScriptState.Quit, runner.State);
        Assert.Equal(1, scene.Clicks);
        Assert.Equal(" Whisk fan", scene.Name.Text);
        Assert.Equal([" Whisk fan"], scene.EndEdits);
        Assert.False(scene.Name.IsFocused);
    }

    [Fact]
    public void AKeyAfterAClickLandsAfterIt()
    {
        using var scene = new ScriptScene();

        // The click's release and the key go out in the same frame; the field must have focus by the time Escape comes.
        var runner = scene.Run("click Canvas/Name\nkey Escape\nquit");

        Assert.Equal(ScriptState.Quit, runner.State);
        Assert.False(scene.Name.IsFocused);
        Assert.Equal([string.Empty], scene.EndEdits);
    }

    [Fact]
    public void PressHoldsUntilReleaseAndTheyMakeAClick()
    {
        using var scene = new ScriptScene();

        scene.Run("press Canvas/Go");
        Assert.True(scene.Go.IsPointerDown);
        Assert.Equal(0, scene.Clicks);

        scene.Run("wait 0.5\nrelease Canvas/Go");
        Assert.False(scene.Go.IsPointerDown);
        Assert.Equal(1, scene.Clicks);
    }

    [Fact]
    public void KeyIsHeldForOneFrameThenReleased()
    {
        using var scene = new ScriptScene();

        scene.Run("wait 0.1\nkey W\nwait 0.1");

        var vertical = scene.Probe.Vertical;
        Assert.Equal(1, vertical.Count(v => v == 1f));
        Assert.Equal(0f, vertical[^1]);
    }

    [Fact]
    public void HoldKeepsTheKeysDownForItsSecondsThenLetsGo()
    {
        using var scene = new ScriptScene();

        scene.Run("hold 0.5 W\nwait 0.1");

        var vertical = scene.Probe.Vertical;
        var held = vertical.Count(v => v == 1f);
        Assert.InRange(held, 28, 32);
        Assert.Equal(0f, vertical[^1]);
    }

    [Fact]
    public void ClickOnAWorldObjectLandsOnItThroughTheMainCamera()
    {
        using var scene = new ScriptScene();

        scene.Run("click Whisk");

        var (kind, at) = Assert.Single(scene.WorldPointer, e => e.Kind == PointerEventKind.Down);
        var ray = scene.Engine.Physics.MainCamera!.ScreenPointToRay(at);
        Assert.True(scene.Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal("Whisk", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void NetPauseAndResumeGoWhereThePlatformLooks()
    {
        using var scene = new ScriptScene();

        scene.Run("net offline\npause");
        Assert.False(scene.Network.IsReachable);
        Assert.True(scene.Engine.IsPaused);

        scene.Run("resume\nnet online");
        Assert.True(scene.Network.IsReachable);
        Assert.False(scene.Engine.IsPaused);
        Assert.Equal([true, false], scene.Probe.Pauses);
    }

    [Theory]
    [InlineData("click Canvas/Nowhere", "no object at 'Canvas/Nowhere'")]
    [InlineData("press Canvas/Go/Deeper", "no object at 'Canvas/Go/Deeper'")]
    [InlineData("type Canvas/Go hello", "'Canvas/Go' is not an input field")]
    [InlineData("say hello", "say needs the scripted speech recognizer")]
    [InlineData("hear question.wav", "hear needs the sound file microphone")]
    public void AMissingTargetStopsTheScriptWithThree(string line, string message)
    {
        using var scene = new ScriptScene();

        var runner = scene.Run($"wait 0.1\n{line}\npause");

        Assert.Equal(ScriptState.Failed, runner.State);
        Assert.Equal(3, runner.ExitCode);
        Assert.StartsWith("Script line 2: ", runner.Error, StringComparison.Ordinal);
        Assert.Contains(message, runner.Error, StringComparison.Ordinal);
        Assert.False(scene.Engine.IsPaused);
        Assert.True(Log.Contains(runner.Error!));
    }

    [Fact]
    public void WaitForHoldsTheScriptUntilThePathIsShownAndWaitGoneUntilItGoes()
    {
        using var scene = new ScriptScene();
        scene.Engine.Time.TimeScale = 0f;
        var hidden = scene.Host.Get("Canvas/Hidden");
        var toggle = hidden.Parent!.AddComponent<ToggleAt>();
        toggle.Set(hidden, 1.5);

        var runner = scene.Run("waitfor Canvas/Hidden\nclick Canvas/Go\nwaitgone 10 Canvas/Hidden\nquit");

        Assert.Equal(ScriptState.Quit, runner.State);
        Assert.Equal(1, scene.Clicks);
        Assert.Equal([1.5, 3.0], toggle.Toggled.Select(t => Math.Round(t * 2) / 2));
        Assert.False(hidden.ActiveInHierarchy);
        Assert.True(scene.Engine.Time.UnscaledTime >= 3.0);
    }

    [Theory]
    [InlineData("waitfor 1 Canvas/Hidden", "'Canvas/Hidden' was not shown within 1 s (it is there but hidden)")]
    [InlineData("waitfor 1 Canvas/Nowhere", "'Canvas/Nowhere' was not shown within 1 s (there is no such object)")]
    [InlineData("waitgone 1 Canvas/Go", "'Canvas/Go' was not gone within 1 s (it is still shown)")]
    public void AWaitThatRunsOutFailsTheScriptWithSix(string line, string message)
    {
        using var scene = new ScriptScene();

        var runner = scene.Run($"{line}\npause");

        Assert.Equal(ScriptState.Failed, runner.State);
        Assert.Equal(6, runner.ExitCode);
        Assert.Equal($"Script line 1: {message}.", runner.Error);
        Assert.True(scene.Engine.Time.UnscaledTime >= 1.0);
        Assert.False(scene.Engine.IsPaused);
    }

    [Fact]
    public void ScreenshotWithoutAWindowIsSkippedAndTheScriptGoesOn()
    {
        using var scene = new ScriptScene();
        var shot = Path.Combine(_dir, "shot.png");

        var runner = scene.Run($"screenshot {shot}\npause");

        Assert.Equal(ScriptState.Finished, runner.State);
        Assert.True(scene.Engine.IsPaused);
        Assert.False(File.Exists(shot));
        Assert.True(Log.Contains("screenshot skipped"));
    }

    [Fact]
    public void WaitCountsRealTimeEvenWhenTheGameClockStands()
    {
        using var scene = new ScriptScene();
        scene.Engine.Time.TimeScale = 0f;
        var path = Path.Combine(_dir, "paused.json");

        scene.Run($"wait 1\ndump {path}");

        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(dump.RootElement.GetProperty("realtime").GetDouble() >= 1.0);
        Assert.Equal(0.0, dump.RootElement.GetProperty("gameTime").GetDouble());
    }

    [Fact]
    public void DumpShowsWhatAPlayerCouldSee()
    {
        using var scene = new ScriptScene();
        PlayerPrefs.SetInt("Coins", 40);
        PlayerPrefs.SetFloat("Energy", 0.5f);
        PlayerPrefs.SetString("UserName", "Ada \"A\" Lovelace");
        scene.Animator.SetBool("isTalking", true);
        DumpSections.Register(DumpSections.SpokenTexts, () => new[] { "Hi there!" });
        DumpSections.Register("ads", () => new { Shown = 2 });
        var path = Path.Combine(_dir, "nested", "dump.json");

        var runner = scene.Run($"type Canvas/Name Ada\nwait 0.2\ndump {path}\nquit");

        Assert.Equal(ScriptState.Quit, runner.State);
        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        var root = dump.RootElement;
        Assert.Equal("Test", root.GetProperty("activeScene").GetString());
        Assert.True(root.GetProperty("frame").GetInt64() > 0);

        var active = root.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("Canvas/Go", active);
        Assert.Contains("Whisk", active);
        Assert.DoesNotContain("Canvas/Hidden", active);

        var labels = root.GetProperty("labels");
        Assert.Equal("Hello <color=#FF8A5B>friend</color>", labels.GetProperty("Canvas/Title").GetString());
        Assert.Equal("Ada", labels.GetProperty("Canvas/Name/Text").GetString());
        Assert.False(labels.TryGetProperty("Canvas/Hidden", out _));
        Assert.Equal("Ada", root.GetProperty("inputFields").GetProperty("Canvas/Name").GetString());

        var prefs = root.GetProperty("preferences");
        Assert.Equal(("int", 40), (prefs.GetProperty("Coins").GetProperty("type").GetString(), prefs.GetProperty("Coins").GetProperty("value").GetInt32()));
        Assert.Equal(("float", 0.5), (prefs.GetProperty("Energy").GetProperty("type").GetString(), prefs.GetProperty("Energy").GetProperty("value").GetDouble()));
        Assert.Equal("Ada \"A\" Lovelace", prefs.GetProperty("UserName").GetProperty("value").GetString());

        var companion = root.GetProperty("companion");
        Assert.Equal("Whisk", companion.GetProperty("object").GetString());
        Assert.Equal("Talk", companion.GetProperty("state").GetString());
        Assert.True(companion.GetProperty("parameters").GetProperty("isTalking").GetBoolean());
        Assert.False(companion.GetProperty("parameters").GetProperty("wave").GetBoolean());

        Assert.Equal(0, root.GetProperty("analyticsEvents").GetArrayLength());
        Assert.Equal("Hi there!", root.GetProperty("spokenTexts")[0].GetString());
        Assert.Equal(2, root.GetProperty("sections").GetProperty("ads").GetProperty("shown").GetInt32());
        Assert.Contains(root.GetProperty("logTail").EnumerateArray(), e => e.GetString()!.Contains("Script line 3: dump", StringComparison.Ordinal));
    }

    [Fact]
    public void DumpOfAnEmptyEngineHasEveryKey()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var json = DumpWriter.Serialize(DumpWriter.Build(host.Engine));

        using var dump = JsonDocument.Parse(json);
        Assert.Equal(
            ["gameTime", "realtime", "frame", "activeScene", "applicationPaused", "activeObjects", "labels", "inputFields",
             "preferences", "companion", "analyticsEvents", "spokenTexts", "logTail", "sections"],
            dump.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, dump.RootElement.GetProperty("companion").ValueKind);
    }

    [Fact]
    public void SayIsWhatTheRecordingInProgressHearsAndBetweenRecordingsWaitsForTheNext()
    {
        using var scene = new ScriptScene();
        var recognizer = new ScriptedSpeechRecognizer();
        scene.Engine.Services.Set<ISpeechRecognizer>(recognizer);
        var heard = new List<string>();
        recognizer.Final += heard.Add;

        recognizer.Start();
        scene.Run("say what do cats dream about");
        Assert.Empty(heard);
        recognizer.Stop();

        scene.Run("say and dogs?");
        recognizer.Start();
        recognizer.Stop();
        recognizer.Start();
        recognizer.Stop();

        Assert.Equal(["what do cats dream about", "and dogs?", string.Empty], heard);
        Assert.True(ScriptRunner.UsesSpeech(ScriptParser.Parse("wait 1\nsay hi")));
        Assert.False(ScriptRunner.UsesSpeech(ScriptParser.Parse("press Canvas/Mic")));
    }

    [Fact]
    public void HearIsTheSoundFileTheRecordingInProgressHearsAndAMissingOneStopsTheScript()
    {
        using var scene = new ScriptScene();
        var dir = Directory.CreateTempSubdirectory("whisk-hear-").FullName;
        try
        {
            var wav = Path.Combine(dir, "one second.wav");
            WaveFile.Write(wav, new short[WaveFile.RecognizerRate], WaveFile.RecognizerRate);
            var heard = new List<int>();
            using var recognizer = new MicrophoneSpeechRecognizer(new FileMicrophone(), () => new CountingDecoder(heard.Add), scene.Engine.MainThread);
            scene.Engine.Services.Set<ISpeechRecognizer>(recognizer);
            var finals = 0;
            recognizer.Final += _ => finals++;

            recognizer.Start();
            scene.Run($"hear \"{wav}\"");
            recognizer.Stop();
            scene.Host.PaceRealTime = true;
            Assert.True(scene.Host.RunUntil(() => finals == 1, 30));
            var missing = scene.Run("wait 0.1\nhear nowhere.wav");

            Assert.Equal([WaveFile.RecognizerRate], heard);
            Assert.Equal(3, missing.ExitCode);
            Assert.Contains("there is no sound file 'nowhere.wav'", missing.Error, StringComparison.Ordinal);
            Assert.True(ScriptRunner.UsesSoundFiles(ScriptParser.Parse("wait 1\nhear a.wav")));
            Assert.False(ScriptRunner.UsesSoundFiles(ScriptParser.Parse("say hi")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Hears nothing; reports how many samples each recording brought.</summary>
    private sealed class CountingDecoder(Action<int> heard) : IUtteranceDecoder
    {
        private int _count;

        public string Name => "counting";

        public void Begin() => _count = 0;

        public void Feed(short[] samples, int count) => _count += count;

        public string Partial() => string.Empty;

        public string End()
        {
            heard(_count);
            return string.Empty;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Shows its target at the given time on the unscaled clock and hides it again as long after.</summary>
    private sealed class ToggleAt : Component
    {
        private SceneObject? _target;
        private double _at;

        public List<double> Toggled { get; } = [];

        public void Set(SceneObject target, double at)
        {
            _target = target;
            _at = at;
        }

        protected override void Update()
        {
            if (_target is null || Time.UnscaledTime < _at * (Toggled.Count + 1) || Toggled.Count >= 2)
            {
                return;
            }

            Toggled.Add(Time.UnscaledTime);
            _target.SetActive(!_target.ActiveSelf);
        }
    }
}
