namespace Whisk.Platform.Ui;

/// <summary>Pointer and keyboard routing at the start of a frame, layout at its end.</summary>
public sealed class UiSystem
{
    private readonly Engine.Engine _engine;

    internal UiSystem(Engine.Engine engine) => _engine = engine;

    internal void RouteInput() => _ = _engine;

    internal void Layout()
    {
    }

    internal void EndFrame()
    {
    }
}
