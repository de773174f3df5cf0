namespace Whisk.Platform.Audio;

/// <summary>
/// Fills a streamed <see cref="AudioClip"/> from one producer thread while the clip plays. Samples are appended
/// in order, silence can be added at the end without taking storage, and <see cref="Complete"/> says no more
/// will come. Once the clip is recycled, whatever the writer still hands over is dropped.
/// </summary>
public sealed class AudioClipWriter
{
    private readonly AudioClip.ClipStream _stream;
    // One conversion buffer per producer thread, whatever clip it is writing.
    [ThreadStatic]
    private static float[]? _scratch;

    private IAudioClipListener? _listener;
    private bool _silentTail;

    internal AudioClipWriter(AudioClip clip, AudioClip.ClipStream stream)
    {
        Clip = clip;
        _stream = stream;
    }

    public AudioClip Clip { get; }

    /// <summary>True once the clip was recycled: nothing plays it any more, so the producer may stop.</summary>
    public bool IsAbandoned => _stream.IsRecycled;

    /// <summary>Appends interleaved float samples in -1..1.</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        if (samples.Length % Clip.Channels != 0)
        {
            throw new ArgumentException("Whole frames only.", nameof(samples));
        }

        if (_silentTail)
        {
            throw new InvalidOperationException("Samples cannot follow the silent tail.");
        }

        lock (_stream.Gate)
        {
            if (_stream.IsRecycled)
            {
                return;
            }

            _listener?.OnSamples(samples, Clip.Channels);
            _stream.Append(samples);
        }
    }

    /// <summary>Appends 16-bit PCM, converted through one buffer its thread keeps for it.</summary>
    public void Append(ReadOnlySpan<short> samples)
    {
        if (_scratch is null || _scratch.Length < samples.Length)
        {
            _scratch = new float[Math.Max(samples.Length, 4096)];
        }

        var converted = _scratch.AsSpan(0, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            converted[i] = samples[i] / 32768f;
        }

        Append(converted);
    }

    /// <summary>Adds <paramref name="frames"/> of silence at the end; no sample may follow it.</summary>
    public void AppendSilence(long frames)
    {
        if (frames <= 0)
        {
            return;
        }

        _silentTail = true;
        lock (_stream.Gate)
        {
            _stream.AppendSilence(frames * Clip.Channels);
        }
    }

    /// <summary>No more samples come; a voice playing the clip ends when it reaches the last one.</summary>
    public void Complete()
    {
        lock (_stream.Gate)
        {
            _listener?.OnComplete();
            _stream.Complete();
        }
    }

    /// <summary>
    /// Hands every sample from now on to <paramref name="listener"/> too, on the writer's thread, and ties its
    /// life to the clip's (a disposable listener is disposed when the clip is recycled).
    /// </summary>
    internal void Listen(IAudioClipListener listener)
    {
        lock (_stream.Gate)
        {
            _listener = listener;
            _stream.Companion = listener;
        }
    }
}
