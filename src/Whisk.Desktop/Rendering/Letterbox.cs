using System.Numerics;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Fits the 1080×1920 portrait reference canvas into a window of any size: uniform scale, centred, with dark
/// bars on the sides that do not match the aspect. Canvas points have their origin at the top-left, y down,
/// in reference pixels.
/// </summary>
public static class Letterbox
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    /// <summary>Colour of the bars around the canvas.</summary>
    public static Raylib_cs.Color BarColor => new(28, 24, 27, 255);

    /// <summary>
    /// The canvas-to-window scale and the window position of the canvas's top-left corner. The offset is whole
    /// pixels so the picture lands on pixel boundaries; a window of zero size (minimised) is treated as 1×1.
    /// </summary>
    public static (float Scale, Vector2 Offset) Compute(int windowW, int windowH)
    {
        var w = Math.Max(1, windowW);
        var h = Math.Max(1, windowH);
        var scale = MathF.Min(w / (float)CanvasWidth, h / (float)CanvasHeight);
        var offset = new Vector2(MathF.Floor((w - (CanvasWidth * scale)) * 0.5f), MathF.Floor((h - (CanvasHeight * scale)) * 0.5f));
        return (scale, offset);
    }

    /// <summary>The canvas point under a window point; points on the bars map outside 0..1080 × 0..1920.</summary>
    public static Vector2 WindowToCanvas(Vector2 windowPoint, int windowW, int windowH)
    {
        var (scale, offset) = Compute(windowW, windowH);
        return (windowPoint - offset) / scale;
    }

    public static Vector2 CanvasToWindow(Vector2 canvasPoint, int windowW, int windowH)
    {
        var (scale, offset) = Compute(windowW, windowH);
        return (canvasPoint * scale) + offset;
    }

    /// <summary>The window rectangle the canvas occupies.</summary>
    public static Raylib_cs.Rectangle CanvasArea(int windowW, int windowH)
    {
        var (scale, offset) = Compute(windowW, windowH);
        return new Raylib_cs.Rectangle(offset.X, offset.Y, CanvasWidth * scale, CanvasHeight * scale);
    }
}
