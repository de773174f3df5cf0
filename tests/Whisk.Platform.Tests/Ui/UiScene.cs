using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

/// <summary>A headless host with one canvas called "Canvas"; elements are placed by their centre in canvas space (y up).</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(Action<UiScene>? build = null)
    {
        Host = new HeadlessHost();
        Host.LoadScene("Ui", scene =>
        {
            Scene = scene;
            Canvas = new SceneObject("Canvas", scene);
            Canvas.AddComponent<Canvas>();
            build?.Invoke(this);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; private set; } = null!;

    public SceneObject Canvas { get; private set; } = null!;

    public UiSystem Ui => Host.Engine.Ui;

    /// <summary>An element anchored at its parent's bottom-left corner, centred on <paramref name="centre"/>.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.GetRectTransform();
        rt.SetAnchors(Vector2.Zero);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return o;
    }

    /// <summary>An element with a raycast-target image.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = Element(parent, name, centre, size);
        o.AddComponent<Image>();
        return o;
    }

    public static Button Button(SceneObject parent, string name, Vector2 centre, Vector2 size, List<string>? clicks = null)
    {
        var button = Box(parent, name, centre, size).AddComponent<Button>();
        if (clicks is not null)
        {
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    /// <summary>A canvas-space point as a window would report it.</summary>
    public static Vector2 Screen(float x, float y) => UiSystem.CanvasToScreen(new Vector2(x, y));

    public void Dispose() => Host.Dispose();
}
