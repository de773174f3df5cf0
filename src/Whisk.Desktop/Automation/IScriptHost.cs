using System.Numerics;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Automation;

/// <summary>What a script needs from the host it runs in: the player's pointer path and, with a window, screenshots.</summary>
internal interface IScriptHost
{
    /// <summary>False when there is no window to capture (headless).</summary>
    bool CanCaptureScreen { get; }

    /// <summary>
    /// Sends a pointer event at <paramref name="canvasPoint"/> (reference pixels, origin top-left, y down) the way
    /// the player's pointer arrives: through the window's letterbox mapping when there is a window.
    /// </summary>
    void Pointer(PointerEventKind kind, Vector2 canvasPoint);

    /// <summary>
    /// Captures the next drawn frame to <paramref name="fullPath"/>; <paramref name="done"/> is called with null on
    /// success or with the reason it failed.
    /// </summary>
    void RequestScreenshot(string fullPath, Action<string?> done);
}
