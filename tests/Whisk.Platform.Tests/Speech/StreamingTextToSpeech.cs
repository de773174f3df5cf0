using Whisk.Platform.Audio;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

/// <summary>
/// A synthesiser that streams as the real one does, with the test handing over each chunk: speech starts at the
/// first chunk, and the test decides what follows (more chunks, the end, a failure) while the speech plays.
/// </summary>
internal sealed class StreamingTextToSpeech : ITextToSpeech
{
    public const int Rate = 22_050;

    public List<Request> Requests { get; } = [];

    public string Name => "streaming";

    public bool IsAudible => true;

    /// <summary>A tone of <paramref name="seconds"/>, loud (a syllable) or silent (a pause).</summary>
    public static float[] Tone(double seconds, bool voiced = true)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; voiced && i < samples.Length; i++)
        {
            samples[i] = 0.4f * MathF.Sin(i * 0.07f);
        }

        return samples;
    }

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException("The player asks for streamed speech.");

    public Task<AudioClip> StreamAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        // Continuations run inline, so the player's hand-off to the main thread is queued before a chunk's Add returns.
        var request = new Request(text, id, new StreamedSpeech(id, text, parameters, Rate, new TaskCompletionSource<AudioClip>()), cancellationToken);
        Requests.Add(request);
        cancellationToken.Register(() => request.Speech.Cancel(cancellationToken));
        return request.Speech.Started;
    }

    public void CancelAll()
    {
    }

    public void Dispose()
    {
    }

    internal sealed record Request(string Text, string Id, StreamedSpeech Speech, CancellationToken Token)
    {
        public void Add(double seconds, bool voiced = true) => Speech.Add(Tone(seconds, voiced));
    }
}
