using System.Buffers;

namespace Whisk.Platform.Audio;

/// <summary>
/// A sound in memory, read as float PCM in -1..1, interleaved when stereo. Clips are made by code (synthesised
/// speech, generated effects); there are no sound files to load. A clip is either whole from the start, or
/// streamed: made empty by <see cref="CreateStream"/> and filled by its <see cref="AudioClipWriter"/> on another
/// thread while it already plays, in pooled float segments that <see cref="Recycle"/> gives back. A whole clip
/// keeps what it was made from, floats or 16-bit samples; the game's own sounds are kept as 16-bit (see
/// <see cref="Compact"/>), since they stay resident all run and floats would double them for nothing anyone hears.
/// </summary>
public sealed class AudioClip
{
    public const int MaxSampleRate = 384_000;

    private readonly float[]? _samples;
    private readonly short[]? _pcm;
    private readonly ClipStream? _stream;

    private AudioClip(string name, float[]? samples, short[]? pcm, ClipStream? stream, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        _pcm = pcm;
        _stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames: samples per channel; of a streamed clip, those written so far.</summary>
    public int FrameCount => (_samples?.Length ?? _pcm?.Length ?? _stream!.Frames * Channels) / Channels;

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>True when no more samples will come: always for a whole clip, once its writer is done for a streamed one.</summary>
    public bool IsComplete => _stream is null || _stream.IsComplete;

    /// <summary>True for a clip made by <see cref="CreateStream"/>.</summary>
    public bool IsStreamed => _stream is not null;

    /// <summary>Completes when <see cref="IsComplete"/> becomes true.</summary>
    public Task Completion => _stream?.Completion ?? Task.CompletedTask;

    /// <summary>
    /// The PCM data of a whole clip, interleaved, in the range -1..1: a clip of 16-bit samples gives a float copy
    /// made at each call, for tools and tests. A streamed clip is read with <see cref="CopySamples"/>.
    /// </summary>
    public ReadOnlyMemory<float> Samples
    {
        get
        {
            if (_samples is not null)
            {
                return _samples;
            }

            var pcm = _pcm ?? throw new InvalidOperationException($"{Name} is streamed; read it with {nameof(CopySamples)}.");
            var samples = new float[pcm.Length];
            ToFloat(pcm, samples);
            return samples;
        }
    }

    /// <summary>Something that lives and dies with a streamed clip (the lip-sync envelope built beside it).</summary>
    internal object? Companion => _stream?.Companion;

    /// <summary>Creates a clip from float samples in -1..1; the array is copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        return new AudioClip(name, samples.ToArray(), null, null, sampleRate, channels);
    }

    /// <summary>Creates a clip from 16-bit PCM, as speech synthesisers hand it out; the samples are copied.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        return new AudioClip(name, null, samples.ToArray(), null, sampleRate, channels);
    }

    /// <summary>
    /// A clip of float samples kept as 16-bit, half the memory, for sounds that stay loaded: each sample comes back
    /// within half a step (1/65536), beyond full scale it is clipped, and a sample that is not a number is silence.
    /// </summary>
    internal static AudioClip Compact(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        Validate(name, samples.Length, sampleRate, channels);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            pcm[i] = float.IsNaN(sample) ? (short)0 : (short)Math.Clamp(MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, null, pcm, null, sampleRate, channels);
    }

    /// <summary>A clip of silence, for effects whose only job is to take time.</summary>
    public static AudioClip Silence(string name, double seconds, int sampleRate = 22_050)
    {
        if (!(seconds >= 0) || seconds > 3600)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clip lasts between 0 s and an hour.");
        }

        Validate(name, 0, sampleRate, 1);
        return new AudioClip(name, null, new short[(int)Math.Round(seconds * sampleRate)], null, sampleRate, 1);
    }

    /// <summary>
    /// An empty streamed clip and the writer that fills it. One thread writes; the clip can be played and read
    /// on the main thread meanwhile, up to <see cref="FrameCount"/>.
    /// </summary>
    public static AudioClipWriter CreateStream(string name, int sampleRate, int channels = 1)
    {
        Validate(name, 0, sampleRate, channels);
        var stream = new ClipStream(channels);
        return new AudioClipWriter(new AudioClip(name, null, null, stream, sampleRate, channels), stream);
    }

    /// <summary>
    /// Copies interleaved samples from <paramref name="startFrame"/> on into <paramref name="destination"/>, as many
    /// whole frames as are there and fit; returns the frames copied.
    /// </summary>
    public int CopySamples(int startFrame, Span<float> destination)
    {
        var frames = Math.Min(FrameCount - startFrame, destination.Length / Channels);
        if (startFrame < 0 || frames <= 0)
        {
            return 0;
        }

        if (_stream is null)
        {
            if (_samples is not null)
            {
                _samples.AsSpan(startFrame * Channels, frames * Channels).CopyTo(destination);
            }
            else
            {
                ToFloat(_pcm.AsSpan(startFrame * Channels, frames * Channels), destination);
            }
        }
        else
        {
            _stream.Copy(startFrame * Channels, destination[..(frames * Channels)]);
        }

        return frames;
    }

    /// <summary>
    /// Gives a streamed clip's segments back to the pool once nothing plays it any more; it then reads as empty
    /// and complete, and its writer (if still writing) drops what it is given. A whole clip is left as it is.
    /// </summary>
    public void Recycle() => _stream?.Recycle();

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz, {Channels} ch)";

    private static void ToFloat(ReadOnlySpan<short> pcm, Span<float> destination)
    {
        for (var i = 0; i < pcm.Length; i++)
        {
            destination[i] = pcm[i] / 32768f;
        }
    }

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

    /// <summary>
    /// The storage of a streamed clip: fixed segments rented from the shared pool, never grown or copied, and a
    /// silent tail that takes no storage. The writer publishes a sample count after the samples; readers on
    /// another thread read the count first, so everything below it is there.
    /// </summary>
    internal sealed class ClipStream(int channels)
    {
        public const int SegmentSamples = 16_384;

        // Enough kept for a few typical answers (a segment is 0.7 s at 22 kHz), so speech after speech reuses the
        // same memory; the segments of a very long one beyond that are let go.
        private static readonly ArrayPool<float> Pool = ArrayPool<float>.Create(SegmentSamples, 96);

        private readonly object _gate = new();
        private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private float[][] _segments = new float[8][];
        private int _segmentCount;
        private int _stored;
        private volatile int _published;
        private volatile bool _complete;
        private bool _recycled;

        public object? Companion { get; set; }

        public int Frames => _published / channels;

        public bool IsComplete => _complete;

        public Task Completion => _completion.Task;

        public object Gate => _gate;

        public bool IsRecycled => _recycled;

        /// <summary>Called under <see cref="Gate"/> by the writer.</summary>
        public void Append(ReadOnlySpan<float> samples)
        {
            if (_recycled || _complete)
            {
                return;
            }

            // Samples after a silent tail would land in storage that the tail skipped; the writer keeps silence last.
            while (!samples.IsEmpty)
            {
                var within = _stored % SegmentSamples;
                if (within == 0 && _stored / SegmentSamples == _segmentCount)
                {
                    AddSegment();
                }

                var segment = _segments[_stored / SegmentSamples];
                var take = Math.Min(samples.Length, SegmentSamples - within);
                samples[..take].CopyTo(segment.AsSpan(within));
                samples = samples[take..];
                Volatile.Write(ref _stored, _stored + take);
            }

            _published = _stored;
        }

        public void AppendSilence(long samples)
        {
            if (_recycled || _complete)
            {
                return;
            }

            _published = (int)Math.Min(int.MaxValue - SegmentSamples, _published + samples);
        }

        public void Complete()
        {
            _complete = true;
            _completion.TrySetResult();
        }

        public void Copy(int start, Span<float> destination)
        {
            // The count is read before the table, and the writer adds to the table before it raises the count, so
            // the table read holds every segment below the count.
            var stored = _recycled ? 0 : Volatile.Read(ref _stored);
            var segments = Volatile.Read(ref _segments);
            var at = start;
            var written = 0;
            while (written < destination.Length)
            {
                if (at >= stored)
                {
                    destination[written..].Clear();
                    return;
                }

                var within = at % SegmentSamples;
                var take = Math.Min(Math.Min(destination.Length - written, SegmentSamples - within), stored - at);
                segments[at / SegmentSamples].AsSpan(within, take).CopyTo(destination[written..]);
                written += take;
                at += take;
            }
        }

        public void Recycle()
        {
            lock (_gate)
            {
                if (_recycled)
                {
                    return;
                }

                _recycled = true;
                _published = 0;
                _stored = 0;
                for (var i = 0; i < _segmentCount; i++)
                {
                    Pool.Return(_segments[i]);
                    _segments[i] = null!;
                }

                _segmentCount = 0;
                (Companion as IDisposable)?.Dispose();
            }

            Complete();
        }

        private void AddSegment()
        {
            if (_segmentCount == _segments.Length)
            {
                // Only the table of references grows; the samples stay where they are.
                var bigger = new float[_segments.Length * 2][];
                Array.Copy(_segments, bigger, _segmentCount);
                Volatile.Write(ref _segments, bigger);
            }

            _segments[_segmentCount++] = Pool.Rent(SegmentSamples);
        }
    }
}
