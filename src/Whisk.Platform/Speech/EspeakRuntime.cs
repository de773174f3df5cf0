using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech;

/// <summary>
/// The one thread that talks to a loaded libespeak-ng. The library keeps global state and is not thread-safe, so
/// every instance of <see cref="EspeakTextToSpeech"/> over the same library shares one runtime, and its worker
/// runs their jobs one after the other.
/// </summary>
internal sealed class EspeakRuntime
{
    // Longest utterance kept; the text cap keeps real answers far below it.
    private const int MaxSeconds = 600;

    private static readonly object RegistryGate = new();
    private static readonly Dictionary<IntPtr, EspeakRuntime> Loaded = [];

    // Variants of the plain voices that make them female or male, most pleasant first.
    private static readonly string[] FemaleVariants = ["f3", "f4", "f2", "f1", "f5"];
    private static readonly string[] MaleVariants = ["m3", "m1", "m2", "m4", "m5"];

    private readonly BlockingCollection<EspeakJob> _jobs = [];
    private readonly TaskCompletionSource<bool> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _libraryName;
    private readonly Dictionary<SpeechVoice, string> _resolved = [];
    private readonly HashSet<string> _badVoices = new(StringComparer.Ordinal);
    private EspeakNative? _native;
    private EspeakNative.SynthCallback? _callback;
    private List<EspeakVoiceEntry> _voices = [];
    private string? _currentVoice;
    private (int Rate, int Pitch, int Volume) _currentParameters = (-1, -1, -1);
    private EspeakJob? _current;
    private StreamedSpeech? _stream;

    // Reused from one utterance and chunk to the next: the library's chunks are copied out of it at once.
    private short[] _chunk = new short[4096];
    private byte[] _text = new byte[1024];
    private int _count;
    private int _maxSamples;
    private bool _overflow;
    private int _synthFailureLogged;
    private volatile string? _failureReason;

    private EspeakRuntime(string libraryName, string? failureReason)
    {
        _libraryName = libraryName;
        _failureReason = failureReason;
        var thread = new Thread(Run) { IsBackground = true, Name = "espeak-ng" };
        WorkerThreadId = thread.ManagedThreadId;
        thread.Start();
    }

    public int WorkerThreadId { get; }

    public int SampleRate { get; private set; }

    /// <summary>Why the library is not in use; null while it works (or is still starting).</summary>
    public string? FailureReason => _failureReason;

    /// <summary>Completes true once the library is initialised, false when it could not be.</summary>
    public Task<bool> Ready => _ready.Task;

    /// <summary>The voices the library reported at start-up.</summary>
    public IReadOnlyList<EspeakVoiceEntry> Voices => _voices;

    public static EspeakRuntime For(string libraryName)
    {
        ArgumentNullException.ThrowIfNull(libraryName);

        // Keyed by the loader's handle: two spellings of one library must not get two threads into it.
        if (string.IsNullOrWhiteSpace(libraryName) || !NativeLibrary.TryLoad(libraryName, out var handle))
        {
            return new EspeakRuntime(libraryName, $"the library {libraryName} could not be loaded");
        }

        lock (RegistryGate)
        {
            if (!Loaded.TryGetValue(handle, out var runtime))
            {
                runtime = new EspeakRuntime(libraryName, null);
                Loaded[handle] = runtime;
            }

            return runtime;
        }
    }

    /// <summary>
    /// The espeak-ng voice name for <paramref name="request"/>: the best voice for the culture (then the fallback
    /// culture, then English); when the request wants a gender none of those voices has, a variant gives it.
    /// </summary>
    internal static string Resolve(IReadOnlyList<EspeakVoiceEntry> voices, SpeechVoice request)
    {
        foreach (var culture in new[] { request.Culture, request.FallbackCulture, "en" })
        {
            var fitting = voices
                .Select(v => (Voice: v, Priority: MatchPriority(v, culture, request.Fuzzy)))
                .Where(m => m.Priority is not null)
                .OrderBy(m => m.Priority)
                .Select(m => m.Voice)
                .ToList();
            if (fitting.Count == 0)
            {
                continue;
            }

            var ofGender = fitting.Where(v => v.Gender == request.Gender).ToList();
            if (ofGender.Count > 0 || request.Gender is not (VoiceGender.Female or VoiceGender.Male))
            {
                var pool = ofGender.Count > 0 ? ofGender : fitting;
                return pool[request.Index % pool.Count].Identifier;
            }

            var variants = request.Gender == VoiceGender.Female ? FemaleVariants : MaleVariants;
            return $"{fitting[0].Identifier}+{variants[request.Index % variants.Length]}";
        }

        return request.Gender == VoiceGender.Male ? "en" : "en+" + FemaleVariants[0];
    }

    public void Enqueue(EspeakJob job)
    {
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            job.Cancel();
        }
    }

    // Exact: the culture is one of the voice's languages. Fuzzy: the voice speaks the culture's primary language,
    // as such ("en") before a sibling of it ("en-us").
    private static int? MatchPriority(EspeakVoiceEntry voice, string culture, bool fuzzy)
    {
        int? best = null;
        var primary = culture.Split('-')[0];
        foreach (var (language, priority) in voice.Languages)
        {
            int? score = language == culture ? priority
                : !fuzzy ? null
                : language == primary ? 100 + priority
                : language.Split('-')[0] == primary ? 200 + priority
                : null;
            if (score is not null && (best is null || score < best))
            {
                best = score;
            }
        }

        return best;
    }

    private void Run()
    {
        Start();
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            if (job.IsFinished || job.Token.IsCancellationRequested)
            {
                job.Cancel();
                job.Dispose();
                continue;
            }

            Synthesize(job);
        }
    }

    private void Start()
    {
        if (_failureReason is null)
        {
            try
            {
                StartLibrary();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or SEHException or BadImageFormatException)
            {
                _failureReason = $"espeak-ng could not start ({ex.GetType().Name}: {ex.Message})";
                _native = null;
            }
        }

        if (_failureReason is not null)
        {
            Log.Warning($"Text-to-speech: {_failureReason}; speech will be silent, timed to its text");
            _ready.TrySetResult(false);
            return;
        }

        Log.Info($"Text-to-speech: espeak-ng ready from {_libraryName}, {SampleRate} Hz, {_voices.Count} voices");
        _ready.TrySetResult(true);
    }

    private void StartLibrary()
    {
        var native = EspeakNative.TryLoad(_libraryName, out var reason);
        if (native is null)
        {
            _failureReason = reason;
            return;
        }

        var rate = native.Initialize(EspeakNative.AudioOutputSynchronous, 0, IntPtr.Zero, EspeakNative.InitializeDontExit);
        if (rate <= 0)
        {
            _failureReason = $"espeak-ng could not be initialised (is espeak-ng-data installed?), code {rate}";
            return;
        }

        SampleRate = rate;
        _maxSamples = rate * MaxSeconds;
        _callback = OnSamples;
        native.SetSynthCallback(Marshal.GetFunctionPointerForDelegate(_callback));
        _native = native;
        _voices = ReadVoices(native);
    }

    private void Synthesize(EspeakJob job)
    {
        if (_native is null)
        {
            job.Complete(SilentTextToSpeech.MakeStreamedClip(job.Text, job.Parameters, job.Id));
            return;
        }

        // The clip goes out with its first chunk and fills up while the library carries on behind it.
        var stream = new StreamedSpeech(job.Id, job.Text, job.Parameters, SampleRate, job.Started);
        var length = Encoding.UTF8.GetByteCount(job.Markup);
        if (_text.Length < length + 1)
        {
            _text = new byte[Math.Max(length + 1, _text.Length * 2)];
        }

        Encoding.UTF8.GetBytes(job.Markup, _text);
        _text[length] = 0;
        int code;
        try
        {
            ApplyVoice(_native, job.Voice);
            ApplyParameters(_native, job.Parameters);
            _count = 0;
            _overflow = false;
            _current = job;
            _stream = stream;
            code = _native.Synth(_text, (UIntPtr)(length + 1), 0, EspeakNative.PositionCharacter, 0, EspeakNative.CharsUtf8 | EspeakNative.Ssml, IntPtr.Zero, IntPtr.Zero);
        }
        catch (Exception ex) when (ex is SEHException or MarshalDirectiveException or AccessViolationException or EntryPointNotFoundException)
        {
            SynthesisFailed(job, stream, $"{ex.GetType().Name}: {ex.Message}");
            return;
        }
        finally
        {
            _current = null;
            _stream = null;
            job.Dispose();
        }

        if (job.Token.IsCancellationRequested || stream.IsAbandoned)
        {
            // Before the first chunk the task is cancelled already; after it the clip ends where it is.
            stream.Cancel(job.Token);
            return;
        }

        if (code != EspeakNative.ErrorOk)
        {
            SynthesisFailed(job, stream, $"error code {code}");
            return;
        }

        if (_overflow)
        {
            Log.Warning($"Speech {job.Id} is longer than {MaxSeconds} s; the rest is left unsaid");
        }

        stream.Complete();
    }

    private void SynthesisFailed(EspeakJob job, StreamedSpeech stream, string what)
    {
        if (Interlocked.Exchange(ref _synthFailureLogged, 1) == 0)
        {
            Log.Error($"Text-to-speech: espeak-ng synthesis of {job.Id} failed ({what}); such speech is silent, timed to its text");
        }

        stream.Fail();
    }

    private void ApplyVoice(EspeakNative native, SpeechVoice request)
    {
        if (!_resolved.TryGetValue(request, out var name))
        {
            name = Resolve(_voices, request);
            _resolved[request] = name;
            Log.Info($"Text-to-speech: voice {request} is espeak-ng '{name}'");
        }

        if (name == _currentVoice)
        {
            return;
        }

        if (_badVoices.Contains(name) || native.SetVoiceByName(name) != EspeakNative.ErrorOk)
        {
            if (_badVoices.Add(name))
            {
                Log.Warning($"Text-to-speech: espeak-ng has no voice '{name}'; asking by language and gender");
            }

            SetVoiceByProperties(native, request);
        }

        _currentVoice = name;

        // A voice change resets the rate and pitch to the voice's own.
        _currentParameters = (-1, -1, -1);
    }

    private static void SetVoiceByProperties(EspeakNative native, SpeechVoice request)
    {
        var language = Marshal.StringToCoTaskMemUTF8(request.Culture);
        try
        {
            var voiceInfo = new EspeakNative.VoiceSpec { Languages = language, Gender = (byte)request.Gender };
            if (native.SetVoiceByProperties(ref voiceInfo) != EspeakNative.ErrorOk)
            {
                native.SetVoiceByName("en");
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(language);
        }
    }

    private void ApplyParameters(EspeakNative native, SpeechParameters parameters)
    {
        var wanted = EspeakTextToSpeech.MapParameters(parameters);
        if (wanted == _currentParameters)
        {
            return;
        }

        native.SetParameter(EspeakNative.ParameterRate, wanted.Rate, 0);
        native.SetParameter(EspeakNative.ParameterPitch, wanted.Pitch, 0);
        native.SetParameter(EspeakNative.ParameterVolume, wanted.Volume, 0);
        _currentParameters = wanted;
    }

    // Runs on the worker inside espeak_Synth; returning 1 makes the library stop this utterance.
    private int OnSamples(IntPtr wav, int sampleCount, IntPtr events)
    {
        var job = _current;
        var stream = _stream;
        if (job is null || stream is null || job.Token.IsCancellationRequested || stream.IsAbandoned)
        {
            return 1;
        }

        if (wav == IntPtr.Zero || sampleCount <= 0)
        {
            return 0;
        }

        if (_count + sampleCount > _maxSamples)
        {
            _overflow = true;
            return 1;
        }

        if (sampleCount > _chunk.Length)
        {
            _chunk = new short[Math.Max(sampleCount, _chunk.Length * 2)];
        }

        Marshal.Copy(wav, _chunk, 0, sampleCount);
        stream.Add(_chunk.AsSpan(0, sampleCount));
        _count += sampleCount;
        return 0;
    }

    private static List<EspeakVoiceEntry> ReadVoices(EspeakNative native)
    {
        var result = new List<EspeakVoiceEntry>();
        var list = native.ListVoices(IntPtr.Zero);
        if (list == IntPtr.Zero)
        {
            return result;
        }

        for (var i = 0; ; i++)
        {
            var entry = Marshal.ReadIntPtr(list, i * IntPtr.Size);
            if (entry == IntPtr.Zero)
            {
                break;
            }

            var voiceInfo = Marshal.PtrToStructure<EspeakNative.VoiceSpec>(entry);
            var identifier = Marshal.PtrToStringUTF8(voiceInfo.Identifier) ?? string.Empty;
            if (identifier.Length == 0)
            {
                continue;
            }

            result.Add(new EspeakVoiceEntry(
                identifier,
                Marshal.PtrToStringUTF8(voiceInfo.Name) ?? identifier,
                voiceInfo.Gender <= 3 ? (VoiceGender)voiceInfo.Gender : VoiceGender.Unknown,
                ReadLanguages(voiceInfo.Languages)));
        }

        return result;
    }

    // The languages field is a run of (priority byte, NUL-terminated name), ended by a zero priority.
    private static List<(string, int)> ReadLanguages(IntPtr languages)
    {
        var result = new List<(string, int)>();
        if (languages == IntPtr.Zero)
        {
            return result;
        }

        var offset = 0;
        while (result.Count < 64)
        {
            int priority = Marshal.ReadByte(languages, offset);
            if (priority == 0)
            {
                break;
            }

            offset++;
            var length = 0;
            while (Marshal.ReadByte(languages, offset + length) != 0)
            {
                length++;
            }

            var name = Marshal.PtrToStringUTF8(languages + offset, length);
            result.Add((SpeechVoice.NormaliseCulture(name), priority));
            offset += length + 1;
        }

        return result;
    }
}
