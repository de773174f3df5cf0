using System.Numerics;
using Whisk.Desktop.Rendering;

namespace Whisk.Desktop.Tests.Rendering;

public sealed class RenderingLetterboxTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)] // the reference size itself
    [InlineData(540, 960, 0.5f, 0f, 0f)] // the default window, same aspect
    [InlineData(1920, 1080, 0.5625f, 656f, 0f)] // landscape: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)] // taller than the canvas: bars above and below
    [InlineData(1000, 1000, 0.5208333f, 218f, 0f)] // square
    [InlineData(541, 960, 0.5f, 0f, 0f)] // one spare column: the offset stays on a whole pixel
    public void FitsTheCanvasCentredAndWhole(int w, int h, float scale, float offsetX, float offsetY)
    {
        var (s, offset) = Letterbox.Compute(w, h);

        Assert.Equal(scale, s, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), offset);
        Assert.True((Letterbox.CanvasWidth * s) <= w + 0.01f && (Letterbox.CanvasHeight * s) <= h + 0.01f, "the canvas must fit inside the window");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    public void DegenerateWindowsStillGiveAUsableMapping(int w, int h)
    {
        var (s, _) = Letterbox.Compute(w, h);
        var back = Letterbox.WindowToCanvas(Letterbox.CanvasToWindow(new Vector2(540f, 960f), w, h), w, h);

        Assert.True(s > 0f && float.IsFinite(s));
        Assert.Equal(540f, back.X, 2);
        Assert.Equal(960f, back.Y, 2);
    }

    public static TheoryData<int, int, float, float> RoundTrips => new()
    {
        { 540, 960, 0f, 0f },
        { 540, 960, 1080f, 1920f },
        { 1920, 1080, 123.5f, 1777.25f },
        { 1080, 2400, 540f, 1350f },
        { 777, 1333, 48f, 48f },
        { 1000, 1000, -20f, 2000f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WindowToCanvasUndoesCanvasToWindow(int w, int h, float x, float y)
    {
        var p = new Vector2(x, y);

        var back = Letterbox.WindowToCanvas(Letterbox.CanvasToWindow(p, w, h), w, h);

        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    public void CornersOfTheCanvasLandOnTheEdgesOfItsArea(int w, int h)
    {
        var area = Letterbox.CanvasArea(w, h);

        var topLeft = Letterbox.CanvasToWindow(Vector2.Zero, w, h);
        var bottomRight = Letterbox.CanvasToWindow(new Vector2(Letterbox.CanvasWidth, Letterbox.CanvasHeight), w, h);
        var onBar = Letterbox.WindowToCanvas(new Vector2(1f, 1f), w, h);

        Assert.Equal(new Vector2(area.X, area.Y), topLeft);
        Assert.Equal(area.X + area.Width, bottomRight.X, 3);
        Assert.Equal(area.Y + area.Height, bottomRight.Y, 3);
        Assert.True(onBar.X < 0f || onBar.Y < 0f, "a point on a bar is outside the canvas");
    }
}
