/*
 * Tells pointer presses, moves, releases and wheel scrolls apart.
 */
namespace Whisk.Platform.Ui;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Scroll,
}
