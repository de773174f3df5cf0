using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Speech;

/// <summary>
/// The text-to-speech service the game speaks through. <see cref="Speak"/> returns a speech identifier at once,
/// synthesises the whole text off the main thread, then — on the main thread — raises <see cref="SpeakStarting"/>
/// and plays the clip through the given <see cref="AudioSource"/>; <see cref="SpeakCompleted"/> follows when it
/// has played out. The synthesiser is the engine's <see cref="ITextToSpeech"/> service, or
/// <see cref="TextToSpeech.CreateDefault"/> set there on first use.
/// </summary>
public sealed class SpeechPlayer : Component
{
    /// <summary>The line written instead of speaking when there is no network at all.</summary>
    public const string NotReachableMessage = "Not reachable--------------------------";

    /// <summary>How many spoken texts <see cref="Spoken"/> keeps.</summary>
    public const int MaxSpokenRecords = 200;

    /// <summary>
    /// The start hook, with the speech identifier: raised on the main thread just before a synthesised speech
    /// plays, unless <see cref="Suppressed"/> is set. A handler may call <see cref="Silence"/> on that identifier,
    /// and the speech then does not play.
    /// </summary>
    public event Action<string>? SpeakStarting;

    /// <summary>
    /// Raised on the main thread, with the identifier, for every speech that played and ended: played out,
    /// silenced while playing, cut by a newer speech on the same source, or stopped by <see cref="StopAll"/>.
    /// A speech silenced or dropped before it started playing raises nothing.
    /// </summary>
    public event Action<string>? SpeakCompleted;

    /// <summary>
    /// The suppression switch: while set, requests are dropped before synthesis (no audio, no notification) and a
    /// speech whose synthesis finishes is played without <see cref="SpeakStarting"/>. It keeps its value until set again.
    /// </summary>
    public bool Suppressed { get; set; }

    /// <summary>When set (the default), a request with no network reachability only logs <see cref="NotReachableMessage"/>.</summary>
    public bool RequireReachability { get; set; } = true;

    /// <summary>Identifier of the most recent request.</summary>
    public string LastId { get; private set; } = string.Empty;

    /// <summary>True while a speech is being synthesised or played.</summary>
    public bool IsBusy => false;

    /// <summary>Speeches that reached playback, oldest first (at most <see cref="MaxSpokenRecords"/>).</summary>
    public IReadOnlyList<SpokenText> Spoken => [];

    /// <summary>The synthesiser in use.</summary>
    public ITextToSpeech TextToSpeech { get; private set; } = new SilentTextToSpeech();

    /// <summary>The player on <paramref name="owner"/>, added when it has none.</summary>
    public static SpeechPlayer On(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponent<SpeechPlayer>() ?? owner.AddComponent<SpeechPlayer>();
    }

    /// <summary>
    /// Asks for <paramref name="text"/> (plain text; escaping is the synthesiser's job) to be spoken through
    /// <paramref name="source"/>, cutting off whatever that source plays when the speech starts. Returns the new
    /// speech identifier, or "" when nothing was requested (no network).
    /// </summary>
    public string Speak(string text, AudioSource source, SpeechVoice voice, SpeechParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(voice);
        _ = parameters;
        return string.Empty;
    }

    /// <summary>Picks a voice of the synthesiser; see <see cref="ITextToSpeech.VoiceForGender"/>.</summary>
    public SpeechVoice VoiceForGender(VoiceGender gender, string culture, int index = 0, string fallbackCulture = "en", bool fuzzy = false) =>
        SpeechVoice.DefaultFemaleEnglish;

    /// <summary>Stops the speech <paramref name="id"/>: drops it while it is synthesised, stops it while it plays. Unknown ids are ignored.</summary>
    public void Silence(string? id)
    {
    }

    /// <summary>Stops everything: drops every request waiting for synthesis and stops what plays.</summary>
    public void StopAll()
    {
        _ = SpeakStarting;
        _ = SpeakCompleted;
    }
}
