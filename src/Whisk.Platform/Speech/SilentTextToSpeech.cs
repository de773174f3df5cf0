using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// The stand-in when there is no working synthesiser: every request gives a silent clip as long as the text
/// would take to say, so the speech still starts, plays and completes on time.
/// </summary>
public sealed class SilentTextToSpeech : ITextToSpeech
{
    public const int SampleRate = 22_050;

    public SilentTextToSpeech(string? reason = null) => Reason = reason;

    /// <summary>Why there is no real voice, for the log; null when silence was asked for.</summary>
    public string? Reason { get; }

    public string Name => "silent";

    public bool IsAudible => false;

    /// <summary>A silent clip of the length <see cref="TextToSpeech.EstimateSeconds"/> gives.</summary>
    public static AudioClip MakeClip(string text, SpeechParameters parameters, string id) =>
        AudioClip.Silence(id, TextToSpeech.EstimateSeconds(TextToSpeech.Cap(text), parameters.Rate), SampleRate);

    /// <summary>
    /// The same silence as a streamed clip, whole at once: it takes no storage and its closed-mouth envelope comes
    /// with it, so a long text said silently costs the frame it starts in nothing.
    /// </summary>
    public static AudioClip MakeStreamedClip(string text, SpeechParameters parameters, string id)
    {
        var speech = new StreamedSpeech(id, TextToSpeech.Cap(text), parameters, SampleRate);
        speech.Fail();
        return speech.Clip;
    }

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        Task.FromResult(MakeClip(text, parameters, id));

    public Task<AudioClip> StreamAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        Task.FromResult(MakeStreamedClip(text, parameters, id));

    public void CancelAll()
    {
    }

    public void Dispose()
    {
    }
}
