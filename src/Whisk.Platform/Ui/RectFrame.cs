using System.Numerics;

namespace Whisk.Platform.Ui;

/// <summary>
/// An element's unscaled rectangle and the map (per-axis scale, then offset) from its rect space into canvas
/// space; its children's rectangles live in that same rect space.
/// </summary>
internal readonly record struct RectFrame(Rect Rect, Vector2 Scale, Vector2 Offset)
{
    public static RectFrame Canvas => new(new Rect(0f, 0f, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), Vector2.One, Vector2.Zero);

    public Rect WorldRect
    {
        get
        {
            var a = (Rect.Min * Scale) + Offset;
            var b = (Rect.Max * Scale) + Offset;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}
