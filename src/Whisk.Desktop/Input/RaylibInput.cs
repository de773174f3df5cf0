using System.Numerics;
using System.Text;
using Raylib_cs;
using Whisk.Desktop.Rendering;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;
using Key = Whisk.Platform.Ui.Key;

namespace Whisk.Desktop.Input;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input queues once per frame, before the frame runs.
/// The mouse stands in for a finger: the left button is the touch, its position is mapped through the letterbox
/// onto the reference canvas.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Window, Key Game)[] Keys =
    [
        (KeyboardKey.Enter, Key.Return),
        (KeyboardKey.KpEnter, Key.KeypadEnter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
    ];

    private readonly Engine _engine;
    private readonly StringBuilder _typed = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _hadFocus = true;

    public RaylibInput(Engine engine) => _engine = engine;

    /// <summary>Reads what happened since the last frame and queues it for the next <c>Engine.Frame</c>.</summary>
    public void Poll()
    {
        var focused = Raylib.IsWindowFocused();
        if (_hadFocus && !focused)
        {
            // Keys released while another window has focus never reach us; let go of them all.
            _engine.Ui.Keyboard.ReleaseAll();
        }

        _hadFocus = focused;
        PollMouse();
        PollText();
        PollKeys();
    }

    /// <summary>The single way pointer events enter the game from the window: player and scripts alike.</summary>
    public void Pointer(PointerEventKind kind, Vector2 windowPoint, float scrollDelta = 0f)
    {
        var canvas = Letterbox.WindowToCanvas(windowPoint, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _engine.Ui.QueuePointer(kind, canvas, scrollDelta);
    }

    private void PollMouse()
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X))
            {
                Pointer(PointerEventKind.Move, mouse);
            }

            _lastMouse = mouse;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Pointer(PointerEventKind.Down, mouse);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Pointer(PointerEventKind.Up, mouse);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            Pointer(PointerEventKind.Scroll, mouse, wheel);
        }
    }

    private void PollText()
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Control characters arrive as keys; only printable text is typed.
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF)
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (_typed.Length > 0)
        {
            _engine.Ui.Keyboard.QueueText(_typed.ToString());
        }
    }

    private void PollKeys()
    {
        var keyboard = _engine.Ui.Keyboard;
        foreach (var (window, game) in Keys)
        {
            if (Raylib.IsKeyPressed(window) || Raylib.IsKeyPressedRepeat(window))
            {
                keyboard.QueueKey(game);
            }

            if (Raylib.IsKeyReleased(window))
            {
                keyboard.QueueKeyUp(game);
            }
        }
    }
}
