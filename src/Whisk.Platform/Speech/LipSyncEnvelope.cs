using System.Buffers;
using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// The loudness of a clip over time, ready to read at any playback position: RMS over 10 ms windows, smoothed
/// with a quick attack and a slower release (a mouth opens faster than it closes), then scaled so the loud part
/// of the speech reaches 1 and expanded a little, so the mouth closes further between syllables than loudness
/// alone would. Quiet windows below a gate read as 0, so pauses between words shut it.
/// <para>
/// It is built as samples arrive: a streamed speech clip feeds it from the synthesiser's thread chunk by chunk,
/// and the main thread only reads it. The loud-part reference is a high percentile of everything heard so far,
/// kept in a histogram, so reading a value costs the same at any length.
/// </para>
/// </summary>
public sealed class LipSyncEnvelope : IAudioClipListener, IDisposable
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

    // Levels at or below this count as silence and stay out of the reference.
    private const float Floor = 1e-4f;

    // Log-spaced bins from the floor to full scale: about 1.8 % wide, finer than a mouth can show.
    private const int Bins = 512;
    private const double Decades = 4;

    private const int SegmentSteps = 1024;

    private readonly int _window;
    private readonly float _attack;
    private readonly float _release;
    private readonly int[] _histogram = new int[Bins];
    private float[][] _segments = new float[4][];
    private int _segmentCount;
    private int _count;
    private float _reference;
    private int _heard;
    private double _sum;
    private int _inWindow;
    private float _level;
    private bool _disposed;

    private LipSyncEnvelope(int sampleRate)
    {
        _window = Math.Max(1, (int)Math.Round(sampleRate * WindowSeconds));
        StepSeconds = (double)_window / sampleRate;
        _attack = (float)(1 - Math.Exp(-StepSeconds / AttackSeconds));
        _release = (float)(1 - Math.Exp(-StepSeconds / ReleaseSeconds));
    }

    /// <summary>Length of one envelope step in seconds (10 ms, rounded to whole sample frames).</summary>
    public double StepSeconds { get; }

    /// <summary>Steps worked out so far.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>A copy of the values so far, 0..1, one per step.</summary>
    public ReadOnlySpan<float> Values
    {
        get
        {
            var values = new float[Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = ValueAt(i);
            }

            return values;
        }
    }

    /// <summary>The envelope of a whole clip, worked out at once.</summary>
    public static LipSyncEnvelope Compute(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var envelope = new LipSyncEnvelope(clip.SampleRate);
        Span<float> chunk = stackalloc float[2048];
        for (var frame = 0; ;)
        {
            var frames = clip.CopySamples(frame, chunk);
            if (frames == 0)
            {
                break;
            }

            envelope.Add(chunk[..(frames * clip.Channels)], clip.Channels);
            frame += frames;
        }

        envelope.Finish();
        return envelope;
    }

    /// <summary>The envelope that follows <paramref name="writer"/>'s clip as it is written, and is recycled with it.</summary>
    public static LipSyncEnvelope Follow(AudioClipWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var envelope = new LipSyncEnvelope(writer.Clip.SampleRate);
        writer.Listen(envelope);
        return envelope;
    }

    /// <summary>The envelope built beside a streamed clip, or one worked out now for any other.</summary>
    public static LipSyncEnvelope Of(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clip.Companion as LipSyncEnvelope ?? Compute(clip);
    }

    /// <summary>The value at <paramref name="seconds"/> into the clip, between steps linearly; 0 outside what is known.</summary>
    public float At(double seconds)
    {
        var count = Count;
        if (count == 0 || !(seconds >= 0))
        {
            return 0f;
        }

        var x = seconds / StepSeconds;
        var i = (int)Math.Min(x, int.MaxValue);
        if (i >= count)
        {
            return 0f;
        }

        var value = ValueAt(i);
        var next = i + 1 < count ? ValueAt(i + 1) : 0f;
        var t = (float)(x - i);
        return value + ((next - value) * t);
    }

    /// <summary>Gives the storage back; the envelope then reads 0 everywhere.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Volatile.Write(ref _count, 0);
        for (var i = 0; i < _segmentCount; i++)
        {
            ArrayPool<float>.Shared.Return(_segments[i]);
            _segments[i] = null!;
        }

        _segmentCount = 0;
    }

    void IAudioClipListener.OnSamples(ReadOnlySpan<float> samples, int channels) => Add(samples, channels);

    void IAudioClipListener.OnComplete() => Finish();

    private void Add(ReadOnlySpan<float> samples, int channels)
    {
        if (_disposed)
        {
            return;
        }

        for (var f = 0; f + channels <= samples.Length; f += channels)
        {
            double v = 0;
            for (var c = 0; c < channels; c++)
            {
                v += samples[f + c];
            }

            v /= channels;
            _sum += v * v;
            if (++_inWindow == _window)
            {
                CloseWindow();
            }
        }

        UpdateReference();
    }

    // A partial last window counts over the frames it has, as a whole one would.
    private void Finish()
    {
        if (_disposed)
        {
            return;
        }

        if (_inWindow > 0)
        {
            CloseWindow();
        }

        UpdateReference();
    }

    private void CloseWindow()
    {
        var target = (float)Math.Sqrt(_sum / _inWindow);
        _sum = 0;
        _inWindow = 0;
        _level += (target - _level) * (target > _level ? _attack : _release);
        if (_level > Floor)
        {
            _histogram[Bin(_level)]++;
            _heard++;
        }

        if (_count == _segmentCount * SegmentSteps)
        {
            if (_segmentCount == _segments.Length)
            {
                var bigger = new float[_segments.Length * 2][];
                Array.Copy(_segments, bigger, _segmentCount);
                Volatile.Write(ref _segments, bigger);
            }

            _segments[_segmentCount++] = ArrayPool<float>.Shared.Rent(SegmentSteps);
        }

        _segments[_count / SegmentSteps][_count % SegmentSteps] = _level;
        Volatile.Write(ref _count, _count + 1);
    }

    private void UpdateReference()
    {
        if (_heard == 0)
        {
            return;
        }

        // The same rank the percentile of a sorted list would take.
        var rank = Math.Min(_heard - 1, (int)Math.Floor(_heard * ReferencePercentile));
        var seen = 0;
        for (var b = 0; b < Bins; b++)
        {
            seen += _histogram[b];
            if (seen > rank)
            {
                Volatile.Write(ref _reference, BinCentre(b));
                return;
            }
        }
    }

    private float ValueAt(int step)
    {
        var segments = Volatile.Read(ref _segments);
        var reference = Volatile.Read(ref _reference);
        var level = segments[step / SegmentSteps][step % SegmentSteps];
        if (!(reference > 0f) || level <= Floor)
        {
            return 0f;
        }

        var v = Math.Min(1f, level / reference);
        return v <= Gate ? 0f : MathF.Pow((v - Gate) / (1f - Gate), Expansion);
    }

    private static int Bin(float level) =>
        Math.Clamp((int)(Math.Log10(level / Floor) / Decades * Bins), 0, Bins - 1);

    private static float BinCentre(int bin) => Floor * (float)Math.Pow(10, (bin + 0.5) * Decades / Bins);
}
