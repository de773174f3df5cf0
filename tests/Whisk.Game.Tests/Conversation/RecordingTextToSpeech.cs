using Whisk.Platform.Audio;
using Whisk.Platform.Speech;

namespace Whisk.Game.Tests.Conversation;

/// <summary>A synthesiser that records what it is asked to say and answers with silence, or fails every request.</summary>
internal sealed class RecordingTextToSpeech(bool fail = false) : ITextToSpeech
{
    private readonly List<(string Text, SpeechVoice Voice, SpeechParameters Parameters)> _requests = [];

    public IReadOnlyList<(string Text, SpeechVoice Voice, SpeechParameters Parameters)> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public string Name => "recording";

    public bool IsAudible => false;

    public SpeechVoice VoiceForGender(VoiceGender gender, string culture, int index = 0, string fallbackCulture = "en", bool fuzzy = false) =>
        SpeechVoice.ForGender(gender, culture, index, fallbackCulture, fuzzy);

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        lock (_requests)
        {
            _requests.Add((text, voice, parameters));
        }

        return fail
            ? Task.FromException<AudioClip>(new InvalidOperationException("the synthesiser broke"))
            : Task.FromResult(SilentTextToSpeech.MakeClip(text, parameters, id));
    }

    public void CancelAll()
    {
    }

    public void Dispose()
    {
    }
}
