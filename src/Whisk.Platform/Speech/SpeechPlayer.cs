using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;

namespace Whisk.Platform.Speech;

/// <summary>
/// The text-to-speech service the game speaks through. <see cref="Speak"/> returns a speech identifier at once and
/// has the text synthesised off the main thread; as soon as the synthesiser hands back its first chunk, on the main
/// thread, it raises <see cref="SpeakStarting"/> and plays the clip through the given <see cref="AudioSource"/>
/// while the rest is still being made behind it, and raises <see cref="SpeakCompleted"/> once the whole clip has
/// played out. A speech that ends gives its streamed clip back to the pool and stops whatever synthesis it still
/// had. The synthesiser is <see cref="TextToSpeech"/>: the engine's <see cref="ITextToSpeech"/> service, or
/// <see cref="Speech.TextToSpeech.CreateDefault"/> set there on first use. A broken synthesiser gives silent clips
/// timed to their text, so the notifications come all the same.
/// </summary>
public sealed class SpeechPlayer : Component
{
    /// <summary>The line written instead of speaking when there is no network at all.</summary>
    public const string NotReachableMessage = "Not reachable--------------------------";

    /// <summary>How many spoken texts <see cref="Spoken"/> keeps.</summary>
    public const int MaxSpokenRecords = 200;

    private static long _lastId;

    private readonly List<Utterance> _pending = [];
    private readonly List<Utterance> _playing = [];
    private readonly List<SpokenText> _spoken = [];
    private ITextToSpeech? _tts;
    private Utterance? _starting;

    /// <summary>
    /// The start hook, with the speech identifier: raised on the main thread just before a synthesised speech
    /// plays, unless <see cref="Suppressed"/> is set. A handler may <see cref="Silence"/> that speech, and it then
    /// does not play.
    /// </summary>
    public event Action<string>? SpeakStarting;

    /// <summary>
    /// Raised on the main thread, with the identifier, for every speech that played and ended: played out,
    /// silenced while playing, cut off by a newer speech on the same source (right after the newer one's
    /// <see cref="SpeakStarting"/>, which could still have silenced it), or stopped by <see cref="StopAll"/>.
    /// A speech silenced or dropped before it played raises nothing.
    /// </summary>
    public event Action<string>? SpeakCompleted;

    /// <summary>
    /// The suppression switch: while set, requests are dropped before synthesis (no audio, no notification) and a
    /// speech whose synthesis finishes is played without <see cref="SpeakStarting"/>. It keeps its value until set again.
    /// </summary>
    public bool Suppressed { get; set; }

    /// <summary>When set (the default), a request made with no network reachability only logs <see cref="NotReachableMessage"/>.</summary>
    public bool RequireReachability { get; set; } = true;

    /// <summary>Identifier of the most recent request ("" before the first).</summary>
    public string LastId { get; private set; } = string.Empty;

    /// <summary>True while a speech is being synthesised or played.</summary>
    public bool IsBusy => _pending.Count > 0 || _playing.Count > 0 || _starting is not null;

    /// <summary>Speeches that reached playback, oldest first (at most <see cref="MaxSpokenRecords"/>).</summary>
    public IReadOnlyList<SpokenText> Spoken => _spoken;

    /// <summary>The synthesiser in use; setting it affects later requests only.</summary>
    public ITextToSpeech TextToSpeech
    {
        get => _tts ??= ResolveTextToSpeech(Engine);
        set => _tts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The player on <paramref name="owner"/>, added when it has none.</summary>
    public static SpeechPlayer On(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponent<SpeechPlayer>() ?? owner.AddComponent<SpeechPlayer>();
    }

    /// <summary>The engine's synthesiser, created with <see cref="Speech.TextToSpeech.CreateDefault"/> and set there when it has none.</summary>
    public static ITextToSpeech ResolveTextToSpeech(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tts = engine.Services.Find<ITextToSpeech>();
        if (tts is null)
        {
            tts = Speech.TextToSpeech.CreateDefault();
            engine.Services.Set(tts);
        }

        return tts;
    }

    /// <summary>
    /// Asks for <paramref name="text"/> (plain text; the synthesiser escapes it) to be spoken through
    /// <paramref name="source"/>; when it starts it cuts off whatever that source was playing. Returns the new
    /// speech identifier (also when <see cref="Suppressed"/> drops the request), or "" when nothing was requested
    /// because there is no network.
    /// </summary>
    public string Speak(string text, AudioSource source, SpeechVoice voice, SpeechParameters parameters) =>
        Speak(text, source, voice, parameters, RequireReachability);

    /// <summary>
    /// As <see cref="Speak(string, AudioSource, SpeechVoice, SpeechParameters)"/>, with the network rule given for
    /// this request alone: a text made on the device may be spoken offline whatever <see cref="RequireReachability"/> says.
    /// </summary>
    public string Speak(string text, AudioSource source, SpeechVoice voice, SpeechParameters parameters, bool requireReachability)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(voice);
        if (requireReachability && !Reachability.IsReachable(Engine))
        {
            Log.Info(NotReachableMessage);
            return string.Empty;
        }

        var id = $"speech-{Interlocked.Increment(ref _lastId)}";
        LastId = id;
        if (Suppressed)
        {
            Log.Debug($"Speech {id} dropped: speech is suppressed");
            return id;
        }

        var utterance = new Utterance(id, text, source);
        _pending.Add(utterance);
        Task<AudioClip> synthesis;
        try
        {
            synthesis = TextToSpeech.StreamAsync(text, voice, parameters, id, utterance.Cancel.Token);
        }
        catch (ObjectDisposedException ex)
        {
            Log.Error($"Speech {id}: the synthesiser is gone ({ex.Message}); speaking silently");
            synthesis = Task.FromResult(SilentTextToSpeech.MakeStreamedClip(text, parameters, id));
        }

        var dispatcher = Engine.MainThread;
        synthesis.ContinueWith(
            t => dispatcher.Post(() => OnSynthesized(utterance, t, parameters)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return id;
    }

    /// <summary>The voice request for a gender and culture; see <see cref="SpeechVoice.ForGender"/>.</summary>
    public static SpeechVoice VoiceForGender(VoiceGender gender, string culture, int index = 0, string fallbackCulture = "en", bool fuzzy = false) =>
        SpeechVoice.ForGender(gender, culture, index, fallbackCulture, fuzzy);

    /// <summary>Stops the speech <paramref name="id"/>: drops it while it is synthesised or starting, stops it while it plays. Other ids are ignored.</summary>
    public void Silence(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }

        if (_starting is { } starting && starting.Id == id)
        {
            starting.Silenced = true;
        }

        var pending = _pending.FindIndex(u => u.Id == id);
        if (pending >= 0)
        {
            Drop(pending);
        }

        var playing = _playing.FindIndex(u => u.Id == id);
        if (playing >= 0)
        {
            var utterance = _playing[playing];
            _playing.RemoveAt(playing);
            StopSource(utterance);
            Release(utterance);
            Complete(utterance);
        }
    }

    /// <summary>Stops everything: drops every request not yet played and stops what plays (each raising <see cref="SpeakCompleted"/>).</summary>
    public void StopAll()
    {
        if (_starting is not null)
        {
            _starting.Silenced = true;
        }

        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            Drop(i);
        }

        // Copied first: a completion handler may ask for new speech.
        var playing = _playing.ToArray();
        _playing.Clear();
        foreach (var utterance in playing)
        {
            StopSource(utterance);
            Release(utterance);
        }

        foreach (var utterance in playing)
        {
            Complete(utterance);
        }
    }

    protected internal override void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count)
            {
                continue;
            }

            var utterance = _playing[i];
            var source = utterance.Source;
            if (!source.IsDestroyed && ReferenceEquals(source.Clip, utterance.Clip) && source.IsPlaying)
            {
                continue;
            }

            _playing.RemoveAt(i);
            Release(utterance);
            Complete(utterance);
        }
    }

    protected internal override void OnDestroy()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            Drop(i);
        }

        foreach (var utterance in _playing)
        {
            StopSource(utterance);
            Release(utterance);
        }

        _playing.Clear();
    }

    private void OnSynthesized(Utterance utterance, Task<AudioClip> synthesis, SpeechParameters parameters)
    {
        // Silenced, stopped or destroyed meanwhile: the speech is gone without a word.
        if (IsDestroyed || !_pending.Remove(utterance))
        {
            Release(utterance, synthesis);
            return;
        }

        AudioClip clip;
        if (synthesis.IsCompletedSuccessfully)
        {
            clip = synthesis.Result;
        }
        else if (synthesis.IsCanceled)
        {
            utterance.Cancel.Dispose();
            return;
        }
        else
        {
            Log.Error($"Speech {utterance.Id}: synthesis failed ({synthesis.Exception?.GetBaseException().Message}); speaking silently");
            clip = SilentTextToSpeech.MakeStreamedClip(utterance.Text, parameters, utterance.Id);
        }

        utterance.Clip = clip;
        var source = utterance.Source;
        if (source.IsDestroyed)
        {
            Log.Warning($"Speech {utterance.Id} has no audio source left to play through");
            Release(utterance);
            return;
        }

        if (!Suppressed)
        {
            _starting = utterance;
            try
            {
                SpeakStarting?.Invoke(utterance.Id);
            }
            catch (Exception ex)
            {
                // A faulty handler must not leave the speech half started.
                Engine.ReportException(this, nameof(SpeakStarting), ex);
            }
            finally
            {
                _starting = null;
            }

            if (utterance.Silenced || IsDestroyed || source.IsDestroyed)
            {
                Release(utterance);
                return;
            }
        }

        var cut = _playing.FindIndex(u => ReferenceEquals(u.Source, source));
        if (cut >= 0)
        {
            var previous = _playing[cut];
            _playing.RemoveAt(cut);
            StopSource(previous);
            Release(previous);
            Complete(previous);
        }

        source.Clip = clip;
        source.Play();
        _playing.Add(utterance);
        if (_spoken.Count >= MaxSpokenRecords)
        {
            _spoken.RemoveAt(0);
        }

        _spoken.Add(new SpokenText(utterance.Id, utterance.Text, Time.UnscaledTime));
    }

    private void Drop(int pendingIndex)
    {
        var utterance = _pending[pendingIndex];
        _pending.RemoveAt(pendingIndex);
        utterance.Silenced = true;
        utterance.Cancel.Cancel();
    }

    private static void StopSource(Utterance utterance)
    {
        if (!utterance.Source.IsDestroyed && ReferenceEquals(utterance.Source.Clip, utterance.Clip))
        {
            utterance.Source.Stop();
        }
    }

    // The speech is over: synthesis still running for it stops, and a streamed clip's segments go back to the pool.
    private static void Release(Utterance utterance)
    {
        if (utterance.Released)
        {
            return;
        }

        utterance.Released = true;
        utterance.Cancel.Cancel();
        utterance.Cancel.Dispose();
        utterance.Clip?.Recycle();
    }

    // Dropped before it played: the clip, if the synthesis got as far as one, is nobody's.
    private static void Release(Utterance utterance, Task<AudioClip> synthesis)
    {
        if (synthesis.IsCompletedSuccessfully)
        {
            utterance.Clip = synthesis.Result;
        }

        Release(utterance);
    }

    private void Complete(Utterance utterance)
    {
        try
        {
            SpeakCompleted?.Invoke(utterance.Id);
        }
        catch (Exception ex)
        {
            Engine.ReportException(this, nameof(SpeakCompleted), ex);
        }
    }

    private sealed class Utterance(string id, string text, AudioSource source)
    {
        public string Id { get; } = id;

        public string Text { get; } = text;

        public AudioSource Source { get; } = source;

        public CancellationTokenSource Cancel { get; } = new();

        public AudioClip? Clip { get; set; }

        public bool Silenced { get; set; }

        public bool Released { get; set; }
    }
}
