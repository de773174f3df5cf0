using System.Numerics;
using Whisk.Desktop.Automation;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Tests.Automation;

/// <summary>
/// A small scene for scripts to drive: a canvas with a title, a button, a name field and a hidden panel; a camera;
/// and a companion called "Whisk" with an animator and a collider in front of the camera.
/// </summary>
internal sealed class ScriptScene : IDisposable
{
    public ScriptScene()
    {
        Host = new HeadlessHost();
        Host.LoadScene("Test", scene =>
        {
            var canvas = new SceneObject("Canvas", scene);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();

            var title = new SceneObject("Title", canvas);
            title.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(800, 120));
            title.AddComponent<Text>().Content = "Hello <color=#FF8A5B>friend</color>";

            var go = new SceneObject("Go", canvas);
            go.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(400, 140));
            go.AddComponent<Image>();
            Go = go.AddComponent<Button>();
            Go.OnClick.AddListener(() => Clicks++);

            var name = new SceneObject("Name", canvas);
            name.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 500), new Vector2(800, 120));
            name.AddComponent<Image>();
            Name = name.AddComponent<InputField>();
            var nameText = new SceneObject("Text", name);
            nameText.GetRectTransform().Stretch();
            Name.TextComponent = nameText.AddComponent<Text>();
            Name.OnEndEdit.AddListener(text => EndEdits.Add(text));

            var hidden = new SceneObject("Hidden", canvas);
            hidden.GetRectTransform();
            hidden.AddComponent<Text>().Content = "secret panel";
            hidden.SetActive(false);

            var camera = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 1, 5) };
            camera.AddComponent<Camera>().IsMain = true;

            // Off to the side and low, so projecting it wrongly would miss.
            var whisk = new SceneObject("Whisk", scene) { LocalPosition = new Vector3(0.8f, 0.4f, 0f) };
            whisk.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            Animator = whisk.AddComponent<Animator>();
            var controller = new AnimatorController("Companion").AddBool("isTalking").AddTrigger("wave");
            controller.AddState("Idle", 1f);
            controller.AddState("Talk", 1f);
            controller.AddBoolState("isTalking", "Talk");
            Animator.Controller = controller;

            Probe = canvas.AddComponent<InputProbe>();
        });
        Host.Engine.Ui.WorldPointer += (kind, at) => WorldPointer.Add((kind, at));
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Button Go { get; private set; } = null!;

    public int Clicks { get; private set; }

    public InputField Name { get; private set; } = null!;

    public List<string> EndEdits { get; } = [];

    public Animator Animator { get; private set; } = null!;

    public InputProbe Probe { get; private set; } = null!;

    public List<(PointerEventKind Kind, Vector2 At)> WorldPointer { get; } = [];

    public ScriptedReachability Network { get; } = new();

    /// <summary>Runs <paramref name="script"/> the way the headless loop does, up to a minute of game time.</summary>
    public ScriptRunner Run(string script)
    {
        var runner = new ScriptRunner(Engine, ScriptParser.Parse(script), new HeadlessScriptHost(Engine), Network);
        for (var frames = 0; frames < 3600; frames++)
        {
            runner.BeforeFrame();
            if (!runner.IsRunning)
            {
                return runner;
            }

            Host.Step();
        }

        throw new TimeoutException("The script did not end within a minute of game time.");
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Records what the game reads from the keyboard and whether it heard of pauses.</summary>
    internal sealed class InputProbe : Component
    {
        public List<float> Vertical { get; } = [];

        public List<bool> Pauses { get; } = [];

        protected override void Update() => Vertical.Add(Engine.Ui.Keyboard.GetAxis("Vertical"));

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }
}
