using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// Turns plain text into a whole utterance of PCM in memory. Synthesis runs off the main thread; the task
/// completes with a mono <see cref="AudioClip"/> named by the speech identifier. Implementations never fail a
/// request because the synthesiser is broken: they log once and hand back a silent clip as long as the text
/// would take to say, so callers still see the speech start and end. The task is cancelled only when the
/// caller cancels it or <see cref="CancelAll"/> drops it.
/// </summary>
public interface ITextToSpeech : IDisposable
{
    /// <summary>Short name for logs ("espeak-ng", "silent").</summary>
    string Name { get; }

    /// <summary>True when real speech comes out; false for the silent stand-in.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Synthesises <paramref name="text"/>, which is plain text: it is cut to <see cref="TextToSpeech.MaxTextLength"/>
    /// and XML-escaped here before it reaches the synthesiser (which reads markup), so "&lt;" and "&amp;" are
    /// spoken, never parsed. <paramref name="id"/> names the clip; requests are served one at a time in order.
    /// </summary>
    Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default);

    /// <summary>
    /// As <see cref="SynthesizeAsync"/>, but the task completes as soon as there is something to play: a streaming
    /// synthesiser answers with a streamed clip (<see cref="AudioClip.IsStreamed"/>) that keeps growing until
    /// <see cref="AudioClip.IsComplete"/>, while it goes on synthesising behind it. Cancelling after the start
    /// stops the synthesis and ends the clip where it is. One that cannot stream completes with the whole clip.
    /// The caller owns a streamed clip: it calls <see cref="AudioClip.Recycle"/> once nothing plays it any more.
    /// </summary>
    Task<AudioClip> StreamAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        SynthesizeAsync(text, voice, parameters, id, cancellationToken);

    /// <summary>Drops every request of this instance that has not finished; their tasks end cancelled.</summary>
    void CancelAll();
}
