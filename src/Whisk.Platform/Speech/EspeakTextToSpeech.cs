using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// Speech from libespeak-ng, loaded at run time. The library keeps global state and is not thread-safe, so every
/// call into it runs on one dedicated worker thread shared by all instances over the same library; requests
/// queue there in order. The text is capped and XML-escaped here (the library is asked to read markup), so callers
/// pass plain text. Speech streams: the clip is handed out with the library's first chunk and fills up behind it.
/// When the library cannot be loaded or started, or a synthesis fails, the failure is logged once and the request
/// is answered with silence as long as the text would take to say (after whatever was already said).
/// </summary>
public sealed class EspeakTextToSpeech : ITextToSpeech
{
    public const string DefaultLibraryName = "libespeak-ng.so.1";

    /// <summary>espeak-ng's natural values, what the factor 1 of <see cref="SpeechParameters"/> maps to.</summary>
    public const int NaturalRate = 175;

    public const int NaturalPitch = 50;

    public const int NaturalVolume = 100;

    private readonly EspeakRuntime _runtime;
    private readonly object _gate = new();
    private CancellationTokenSource _cancelAll = new();
    private bool _disposed;

    /// <param name="libraryName">The shared library to load; one the loader cannot find makes every clip silent.</param>
    public EspeakTextToSpeech(string libraryName = DefaultLibraryName)
    {
        LibraryName = libraryName ?? throw new ArgumentNullException(nameof(libraryName));
        _runtime = EspeakRuntime.For(libraryName);
    }

    public string LibraryName { get; }

    public string Name => "espeak-ng";

    /// <summary>True unless the library failed to load or start (while it is starting, true).</summary>
    public bool IsAudible => _runtime.FailureReason is null;

    /// <summary>Why the library is not in use; null while it works.</summary>
    public string? FailureReason => _runtime.FailureReason;

    /// <summary>Samples per second espeak-ng reported at start-up; 0 until it has started, or when it never did.</summary>
    public int SampleRate => _runtime.SampleRate;

    /// <summary>The managed id of the thread every call into the library runs on.</summary>
    internal int WorkerThreadId => _runtime.WorkerThreadId;

    /// <summary>Completes once the library has started (true) or failed to (false).</summary>
    public Task<bool> Ready => _runtime.Ready;

    /// <summary>True when <paramref name="libraryName"/> loads as a shared library with espeak-ng's entry points.</summary>
    public static bool TryLoadLibrary(string libraryName, out string reason) =>
        EspeakNative.TryLoad(libraryName, out reason) is not null;

    /// <summary>
    /// espeak-ng's words per minute, pitch (0..100) and volume (0..200) for game factors where 1 is natural,
    /// clamped to what the library accepts.
    /// </summary>
    public static (int Rate, int Pitch, int Volume) MapParameters(SpeechParameters parameters) =>
        (Scale(parameters.Rate, NaturalRate, 80, 450),
         Scale(parameters.Pitch, NaturalPitch, 0, 100),
         Scale(parameters.Volume, NaturalVolume, 0, 200));

    /// <summary>The espeak-ng voice a request resolves to ("gmw/en+f3"); waits for the library to start.</summary>
    public async Task<string> DescribeVoiceAsync(SpeechVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        await _runtime.Ready.ConfigureAwait(false);
        return EspeakRuntime.Resolve(_runtime.Voices, voice);
    }

    /// <summary>The whole utterance: streamed as <see cref="StreamAsync"/> does, then gathered into one clip.</summary>
    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        var started = StreamAsync(text, voice, parameters, id, cancellationToken);
        CancellationToken instanceToken;
        lock (_gate)
        {
            instanceToken = _cancelAll.Token;
        }

        return Gather(started, cancellationToken, instanceToken);
    }

    /// <summary>
    /// Completes with the first chunk of a streamed clip while the library goes on synthesising into it on its
    /// worker; the lip-sync envelope is built there too, chunk by chunk. The task's continuations may run on that
    /// worker, so they should only hand the clip over (post it to the main thread, await further).
    /// </summary>
    public Task<AudioClip> StreamAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(voice);
        ArgumentException.ThrowIfNullOrEmpty(id);
        CancellationToken instanceToken;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            instanceToken = _cancelAll.Token;
        }

        var capped = TextToSpeech.Cap(text);
        var job = new EspeakJob(capped, TextToSpeech.EscapeMarkup(capped), voice, parameters, id, cancellationToken, instanceToken);
        _runtime.Enqueue(job);
        return job.Task;
    }

    public void CancelAll()
    {
        CancellationTokenSource old;
        lock (_gate)
        {
            old = _cancelAll;
            _cancelAll = new CancellationTokenSource();
        }

        // Not disposed: a request being queued at this moment may still link to its token.
        old.Cancel();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        // The worker and the library stay for other instances; only this instance's requests go.
        CancelAll();
    }

    private static async Task<AudioClip> Gather(Task<AudioClip> started, CancellationToken callerToken, CancellationToken instanceToken)
    {
        var clip = await started.ConfigureAwait(false);
        if (!clip.IsStreamed)
        {
            return clip;
        }

        try
        {
            await clip.Completion.ConfigureAwait(false);
            if (callerToken.IsCancellationRequested || instanceToken.IsCancellationRequested)
            {
                throw new OperationCanceledException(callerToken.IsCancellationRequested ? callerToken : instanceToken);
            }

            var samples = new float[clip.FrameCount * clip.Channels];
            clip.CopySamples(0, samples);
            return AudioClip.FromSamples(clip.Name, samples, clip.SampleRate, clip.Channels);
        }
        finally
        {
            clip.Recycle();
        }
    }

    private static int Scale(float factor, int natural, int min, int max)
    {
        var f = float.IsFinite(factor) ? Math.Max(factor, 0f) : 1f;
        return (int)Math.Clamp(Math.Round(f * natural), min, max);
    }
}
