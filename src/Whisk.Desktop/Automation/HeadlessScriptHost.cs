using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Automation;

/// <summary>The script host without a window: canvas points go straight to the interface's pointer queue.</summary>
internal sealed class HeadlessScriptHost(Engine engine) : IScriptHost
{
    public bool CanCaptureScreen => false;

    public void Pointer(PointerEventKind kind, Vector2 canvasPoint) => engine.Ui.QueuePointer(kind, canvasPoint);

    public void RequestScreenshot(string fullPath, Action<string?> done) => done("there is no window to capture");
}
