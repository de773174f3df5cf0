using Whisk.Platform.Audio;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

/// <summary>A synthesiser the test finishes by hand, so the player's side can be stepped frame by frame.</summary>
internal sealed class ManualTextToSpeech : ITextToSpeech
{
    public List<Request> Requests { get; } = [];

    public string Name => "manual";

    public bool IsAudible => true;

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default)
    {
        var request = new Request(text, voice, parameters, id, cancellationToken);
        cancellationToken.Register(() => request.Result.TrySetCanceled(cancellationToken));
        Requests.Add(request);
        return request.Result.Task;
    }

    /// <summary>Finishes request <paramref name="index"/> with a tone of <paramref name="seconds"/>.</summary>
    public void Finish(int index, double seconds = 1.0)
    {
        var samples = new float[(int)(seconds * 22_050)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 0.05f);
        }

        Requests[index].Result.TrySetResult(AudioClip.FromSamples(Requests[index].Id, samples, 22_050));
    }

    public void Fail(int index) => Requests[index].Result.TrySetException(new InvalidOperationException("synthesiser broke"));

    public void CancelAll()
    {
        foreach (var r in Requests)
        {
            r.Result.TrySetCanceled();
        }
    }

    public void Dispose()
    {
    }

    internal sealed record Request(string Text, SpeechVoice Voice, SpeechParameters Parameters, string Id, CancellationToken Token)
    {
        // Continuations run inline, so the player's hand-off to the main thread is queued before Finish returns.
        public TaskCompletionSource<AudioClip> Result { get; } = new();
    }
}
