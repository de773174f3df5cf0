/*
 * Identifies an event's mouse button; Selectable presses and ScrollRect drags need Left.
 */
namespace Whisk.Platform.Ui;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
