namespace Whisk.Platform.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM, interleaved when stereo. Clips are made by code (synthesised
/// speech, generated effects); there are no sound files to load.
/// </summary>
public sealed class AudioClip
{
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames: samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>The PCM data, interleaved, in the range -1..1.</summary>
    public ReadOnlyMemory<float> Samples => _samples;

    /// <summary>Creates a clip from float samples in -1..1; the array is copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        return new AudioClip(name, samples.ToArray(), sampleRate, channels);
    }

    /// <summary>Creates a clip from 16-bit PCM, as speech synthesisers hand it out.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        var converted = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            converted[i] = samples[i] / 32768f;
        }

        return new AudioClip(name, converted, sampleRate, channels);
    }

    /// <summary>A clip of silence, for effects whose only job is to take time.</summary>
    public static AudioClip Silence(string name, double seconds, int sampleRate = 22_050)
    {
        if (!(seconds >= 0) || seconds > 3600)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clip lasts between 0 s and an hour.");
        }

        Validate(name, 0, sampleRate, 1);
        return new AudioClip(name, new float[(int)Math.Round(seconds * sampleRate)], sampleRate, 1);
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz, {Channels} ch)";

    private static void Validate(string name, int sampleCount, int sampleRate, int channels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate is <= 0 or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate must be 1..{MaxSampleRate} Hz.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        }

        if (sampleCount % channels != 0)
        {
            throw new ArgumentException("A stereo clip needs an even number of samples.", nameof(sampleCount));
        }
    }
}
