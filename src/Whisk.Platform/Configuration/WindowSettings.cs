namespace Whisk.Platform.Configuration;

/// <summary>Initial window size in pixels; the window stays resizable.</summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinSize = 120;
    public const int MaxSize = 16384;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;
}
