using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// Clips the descendants of its object to its world rectangle, for drawing (the renderer's scissor) and for
/// the pointer (a clipped-away part of a child cannot be hit). Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask2D : Component
{
}
