namespace Whisk.Platform.Services;

/// <summary>A pulse that was given, at an unscaled time, with how hard and how long the desktop shakes the frame for it.</summary>
public readonly record struct HapticPulse(double Time, HapticKind Kind)
{
    /// <summary>Strength 0..1; the desktop scales its frame shake by it.</summary>
    public float Intensity => Kind switch
    {
        HapticKind.Selection => 0.15f,
        HapticKind.Light => 0.25f,
        HapticKind.Medium => 0.5f,
        HapticKind.Heavy => 0.8f,
        HapticKind.Success => 0.45f,
        HapticKind.Warning => 0.6f,
        HapticKind.Failure => 0.75f,
        _ => 1f,
    };

    public float DurationSeconds => Kind switch
    {
        HapticKind.Selection or HapticKind.Light => 0.06f,
        HapticKind.Medium or HapticKind.Success => 0.1f,
        HapticKind.Heavy or HapticKind.Warning or HapticKind.Failure => 0.15f,
        _ => 0.4f,
    };
}
