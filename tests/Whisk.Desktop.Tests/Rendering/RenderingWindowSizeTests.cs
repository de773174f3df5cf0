using System.Globalization;
using Raylib_cs;
using Whisk.Desktop.Gallery;
using Whisk.Desktop.Rendering;
using Whisk.Game.ChatScreen;
using Whisk.Game.Screens;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>
/// The window is drawn at its own size while captures are drawn at the reference size: the two pictures of one
/// frame must be the same picture. The window's frame is set against the full-size canvas halved, on the main
/// screen and on the chat screen, whose column of bubbles is clipped to its view and scrolled.
/// </summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class RenderingWindowSizeTests(RenderingWindowFixture window)
{
    /// <summary>Edges that fall between two window pixels blend differently at the two sizes; anything above this
    /// out of 255 is a real difference (the phone's dark frame against its light screen is ~200).</summary>
    private const int Tolerance = 64;

    /// <summary>Hard edges of text and shapes stay under this share; a clip, a panel or a bubble drawn in the
    /// wrong place or at the wrong scale moves many times more.</summary>
    private const float EdgeShare = 0.02f;

    public static TheoryData<string> Screens => ["main", "chat"];

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void TheWindowShowsTheCanvasAtItsOwnSize(string screen) => window.Run(() =>
    {
        using var session = GallerySession.Start();
        if (screen == "chat")
        {
            OpenChatWithBubbles(session);
        }

        Raylib.BeginDrawing();
        session.Renderer.Draw(RenderingWindowFixture.Width, RenderingWindowFixture.Height);
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var canvas = session.Renderer.CaptureCanvas();
        try
        {
            Assert.Equal((1080, 1920), (canvas.Width, canvas.Height));
            Raylib.ImageResize(ref canvas, RenderingWindowFixture.Width, RenderingWindowFixture.Height);
            var shownPath = Path.Combine(Path.GetTempPath(), $"whisk-window-size-{screen}.png");
            var canvasPath = Path.Combine(Path.GetTempPath(), $"whisk-window-size-{screen}-canvas-halved.png");
            Raylib.ExportImage(shown, shownPath);
            Raylib.ExportImage(canvas, canvasPath);

            var whole = new Rectangle(0, 0, RenderingWindowFixture.Width, RenderingWindowFixture.Height);
            var share = CanvasPixels.From(shown, whole).ShareDifferent(CanvasPixels.From(canvas, whole), Tolerance);
            Assert.True(share < EdgeShare, $"the window and the halved canvas differ on {share.ToString("0.00 %", CultureInfo.InvariantCulture)} of the picture (see {shownPath} and {canvasPath})");
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(canvas);
        }
    });

    /// <summary>
    /// Windows of another shape, at the default scale and at a smaller one the window is resized to: bars on two
    /// sides, and between them the canvas area must be the capture brought to its size, so a room drawn with the
    /// whole window's viewport or shape, or an interface clipped where the canvas would be without its offset,
    /// shows.
    /// </summary>
    public static TheoryData<string, int, int> Letterboxed => new()
    {
        { "main", 700, 960 },
        { "chat", 700, 960 },
        { "main", 540, 1100 },
        { "chat", 540, 1100 },
        { "chat", 800, 800 },
    };

    [DisplayTheory]
    [MemberData(nameof(Letterboxed))]
    public void ALetterboxedWindowShowsTheCanvasBetweenItsBars(string screen, int width, int height) => window.Run(() =>
    {
        using var session = GallerySession.Start();
        if (screen == "chat")
        {
            OpenChatWithBubbles(session);
        }

        Resize(width, height);
        Image shown = default, canvas = default;
        try
        {
            Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            (shown, canvas) = Frame(session, width, height);
            var (scale, offset) = Letterbox.Compute(width, height);
            var area = new Rectangle(offset.X, offset.Y, MathF.Round(Letterbox.CanvasWidth * scale), MathF.Round(Letterbox.CanvasHeight * scale));
            var (x, y) = ((int)area.X, (int)area.Y);
            Raylib.ImageResize(ref canvas, (int)area.Width, (int)area.Height);
            var shownPath = Path.Combine(Path.GetTempPath(), $"whisk-letterboxed-{screen}-{width}x{height}.png");
            Raylib.ExportImage(shown, shownPath);

            var share = CanvasPixels.From(shown, area).ShareDifferent(CanvasPixels.From(canvas, new Rectangle(0, 0, area.Width, area.Height)), Tolerance);
            Assert.True(share < EdgeShare, $"the canvas area and the halved canvas differ on {share.ToString("0.00 %", CultureInfo.InvariantCulture)} of the picture (see {shownPath})");

            // The bars: the whole strip before the canvas area and the whole strip after it.
            var (first, second) = x > 0
                ? (new Rectangle(0, 0, x, height), new Rectangle(x + area.Width, 0, width - x - area.Width, height))
                : (new Rectangle(0, 0, width, y), new Rectangle(0, y + area.Height, width, height - y - area.Height));
            Assert.True(first.Width * first.Height > 0 && second.Width * second.Height > 0, "the window must have bars on two sides");
            foreach (var bar in new[] { first, second })
            {
                var unlike = Pixels.ShareUnlike(shown, (int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height, Letterbox.BarColor, 2, 1);
                Assert.True(unlike == 0f, $"the bar at {bar.X},{bar.Y} is not all bar colour (see {shownPath})");
            }
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(canvas);
            Resize(RenderingWindowFixture.Width, RenderingWindowFixture.Height);
        }
    });

    /// <summary>
    /// The first frame draws everything the long way; the second, with the room and the dimming behind the phone
    /// drawn in full, lays the portraits on from the pictures the first frame asked for. The two must match.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void ShortcutsInDrawingChangeNoPixel(string screen) => window.Run(() =>
    {
        using var session = GallerySession.Start();
        if (screen == "chat")
        {
            OpenChatWithBubbles(session);
        }

        var skipped = Frame(session);
        session.Renderer.SkipCovered = false;
        var full = Frame(session);
        session.Renderer.SkipCovered = true;
        try
        {
            Raylib.ExportImage(skipped.Shown, Path.Combine(Path.GetTempPath(), $"whisk-shortcuts-{screen}-first.png"));
            Raylib.ExportImage(full.Shown, Path.Combine(Path.GetTempPath(), $"whisk-shortcuts-{screen}-second.png"));
            var whole = new Rectangle(0, 0, RenderingWindowFixture.Width, RenderingWindowFixture.Height);
            Assert.Equal(0f, CanvasPixels.From(skipped.Shown, whole).ShareDifferent(CanvasPixels.From(full.Shown, whole), 2));
            var canvas = new Rectangle(0, 0, 1080, 1920);
            Assert.Equal(0f, CanvasPixels.From(skipped.Canvas, canvas).ShareDifferent(CanvasPixels.From(full.Canvas, canvas), 2));
        }
        finally
        {
            foreach (var image in new[] { skipped.Shown, skipped.Canvas, full.Shown, full.Canvas })
            {
                Raylib.UnloadImage(image);
            }
        }
    });

    /// <summary>The same frame as the window shows it and as a capture draws it.</summary>
    private static (Image Shown, Image Canvas) Frame(GallerySession session, int width = RenderingWindowFixture.Width, int height = RenderingWindowFixture.Height)
    {
        Raylib.BeginDrawing();
        session.Renderer.Draw(width, height);
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return (shown, session.Renderer.CaptureCanvas());
    }

    /// <summary>Resizes the shared window and lets the window system's answer through, as the game's loop would.</summary>
    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 3 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (width, height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    /// <summary>More bubbles than the view holds, scrolled part of the way back, so the clip cuts through some.</summary>
    private static void OpenChatWithBubbles(GallerySession session)
    {
        UIManager.instance!.EnableChatScreen();
        session.Host.RunFor(1.2);
        var screen = session.Host.Get("Canvas/" + ScreensLayout.ChatName);
        var controller = screen.GetComponent<GUIChatController>()!;
        for (var i = 0; i < 14; i++)
        {
            var text = i % 3 == 0
                ? "A longer message that goes on for a while, so that it wraps over several lines, number " + i.ToString(CultureInfo.InvariantCulture)
                : "Message " + i.ToString(CultureInfo.InvariantCulture);
            controller.frameChat!.AddChatMessage(text, i % 2 == 0 ? "user" : "assistant");
        }

        controller.frameChat!.DeleteAnimationMessage();
        session.Host.RunFor(0.5);
        controller.scrollRect!.VerticalNormalizedPosition = 0.37f;
        session.Host.RunFor(0.1);
    }
}
