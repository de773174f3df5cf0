using System.Numerics;
using Raylib_cs;
using Whisk.Desktop.Automation;
using Whisk.Desktop.Input;
using Whisk.Desktop.Rendering;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// The script host with a window: canvas points are turned into window pixels and fed through the same input
/// mapping as the mouse, and screenshots are read back from the frame just drawn.
/// </summary>
internal sealed class WindowScriptHost(RaylibInput input) : IScriptHost
{
    private (string Path, Action<string?> Done)? _pending;

    public bool CanCaptureScreen => true;

    public void Pointer(PointerEventKind kind, Vector2 canvasPoint)
    {
        var window = Letterbox.CanvasToWindow(canvasPoint, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Pointer(kind, window);
    }

    public void RequestScreenshot(string fullPath, Action<string?> done) => _pending = (fullPath, done);

    /// <summary>
    /// Writes a requested screenshot. Called after the frame is drawn and before it is presented, while the back
    /// buffer still holds it (raylib's own TakeScreenshot would write relative to the working directory).
    /// </summary>
    public void CaptureIfRequested()
    {
        if (_pending is not { } request)
        {
            return;
        }

        _pending = null;
        string? error = null;
        try
        {
            var directory = Path.GetDirectoryName(request.Path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Drawing is batched until EndDrawing; flush it so the read-back sees the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, request.Path))
                {
                    error = "the image could not be encoded or written (the name must end in .png, .bmp, .tga or .jpg)";
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
        }

        if (error is null)
        {
            Log.Info($"Screenshot written to {request.Path}");
        }

        request.Done(error);
    }
}
