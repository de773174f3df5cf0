using System.Globalization;
using System.Numerics;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Physics;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Automation;

/// <summary>
/// Plays a parsed script against a running engine, one step per frame: the host calls <see cref="BeforeFrame"/>
/// before each <c>Engine.Frame</c>. Input goes in the way a player's does (pointer events at an element's centre,
/// typed text, key presses), each press and release a frame apart, so the game sees exactly what a player gives it.
/// Waits count unscaled time, so a script written against the clock on the wall runs the same headless.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private readonly ScriptedReachability? _network;
    private int _index;
    private int _phase;
    private double _waitUntil;
    private Vector2 _point;
    private string? _screenshotError;
    private bool _screenshotDone;

    /// <param name="network">The reachability a <c>net</c> line sets; required when the script has one.</param>
    public ScriptRunner(Engine engine, IReadOnlyList<ScriptCommand> commands, IScriptHost host, ScriptedReachability? network = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _commands = commands ?? throw new ArgumentNullException(nameof(commands));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _network = network;
        if (network is null && commands.FirstOrDefault(c => c.Verb == ScriptVerb.Net) is { } net)
        {
            throw new ArgumentException($"The script sets the network on line {net.Line} but no scripted reachability was given.", nameof(network));
        }
    }

    public ScriptState State { get; private set; }

    /// <summary>0 unless the script failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Why the script failed, naming the line.</summary>
    public string? Error { get; private set; }

    public bool IsRunning => State == ScriptState.Running;

    /// <summary>True when the script contains a <c>net</c> line, so the host should install scripted reachability.</summary>
    public static bool UsesNetwork(IReadOnlyList<ScriptCommand> commands) => commands.Any(c => c.Verb == ScriptVerb.Net);

    /// <summary>True when the script contains a <c>say</c> line, so the host should install the scripted recognizer.</summary>
    public static bool UsesSpeech(IReadOnlyList<ScriptCommand> commands) => commands.Any(c => c.Verb == ScriptVerb.Say);

    /// <summary>True when the script contains a <c>hear</c> line, so the microphone should be the sound file one.</summary>
    public static bool UsesSoundFiles(IReadOnlyList<ScriptCommand> commands) => commands.Any(c => c.Verb == ScriptVerb.Hear);

    /// <summary>Carries out lines until one needs frames to pass.</summary>
    public void BeforeFrame()
    {
        if (State != ScriptState.Running)
        {
            return;
        }

        try
        {
            while (_index < _commands.Count)
            {
                if (!Step(_commands[_index]))
                {
                    return;
                }

                _index++;
                _phase = 0;
                if (State != ScriptState.Running)
                {
                    return;
                }
            }

            State = ScriptState.Finished;
            Log.Info("Script finished");
        }
        catch (ScriptException ex)
        {
            State = ScriptState.Failed;
            ExitCode = ex.ExitCode;
            Error = ex.Message;
            Log.Error(ex.Message);
        }
    }

    /// <summary>Advances one command; true when it is done and the next may run in the same frame.</summary>
    private bool Step(ScriptCommand c)
    {
        if (_phase == 0)
        {
            Log.Debug($"Script {c}");
        }

        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                if (_phase++ == 0)
                {
                    _waitUntil = _engine.Time.UnscaledTime + c.Seconds;
                }

                return _engine.Time.UnscaledTime >= _waitUntil;

            case ScriptVerb.WaitFor:
                return WaitFor(c, shown: true);

            case ScriptVerb.WaitGone:
                return WaitFor(c, shown: false);

            case ScriptVerb.Click:
                return Click(c, thenType: null);

            case ScriptVerb.Type:
                return Click(c, thenType: c.Text);

            case ScriptVerb.Press:
                if (_phase++ == 0)
                {
                    _point = Locate(c);
                    _host.Pointer(PointerEventKind.Move, _point);
                    _host.Pointer(PointerEventKind.Down, _point);
                    return false;
                }

                return true;

            case ScriptVerb.Release:
                if (_phase++ == 0)
                {
                    _point = Locate(c);
                    _host.Pointer(PointerEventKind.Move, _point);
                    _host.Pointer(PointerEventKind.Up, _point);
                    return false;
                }

                return true;

            case ScriptVerb.Key:
                var key = ScriptKeys.Find(c.Argument)
                    ?? throw new ScriptException(c.Line, ScriptException.SyntaxExitCode, $"unknown key '{c.Argument}'.");
                if (_phase++ == 0)
                {
                    _engine.Ui.Keyboard.QueueKey(key);
                    return false;
                }

                _engine.Ui.Keyboard.QueueKeyUp(key);
                return true;

            case ScriptVerb.Hear:
                Hear(c);
                return true;

            case ScriptVerb.Hold:
                var held = c.Argument.Split(' ').Select(k => ScriptKeys.Find(k)!.Value).ToArray();
                if (_phase++ == 0)
                {
                    foreach (var k in held)
                    {
                        _engine.Ui.Keyboard.QueueKey(k);
                    }

                    _waitUntil = _engine.Time.UnscaledTime + c.Seconds;
                    return false;
                }

                if (_engine.Time.UnscaledTime < _waitUntil)
                {
                    return false;
                }

                foreach (var k in held)
                {
                    _engine.Ui.Keyboard.QueueKeyUp(k);
                }

                return true;

            case ScriptVerb.Say:
                Say(c);
                return true;

            case ScriptVerb.Net:
                _network!.IsReachable = c.Online;
                Log.Info(c.Online ? "Script: network online" : "Script: network offline");
                return true;

            case ScriptVerb.Pause:
                _engine.SetApplicationPaused(true);
                return true;

            case ScriptVerb.Resume:
                _engine.SetApplicationPaused(false);
                return true;

            case ScriptVerb.Screenshot:
                return Screenshot(c);

            case ScriptVerb.Dump:
                try
                {
                    DumpWriter.Write(_engine, c.Argument);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new ScriptException(c.Line, ScriptException.OutputExitCode, $"could not write the dump '{c.Argument}': {ex.Message}");
                }

                return true;

            case ScriptVerb.Quit:
                State = ScriptState.Quit;
                Log.Info($"Script quit on line {c.Line}");
                return true;

            default:
                throw new ScriptException(c.Line, ScriptException.SyntaxExitCode, $"'{c.Verb}' cannot be run.");
        }
    }

    /// <summary>
    /// The sound file becomes what the microphone hears in the recording in progress, or, said with no recording
    /// running, in the next one.
    /// </summary>
    private void Hear(ScriptCommand c)
    {
        if (_engine.Services.Find<ISpeechRecognizer>() is not MicrophoneSpeechRecognizer { Microphone: FileMicrophone microphone })
        {
            throw new ScriptException(c.Line, ScriptException.MissingObjectExitCode, "hear needs the sound file microphone and a speech recognizer, and the game has none (is PocketSphinx installed?).");
        }

        var path = Path.GetFullPath(c.Argument);
        if (!File.Exists(path))
        {
            throw new ScriptException(c.Line, ScriptException.MissingObjectExitCode, $"there is no sound file '{c.Argument}'.");
        }

        microphone.HearNext(path);
        Log.Info(_engine.Services.Get<ISpeechRecognizer>().IsListening
            ? $"Script: the microphone hears {Path.GetFileName(path)}"
            : $"Script: no recording is in progress; {Path.GetFileName(path)} waits for the next one");
    }

    /// <summary>
    /// The words become the final result of the recording in progress, heard when the mic is let go; said with no
    /// recording running, they wait for the next one.
    /// </summary>
    private void Say(ScriptCommand c)
    {
        if (_engine.Services.Find<ISpeechRecognizer>() is not ScriptedSpeechRecognizer recognizer)
        {
            throw new ScriptException(c.Line, ScriptException.MissingObjectExitCode, "say needs the scripted speech recognizer, and the game has none.");
        }

        recognizer.Enqueue(c.Text);
        Log.Info(recognizer.IsListening
            ? $"Script: the player says \"{c.Text}\""
            : $"Script: no recording is in progress; \"{c.Text}\" waits for the next one");
    }

    /// <summary>
    /// Done once the element at the path is shown (or, for <c>waitgone</c>, hidden or no longer there); a path
    /// that never gets there in the line's time fails the script. Counted on the unscaled clock, like <c>wait</c>.
    /// </summary>
    private bool WaitFor(ScriptCommand c, bool shown)
    {
        if (_phase++ == 0)
        {
            _waitUntil = _engine.Time.UnscaledTime + c.Seconds;
        }

        if ((_engine.Scenes.Find(c.Argument)?.ActiveInHierarchy == true) == shown)
        {
            return true;
        }

        if (_engine.Time.UnscaledTime < _waitUntil)
        {
            return false;
        }

        var seconds = c.Seconds.ToString(CultureInfo.InvariantCulture);
        var what = shown
            ? _engine.Scenes.Find(c.Argument) is null ? "there is no such object" : "it is there but hidden"
            : "it is still shown";
        throw new ScriptException(
            c.Line,
            ScriptException.TimeoutExitCode,
            $"'{c.Argument}' was {(shown ? "not shown" : "not gone")} within {seconds} s ({what}).");
    }

    /// <summary>Press and release at the element's centre a frame apart; for <c>type</c>, the text follows a frame later.</summary>
    private bool Click(ScriptCommand c, string? thenType)
    {
        switch (_phase++)
        {
            case 0:
                _point = Locate(c);
                if (thenType is not null && _engine.Scenes.Find(c.Argument)?.GetComponent<InputField>() is null)
                {
                    throw new ScriptException(c.Line, ScriptException.MissingObjectExitCode, $"'{c.Argument}' is not an input field.");
                }

                _host.Pointer(PointerEventKind.Move, _point);
                _host.Pointer(PointerEventKind.Down, _point);
                return false;
            case 1:
                _host.Pointer(PointerEventKind.Up, _point);
                return thenType is null;
            case 2:
                _engine.Ui.Keyboard.QueueText(thenType!);
                return false;
            default:
                return true;
        }
    }

    private bool Screenshot(ScriptCommand c)
    {
        if (_phase++ == 0)
        {
            if (!_host.CanCaptureScreen)
            {
                Log.Warning($"Script line {c.Line}: screenshot skipped, there is no window to capture");
                return true;
            }

            string full;
            try
            {
                full = Path.GetFullPath(c.Argument);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new ScriptException(c.Line, ScriptException.OutputExitCode, $"'{c.Argument}' is not a usable file name: {ex.Message}");
            }

            _screenshotDone = false;
            _screenshotError = null;
            _host.RequestScreenshot(full, error =>
            {
                _screenshotError = error;
                _screenshotDone = true;
            });
            return false;
        }

        if (!_screenshotDone)
        {
            return false;
        }

        return _screenshotError is null
            ? true
            : throw new ScriptException(c.Line, ScriptException.OutputExitCode, $"could not write the screenshot '{c.Argument}': {_screenshotError}");
    }

    /// <summary>The centre of the element at the command's path on the canvas (top-left, y down).</summary>
    private Vector2 Locate(ScriptCommand c)
    {
        var target = _engine.Scenes.Find(c.Argument)
            ?? throw new ScriptException(c.Line, ScriptException.MissingObjectExitCode, $"no object at '{c.Argument}'.");
        if (!target.ActiveInHierarchy)
        {
            Log.Warning($"Script line {c.Line}: '{c.Argument}' is hidden; the pointer goes where it would be");
        }

        if (target.GetComponent<RectTransform>() is { } rect)
        {
            // Elements made or moved this frame have not been laid out yet; a player would see them placed.
            if (_engine.Ui.IsLayoutDirty)
            {
                _engine.Ui.ForceLayout();
            }

            var r = rect.ScreenRect;
            return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        }

        return ProjectToCanvas(target)
            ?? throw new ScriptException(
                c.Line,
                ScriptException.MissingObjectExitCode,
                $"'{c.Argument}' is neither an interface element nor in front of the main camera.");
    }

    /// <summary>Where a 3D object's collider centre (or its position) shows on the canvas through the main camera.</summary>
    private Vector2? ProjectToCanvas(SceneObject target)
    {
        if (_engine.Physics.MainCamera is not { } camera)
        {
            return null;
        }

        var world = target.GetComponentInChildren<Collider>() is { } collider ? collider.Bounds.Center : target.WorldPosition;
        var size = UiSystem.ReferenceSize;
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        if (!(clip.W > 1e-6f))
        {
            return null;
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var point = new Vector2((ndc.X + 1f) * 0.5f * size.X, (1f - ndc.Y) * 0.5f * size.Y);
        return float.IsFinite(point.X) && float.IsFinite(point.Y) ? point : null;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"script at {_index + 1}/{_commands.Count}, {State}");
}
