using Raylib_cs;
using Whisk.Desktop.Rendering;
using Whisk.Platform.Hosting;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>A headless engine with a loaded frame renderer, drawing into the shared test window; made and used on its thread.</summary>
internal sealed class RenderingSession : IDisposable
{
    private RenderingSession(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Renderer = new FrameRenderer(Host.Engine);
        Renderer.Load();
    }

    public HeadlessHost Host { get; }

    public FrameRenderer Renderer { get; }

    public static RenderingSession Start() => new();

    /// <summary>Draws <paramref name="host"/>'s game, which the session then owns.</summary>
    public static RenderingSession For(HeadlessHost host) => new(host);

    /// <summary>Runs one engine frame, draws it, and returns what reached the window (the caller unloads it).</summary>
    public Image Frame()
    {
        Host.Step();
        Raylib.BeginDrawing();
        Renderer.Draw(RenderingWindowFixture.Width, RenderingWindowFixture.Height);

        // The blit is still in raylib's batch; push it to the framebuffer before reading it back.
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return screen;
    }

    /// <summary>Draws a frame and returns the 1080×1920 canvas it produced, in reference pixels.</summary>
    public Image Canvas()
    {
        Raylib.UnloadImage(Frame());
        return Renderer.CaptureCanvas();
    }

    /// <summary>
    /// Draws a frame, saves its canvas as <paramref name="name"/> in the temp folder to be looked at, and hands the
    /// image and its path to <paramref name="check"/>; the image is unloaded afterwards.
    /// </summary>
    public void Shot(string name, Action<Image, string> check)
    {
        var image = Canvas();
        try
        {
            var path = Path.Combine(Path.GetTempPath(), name);
            Raylib.ExportImage(image, path);
            check(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Renderer.Unload();
        Host.Dispose();
    }
}
