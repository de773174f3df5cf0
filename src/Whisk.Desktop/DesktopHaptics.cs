using System.Numerics;
using Whisk.Platform.Services;

namespace Whisk.Desktop;

/// <summary>
/// The desktop's answer to a haptic pulse: a short shake of the whole rendered frame. The host feeds it pulses and
/// the frame time; the renderer reads <see cref="ShakeOffset"/> (reference-canvas pixels) and offsets what it draws.
/// </summary>
public static class DesktopHaptics
{
    /// <summary>Largest displacement, at full intensity, in reference-canvas pixels.</summary>
    public const float MaxShakePixels = 24f;

    private static double _start = double.NegativeInfinity;
    private static float _duration;
    private static float _intensity;

    /// <summary>Offset to add to everything drawn this frame; zero when no pulse is running.</summary>
    public static Vector2 ShakeOffset { get; private set; }

    /// <summary>Starts the shake for <paramref name="pulse"/>; a stronger pulse replaces a weaker one still running.</summary>
    public static void Begin(HapticPulse pulse)
    {
        var remaining = _start + _duration - pulse.Time;
        if (remaining > 0 && _intensity > pulse.Intensity && remaining > pulse.DurationSeconds)
        {
            return;
        }

        _start = pulse.Time;
        _duration = pulse.DurationSeconds;
        _intensity = pulse.Intensity;
    }

    /// <summary>Moves the shake to <paramref name="unscaledTime"/>, the engine's unscaled clock after the frame.</summary>
    public static void Update(double unscaledTime)
    {
        var t = (unscaledTime - _start) / _duration;
        if (!(t >= 0 && t < 1))
        {
            ShakeOffset = Vector2.Zero;
            return;
        }

        // Two incommensurate frequencies so the frame wobbles rather than sliding along a line; the amplitude fades out.
        var amplitude = MaxShakePixels * _intensity * (float)(1 - t);
        var phase = unscaledTime * 2 * Math.PI;
        ShakeOffset = new Vector2((float)Math.Sin(phase * 27) * amplitude, (float)Math.Cos(phase * 31) * amplitude);
    }

    /// <summary>Stops any shake; for a fresh engine or a test.</summary>
    public static void Reset()
    {
        _start = double.NegativeInfinity;
        _duration = 0;
        _intensity = 0;
        ShakeOffset = Vector2.Zero;
    }
}
