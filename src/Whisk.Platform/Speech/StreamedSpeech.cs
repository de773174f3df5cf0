using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// One utterance as a synthesiser hands it out, chunk by chunk: a streamed <see cref="AudioClip"/> that can play
/// from the first chunk on, with its lip-sync envelope built beside it on the synthesiser's thread.
/// <see cref="Started"/> completes with the clip at the first samples (or when it ends without any), so the
/// speech can start while the rest is still being made.
/// </summary>
public sealed class StreamedSpeech
{
    private readonly AudioClipWriter _writer;
    private readonly TaskCompletionSource<AudioClip> _started;
    private readonly string _text;
    private readonly SpeechParameters _parameters;

    /// <param name="id">The speech identifier, which names the clip.</param>
    /// <param name="text">The text being said, for the length a failed synthesis is padded to.</param>
    public StreamedSpeech(string id, string text, SpeechParameters parameters, int sampleRate)
        : this(id, text, parameters, sampleRate, new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously))
    {
    }

    internal StreamedSpeech(string id, string text, SpeechParameters parameters, int sampleRate, TaskCompletionSource<AudioClip> started)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _parameters = parameters;
        _started = started;
        _writer = AudioClip.CreateStream(id, sampleRate);
        Envelope = LipSyncEnvelope.Follow(_writer);
    }

    public AudioClip Clip => _writer.Clip;

    public LipSyncEnvelope Envelope { get; }

    /// <summary>Completes with <see cref="Clip"/> once it has something to play, or has ended; cancelled by <see cref="Cancel"/> before that.</summary>
    public Task<AudioClip> Started => _started.Task;

    /// <summary>True once nothing plays the clip any more, so the synthesiser may stop.</summary>
    public bool IsAbandoned => _writer.IsAbandoned;

    /// <summary>Appends 16-bit samples; the first of them start the speech.</summary>
    public void Add(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty)
        {
            return;
        }

        _writer.Append(samples);
        _started.TrySetResult(Clip);
    }

    /// <summary>Appends float samples in -1..1; the first of them start the speech.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return;
        }

        _writer.Append(samples);
        _started.TrySetResult(Clip);
    }

    /// <summary>The utterance is whole.</summary>
    public void Complete()
    {
        _writer.Complete();
        _started.TrySetResult(Clip);
    }

    /// <summary>
    /// The synthesiser broke off: what was said stays, and silence fills up the time the whole text takes to say,
    /// so the speech still starts, lasts as long as its text and completes.
    /// </summary>
    public void Fail()
    {
        var wanted = (long)Math.Round(TextToSpeech.EstimateSeconds(_text, _parameters.Rate) * Clip.SampleRate);
        _writer.AppendSilence(wanted - Clip.FrameCount);
        Complete();
    }

    /// <summary>Given up: before the first samples the speech never starts; after them the clip ends where it is.</summary>
    public void Cancel(CancellationToken token)
    {
        _started.TrySetCanceled(token);
        _writer.Complete();

        // Nobody got the clip, so nobody plays it: its segments can go back at once.
        if (_started.Task.IsCanceled)
        {
            Clip.Recycle();
        }
    }
}
