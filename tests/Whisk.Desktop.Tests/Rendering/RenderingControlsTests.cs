using System.Numerics;
using Raylib_cs;
using Whisk.Platform.Ui;
using Color = Whisk.Platform.Ui.Color;

namespace Whisk.Desktop.Tests.Rendering;

[Collection(RenderingWindowCollection.Name)]
public sealed class RenderingControlsTests(RenderingWindowFixture window)
{
    public enum ButtonLook
    {
        Normal,
        Pressed,
        Disabled,
    }

    [Theory]
    [InlineData(ButtonLook.Normal, 0xFF8A5B, 0xFFFFFF)]
    [InlineData(ButtonLook.Pressed, 0xE7744A, 0xFFFFFF)]
    [InlineData(ButtonLook.Disabled, 0xC9C4BF, 0x8A8580)]
    public void ButtonsShowTheirState(ButtonLook look, uint box, uint label) => window.Run(() =>
    {
        using var session = RenderingSession.Start();
        Button? button = null;
        session.Host.LoadScene("Buttons", scene =>
        {
            var canvas = RenderingScenes.Canvas(scene);
            button = RenderingScenes.Button(canvas, "Feed", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 160f), RenderingScenes.Primary);
        });

        button!.Interactable = look != ButtonLook.Disabled;
        if (look == ButtonLook.Pressed)
        {
            session.Host.Engine.Ui.QueuePointer(PointerEventKind.Down, new Vector2(540f, 960f));
        }

        var canvas = session.Canvas();
        try
        {
            // Beside the caption, inside the pill.
            var fill = Pixels.Average(canvas, 300, 900, 40, 40, 2);
            Assert.True(Pixels.Distance(fill, Pixels.Hex(box)) <= 6, $"{look}: the button should be {Pixels.Describe(Pixels.Hex(box))}, was {Pixels.Describe(fill)}");

            var ink = FurthestFrom(canvas, fill, 400, 920, 280, 80);
            Assert.True(Pixels.Distance(ink, Pixels.Hex(label)) <= 16, $"{look}: the caption should be {Pixels.Describe(Pixels.Hex(label))}, was {Pixels.Describe(ink)}");
        }
        finally
        {
            Raylib.UnloadImage(canvas);
        }
    });

    [Fact]
    public void ScrollViewClipsItsContentToTheViewport() => window.Run(() =>
    {
        using var session = RenderingSession.Start();
        session.Host.LoadScene("Scroll", scene =>
        {
            var canvas = RenderingScenes.Canvas(scene);
            var view = RenderingScenes.Box(canvas, "View", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f), Color.White);
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Viewport = view.RectTransform;
            var content = RenderingScenes.Box(view.SceneObject, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 1200f), Color.FromHex("#6C9BF2"));
            scroll.Content = content.RectTransform;
        });

        var canvas = session.Canvas();
        try
        {
            // The viewport spans canvas y 760..1160; its content runs 1200 px down from the top edge.
            Assert.True(Pixels.Distance(Pixels.Average(canvas, 300, 900, 400, 100), Pixels.Hex(0x6C9BF2)) <= 4, "content shows inside the viewport");
            Assert.True(Pixels.Distance(Pixels.Average(canvas, 300, 1200, 400, 100), Pixels.Hex(0x6C9BF2)) > 60, "content below the viewport is clipped away");
        }
        finally
        {
            Raylib.UnloadImage(canvas);
        }
    });

    [Fact]
    public void TextIsMeasuredWithTheFontItIsDrawnIn() => window.Run(() =>
    {
        using var session = RenderingSession.Start();
        Text? label = null;
        session.Host.LoadScene("Text", scene =>
        {
            var canvas = RenderingScenes.Canvas(scene);
            var box = RenderingScenes.Box(canvas, "Box", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(900f, 120f), Color.White);
            label = RenderingScenes.Label(box.SceneObject, "Whisk likes warm milk", 56, RenderingScenes.Ink, bold: false, TextAnchor.MiddleLeft);
            label.Wrap = false;
        });

        var measurer = session.Host.Engine.Ui.TextMeasurer;
        var width = measurer.MeasureWidth("Whisk likes warm milk", 56, bold: false);
        var canvas = session.Canvas();
        try
        {
            Assert.IsNotType<ApproximateTextMeasurer>(measurer);
            Assert.True(measurer.MeasureWidth("Whisk likes warm milk", 56, bold: true) > width, "bold is wider than regular");

            var right = RightmostInk(canvas, 100, 900, 920, 80);
            Assert.InRange(right, 100 + (width * 0.9f), 100 + width + 3f);
        }
        finally
        {
            Raylib.UnloadImage(canvas);
        }
    });

    [Fact]
    public void MissingFontFilesFallBackToTheBuiltInFont() => window.Run(() =>
    {
        var fonts = Whisk.Desktop.Rendering.FontSet.Load("/nonexistent/regular.ttf", "/nonexistent/bold.ttf");
        try
        {
            Assert.False(fonts.Regular.Owned);
            Assert.Same(fonts.Regular, fonts.Bold);
            Assert.True(fonts.MeasureWidth("Whisk", 40, bold: false) > 40f, "the fallback font still measures text");
        }
        finally
        {
            fonts.Unload();
        }
    });

    private static Raylib_cs.Color FurthestFrom(Raylib_cs.Image image, Raylib_cs.Color from, int x0, int y0, int w, int h)
    {
        var best = from;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var c = Pixels.At(image, x, y);
                if (Pixels.Distance(c, from) > Pixels.Distance(best, from))
                {
                    best = c;
                }
            }
        }

        return best;
    }

    private static int RightmostInk(Raylib_cs.Image image, int x0, int y0, int w, int h)
    {
        for (var x = x0 + w - 1; x >= x0; x--)
        {
            for (var y = y0; y < y0 + h; y++)
            {
                if (Pixels.Distance(Pixels.At(image, x, y), Pixels.Hex(0xFFFFFF)) > 60)
                {
                    return x;
                }
            }
        }

        return x0;
    }
}
