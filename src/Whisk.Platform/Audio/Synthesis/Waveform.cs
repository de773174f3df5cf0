namespace Whisk.Platform.Audio.Synthesis;

/// <summary>The raw shapes an <see cref="Oscillator"/> produces before any filtering.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>White noise from a seeded generator; pitch is ignored.</summary>
    Noise,
}
