namespace Whisk.Platform.Audio.Synthesis;

/// <summary>
/// One note or noise burst, described rather than rendered: waveform, pitch over time, length, loudness
/// envelope, vibrato and tremolo, filters and formants. <see cref="SynthBuffer.Add(Tone, double)"/> renders it.
/// Build one with <see cref="Note"/>, <see cref="Glide"/> or <see cref="Noise"/> and adjust it with <c>with</c>.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Frequency in Hz over the note; ignored for noise.</summary>
    public Contour Pitch { get; init; } = Contour.Constant(440);

    /// <summary>Whole length in seconds, release included.</summary>
    public double Duration { get; init; } = 0.25;

    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>Peak amplitude before mixing.</summary>
    public double Gain { get; init; } = 0.5;

    public Lfo Vibrato { get; init; }

    public Lfo Tremolo { get; init; }

    /// <summary>One-pole low-pass cutoff in Hz over the note, or none.</summary>
    public Contour? LowPass { get; init; }

    /// <summary>One-pole high-pass cutoff in Hz over the note, or none.</summary>
    public Contour? HighPass { get; init; }

    /// <summary>Parallel resonances the tone is voiced through (at most <see cref="SynthBuffer.MaxFormants"/>); none leaves it as it is.</summary>
    public IReadOnlyList<Formant> Formants { get; init; } = [];

    /// <summary>How much of the unvoiced tone is mixed back beside the formants.</summary>
    public double Dry { get; init; }

    /// <summary>Duty cycle of the square wave, 0.05..0.95.</summary>
    public double PulseWidth { get; init; } = 0.5;

    /// <summary>Seed of the noise generator, so every burst is repeatable.</summary>
    public uint Seed { get; init; } = 1;

    public static Tone Note(Waveform wave, double hz, double seconds) =>
        new() { Wave = wave, Pitch = Contour.Constant(hz), Duration = seconds };

    /// <summary>A note that slides evenly in pitch from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static Tone Glide(Waveform wave, double fromHz, double toHz, double seconds) =>
        new() { Wave = wave, Pitch = Contour.Sweep(fromHz, toHz), Duration = seconds };

    public static Tone Noise(double seconds, uint seed = 1) =>
        new() { Wave = Waveform.Noise, Duration = seconds, Seed = seed };
}
