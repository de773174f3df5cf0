using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// What a pointer handler is told. Positions are in canvas space (origin bottom-left, y up), like element
/// rectangles. One instance is reused for every event: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in canvas space.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer is now, in reference pixels from the top-left (as the window reports it).</summary>
    public Vector2 ScreenPosition => UiSystem.CanvasToScreen(Position);

    /// <summary>Movement since the previous pointer event, in canvas space (y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press that is in progress started, in canvas space.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The object whose handler took the press in progress, if any.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The element the pointer is over (the topmost raycast target), if any.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Wheel notches for scroll events: positive rolls the wheel away from the player (look further up).</summary>
    public float ScrollDelta { get; internal set; }
}
