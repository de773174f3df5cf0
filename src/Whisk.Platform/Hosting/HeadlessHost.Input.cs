using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Hosting;

/// <summary>
/// Player input for tests and scripts. Everything goes through the same queue a window feeds, at the centre
/// of the named element: if something covers it, that is what gets the press; if it is not interactable, the
/// press is swallowed, exactly as for a player.
/// </summary>
public sealed partial class HeadlessHost
{
    /// <summary>Presses and releases at the centre of the element at <paramref name="path"/>, then runs one frame.</summary>
    public void Click(string path)
    {
        var at = CentreOf(path);
        Engine.Ui.QueuePointer(PointerEventKind.Move, at);
        Engine.Ui.QueuePointer(PointerEventKind.Down, at);
        Engine.Ui.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>Presses (and holds) at the centre of the element, then runs one frame.</summary>
    public void PointerDown(string path)
    {
        var at = CentreOf(path);
        Engine.Ui.QueuePointer(PointerEventKind.Move, at);
        Engine.Ui.QueuePointer(PointerEventKind.Down, at);
        Step();
    }

    /// <summary>Releases at the centre of the element, then runs one frame.</summary>
    public void PointerUp(string path)
    {
        var at = CentreOf(path);
        Engine.Ui.QueuePointer(PointerEventKind.Move, at);
        Engine.Ui.QueuePointer(PointerEventKind.Up, at);
        Step();
    }

    /// <summary>A raw pointer event at <paramref name="screenPosition"/> (reference pixels from the top-left), then one frame.</summary>
    public void PointerAt(PointerEventKind kind, Vector2 screenPosition, float scrollDelta = 0f)
    {
        Engine.Ui.QueuePointer(kind, screenPosition, scrollDelta);
        Step();
    }

    /// <summary>Clicks the field at <paramref name="path"/> to focus it, then types <paramref name="text"/> in the next frame.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Engine.Ui.Keyboard.QueueText(text);
        Step();
    }

    /// <summary>Presses <paramref name="key"/> for one frame; the release arrives with the next frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Ui.Keyboard.QueueKey(key);
        Step();
        Engine.Ui.Keyboard.QueueKeyUp(key);
    }

    /// <summary>Turns the wheel by <paramref name="delta"/> notches over the element (positive looks further up), then runs one frame.</summary>
    public void Scroll(string path, float delta)
    {
        var at = CentreOf(path);
        Engine.Ui.QueuePointer(PointerEventKind.Move, at);
        Engine.Ui.QueuePointer(PointerEventKind.Scroll, at, delta);
        Step();
    }

    /// <summary>The centre of the element's world rectangle in reference pixels from the top-left, laid out first if needed.</summary>
    public Vector2 CentreOf(string path)
    {
        var target = Get(path);
        if (!target.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{path}' is not shown, so a player could not reach it.");
        }

        Engine.Ui.Layout();
        var rect = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not an interface element.");
        return UiSystem.CanvasToScreen(rect.WorldRect.Center);
    }
}
