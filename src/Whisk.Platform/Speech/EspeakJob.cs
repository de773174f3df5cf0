using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>One synthesis request waiting for, or running on, the espeak worker.</summary>
internal sealed class EspeakJob : IDisposable
{
    private readonly CancellationTokenSource _cancel;
    private readonly CancellationTokenRegistration _registration;

    public EspeakJob(string text, string markup, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken callerToken, CancellationToken instanceToken)
    {
        Text = text;
        Markup = markup;
        Voice = voice;
        Parameters = parameters;
        Id = id;
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(callerToken, instanceToken);
        Token = _cancel.Token;

        // Cancelling ends the task at once, even while the job still waits in the queue behind others.
        _registration = Token.Register(static state => ((EspeakJob)state!).Cancel(), this);
    }

    /// <summary>The capped plain text, for the silent fallback's timing.</summary>
    public string Text { get; }

    /// <summary>The capped, escaped text the library reads.</summary>
    public string Markup { get; }

    public SpeechVoice Voice { get; }

    public SpeechParameters Parameters { get; }

    public string Id { get; }

    public CancellationToken Token { get; }

    /// <summary>Completes with the clip once it can play: the first chunk of a streamed one, or a whole one.</summary>
    public Task<AudioClip> Task => Started.Task;

    /// <summary>
    /// What the worker's stream completes; cancelled here while the job has not started. Its continuations run on
    /// the thread that completes it, the worker inside the library's callback included: a hop to the thread pool
    /// first would be one more thread to wake before the speech can start, which on a busy machine costs
    /// milliseconds. The callers here only hand over to another thread from there.
    /// </summary>
    public TaskCompletionSource<AudioClip> Started { get; } = new();

    public bool IsFinished => Started.Task.IsCompleted;

    public void Complete(AudioClip clip)
    {
        Started.TrySetResult(clip);
        Dispose();
    }

    public void Cancel()
    {
        Started.TrySetCanceled(Token);
    }

    public void Dispose()
    {
        _registration.Dispose();
        _cancel.Dispose();
    }
}
