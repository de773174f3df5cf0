using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>
/// The size of the window the game is shown in, in pixels, as the host last reported it. The game draws into a
/// letterboxed 1080×1920 canvas, so only the layout aids that care about the device's shape read this.
/// </summary>
public sealed class Screen
{
    /// <summary>The desktop's default window, 540×960 (exactly 9:16), until a host says otherwise.</summary>
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The engine's screen, created with the default size and set on the engine on first use.</summary>
    public static Screen For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var screen = engine.Services.Find<Screen>();
        if (screen is null)
        {
            screen = new Screen();
            engine.Services.Set(screen);
        }

        return screen;
    }

    /// <summary>Records the window's size; hosts call it at start and whenever the window is resized.</summary>
    public void Set(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
