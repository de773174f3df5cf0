namespace Whisk.Platform.Ui;

/// <summary>
/// One graphic to draw, in order: its world rectangle in canvas space, the final colour (tints and canvas-group
/// alpha applied), the group alpha alone (for rich-text runs that carry their own colour), and the clip rectangle
/// of the masks above it, if any.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect WorldRect, Color Color, float Alpha, Rect? Clip);
