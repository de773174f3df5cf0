using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// The loudness of a clip over time, ready to read at any playback position: RMS over 10 ms windows, smoothed
/// with a quick attack and a slower release (a mouth opens faster than it closes), then scaled so the loud part
/// of the speech reaches 1 and expanded a little, so the mouth closes further between syllables than loudness
/// alone would. Quiet windows below a gate read as 0, so pauses between words shut it.
/// </summary>
public sealed class LipSyncEnvelope
{
    public const double WindowSeconds = 0.010;
    public const double AttackSeconds = 0.020;
    public const double ReleaseSeconds = 0.050;

    /// <summary>Share of the reference loudness below which the mouth is closed.</summary>
    public const float Gate = 0.08f;

    // Above 1 the curve deepens the dips between syllables; the loud part stays near fully open.
    private const float Expansion = 1.5f;

    // The reference is a high percentile rather than the peak, so one loud click does not flatten the rest.
    private const double ReferencePercentile = 0.95;

    private readonly float[] _values;

    private LipSyncEnvelope(float[] values, double windowSeconds)
    {
        _values = values;
        StepSeconds = windowSeconds;
    }

    /// <summary>Length of one envelope step in seconds (10 ms, rounded to whole sample frames).</summary>
    public double StepSeconds { get; }

    /// <summary>Values per step, 0..1.</summary>
    public ReadOnlySpan<float> Values => _values;

    public static LipSyncEnvelope Compute(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var window = Math.Max(1, (int)Math.Round(clip.SampleRate * WindowSeconds));
        var frames = clip.FrameCount;
        var steps = (frames + window - 1) / window;
        var values = new float[steps];
        var samples = clip.Samples.Span;
        var channels = clip.Channels;
        for (var s = 0; s < steps; s++)
        {
            var start = s * window;
            var end = Math.Min(frames, start + window);
            double sum = 0;
            for (var f = start; f < end; f++)
            {
                double v = 0;
                for (var c = 0; c < channels; c++)
                {
                    v += samples[(f * channels) + c];
                }

                v /= channels;
                sum += v * v;
            }

            values[s] = (float)Math.Sqrt(sum / Math.Max(1, end - start));
        }

        var stepSeconds = (double)window / clip.SampleRate;
        Smooth(values, stepSeconds);
        Normalise(values);
        return new LipSyncEnvelope(values, stepSeconds);
    }

    /// <summary>The value at <paramref name="seconds"/> into the clip, between steps linearly; 0 outside the clip.</summary>
    public float At(double seconds)
    {
        if (_values.Length == 0 || !(seconds >= 0))
        {
            return 0f;
        }

        var x = seconds / StepSeconds;
        var i = (int)x;
        if (i >= _values.Length)
        {
            return 0f;
        }

        var next = i + 1 < _values.Length ? _values[i + 1] : 0f;
        var t = (float)(x - i);
        return _values[i] + ((next - _values[i]) * t);
    }

    private static void Smooth(float[] values, double stepSeconds)
    {
        var attack = (float)(1 - Math.Exp(-stepSeconds / AttackSeconds));
        var release = (float)(1 - Math.Exp(-stepSeconds / ReleaseSeconds));
        var level = 0f;
        for (var i = 0; i < values.Length; i++)
        {
            var target = values[i];
            level += (target - level) * (target > level ? attack : release);
            values[i] = level;
        }
    }

    private static void Normalise(float[] values)
    {
        var sorted = values.Where(v => v > 1e-4f).OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            Array.Clear(values);
            return;
        }

        var reference = sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(sorted.Length * ReferencePercentile))];
        for (var i = 0; i < values.Length; i++)
        {
            var v = Math.Min(1f, values[i] / reference);
            values[i] = v <= Gate ? 0f : MathF.Pow((v - Gate) / (1f - Gate), Expansion);
        }
    }
}
