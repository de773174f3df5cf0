using Whisk.Platform.Audio;
using Whisk.Platform.Speech;

namespace Whisk.Game.Tests.Conversation;

/// <summary>A synthesiser that streams as the real one does, each chunk handed over by the test while the speech plays.</summary>
internal sealed class StreamingVoice : ITextToSpeech
{
    public const int Rate = 22_050;

    private readonly List<(StreamedSpeech Speech, CancellationToken Token)> _requests = [];

    public IReadOnlyList<(StreamedSpeech Speech, CancellationToken Token)> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public string Name => "streaming";

    public bool IsAudible => true;

    /// <summary>Hands speech <paramref name="index"/> <paramref name="seconds"/> of a voiced tone.</summary>
    public void Say(int index, double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.4f * MathF.Sin(i * 0.07f);
        }

        Requests[index].Speech.Add(samples);
    }

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException("The game asks for streamed speech.");

    public Task<AudioClip> StreamAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        var speech = new StreamedSpeech(id, text, parameters, Rate);
        lock (_requests)
        {
            _requests.Add((speech, cancellationToken));
        }

        cancellationToken.Register(() => speech.Cancel(cancellationToken));
        return speech.Started;
    }

    public void CancelAll()
    {
    }

    public void Dispose()
    {
    }
}
