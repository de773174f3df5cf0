using System.Collections.Concurrent;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// A recognizer that really listens: a microphone records from <see cref="Start"/> to <see cref="Stop"/>, a
/// worker thread feeds the sound to the decoder as it comes, and the words (partial ones on the way, the final
/// ones once the recording is decoded) are delivered on the main thread. Every recording ends in exactly one
/// <see cref="Final"/>, empty when nothing was understood.
/// </summary>
public sealed class MicrophoneSpeechRecognizer : ISpeechRecognizer, IVoiceActivity, IDisposable
{
    /// <summary>How much sound passes between two partial results.</summary>
    private const int PartialEverySamples = WaveFile.RecognizerRate / 2;

    private readonly IMicrophone _microphone;
    private readonly MainThreadDispatcher _mainThread;
    private readonly BlockingCollection<Job> _jobs = [];
    private readonly Thread _worker;
    private readonly TaskCompletionSource<string?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<IUtteranceDecoder?> _createDecoder;
    private volatile float _level;
    private string _locale = "en-US";
    private bool _workerStarted;
    private bool _disposed;

    /// <param name="createDecoder">
    /// Builds the decoder on the worker thread at the first recording, so a game that never hears the mic never
    /// loads a model, and the first one loads while the player speaks; null when none can be had.
    /// </param>
    public MicrophoneSpeechRecognizer(IMicrophone microphone, Func<IUtteranceDecoder?> createDecoder, MainThreadDispatcher mainThread)
    {
        _microphone = microphone ?? throw new ArgumentNullException(nameof(microphone));
        _createDecoder = createDecoder ?? throw new ArgumentNullException(nameof(createDecoder));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _worker = new Thread(Work) { IsBackground = true, Name = "Whisk speech recognizer" };
    }

    /// <summary>Completes with the decoder's name once it is built (at the first recording), or null when it could not be.</summary>
    public Task<string?> Ready => _ready.Task;

    public IMicrophone Microphone => _microphone;

    /// <summary>The language asked for; both recognizers here hear English, so another one is only noted in the log.</summary>
    public string Locale
    {
        get => _locale;
        set
        {
            _locale = value;
            if (!value.StartsWith("en", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"Voice input: the recognizer hears English only; the locale {value} is kept but not heard");
            }
        }
    }

    public bool IsListening { get; private set; }

    public bool IsDecoding { get; private set; }

    public float InputLevel => IsListening ? _level : 0f;

    /// <summary>Why the last <see cref="Start"/> could not record; empty after one that did.</summary>
    public string LastProblem { get; private set; } = string.Empty;

    public event Action<string>? Partial;

    public event Action<string>? Final;

    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsListening)
        {
            return;
        }

        _level = 0f;

        // Begin is queued first: the microphone may hand over sound the moment it starts.
        _jobs.Add(Job.Begin);
        if (!_microphone.TryStart(OnChunk, out var reason))
        {
            LastProblem = reason;
            _jobs.Add(Job.Drop);
            Log.Warning($"Voice input: nothing to record from ({reason})");
            return;
        }

        if (!_workerStarted)
        {
            _workerStarted = true;
            _worker.Start();
        }

        LastProblem = string.Empty;
        IsListening = true;
    }

    public void Stop()
    {
        if (!IsListening)
        {
            return;
        }

        _microphone.Stop();
        IsListening = false;
        IsDecoding = true;
        _jobs.Add(Job.End);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (IsListening)
        {
            _microphone.Stop();
            IsListening = false;
        }

        _jobs.CompleteAdding();
        if (_workerStarted)
        {
            _worker.Join();
        }

        _jobs.Dispose();
    }

    private void OnChunk(short[] samples, int count)
    {
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        // Speech sits well below full scale; doubling the RMS makes a normal voice fill most of the range.
        _level = count == 0 ? 0f : (float)Math.Min(1.0, 2.0 * Math.Sqrt(sum / count) / 32768.0);
        var copy = new short[count];
        Array.Copy(samples, copy, count);
        _jobs.Add(new Job(JobKind.Audio, copy));
    }

    private void Work()
    {
        IUtteranceDecoder? decoder = null;
        try
        {
            decoder = _createDecoder();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Voice input: the speech recognizer could not be built: " + ex.Message);
        }

        _ready.TrySetResult(decoder?.Name);
        var heard = 0;
        var sincePartial = 0;
        var inUtterance = false;
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                switch (job.Kind)
                {
                    case JobKind.Begin:
                        decoder?.Begin();
                        inUtterance = true;
                        heard = 0;
                        sincePartial = 0;
                        break;
                    case JobKind.Audio when inUtterance:
                        decoder?.Feed(job.Samples!, job.Samples!.Length);
                        heard += job.Samples!.Length;
                        sincePartial += job.Samples.Length;
                        if (decoder is not null && sincePartial >= PartialEverySamples)
                        {
                            sincePartial = 0;
                            var partial = decoder.Partial();
                            if (partial.Length > 0)
                            {
                                _mainThread.Post(() => Partial?.Invoke(partial));
                            }
                        }

                        break;
                    case JobKind.Drop:
                        decoder?.End();
                        inUtterance = false;
                        break;
                    case JobKind.End:
                        var words = decoder?.End() ?? string.Empty;
                        inUtterance = false;
                        Log.Info($"Voice input: {heard / (double)WaveFile.RecognizerRate:0.0} s of sound, {(words.Length == 0 ? "nothing understood" : "words heard")}");
                        Deliver(words);
                        break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error("Voice input: decoding failed: " + ex.Message);
                if (job.Kind == JobKind.End)
                {
                    Deliver(string.Empty);
                }
            }
        }

        decoder?.Dispose();
    }

    private void Deliver(string words) =>
        _mainThread.Post(() =>
        {
            IsDecoding = false;
            Final?.Invoke(words);
        });

    private enum JobKind
    {
        Begin,
        Audio,
        Drop,
        End,
    }

    private sealed record Job(JobKind Kind, short[]? Samples = null)
    {
        public static readonly Job Begin = new(JobKind.Begin);
        public static readonly Job Drop = new(JobKind.Drop);
        public static readonly Job End = new(JobKind.End);
    }
}
