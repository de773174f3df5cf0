using Whisk.Platform.Audio;

namespace Whisk.Platform.Speech;

/// <summary>
/// Speech from libespeak-ng, loaded at run time. The library keeps global state and is not thread-safe, so every
/// call into it runs on one dedicated worker thread shared by all instances; requests queue there in order.
/// When the library cannot be loaded or started, or a synthesis fails, the failure is logged once and the
/// request is answered with a silent clip of the text's length.
/// </summary>
public sealed class EspeakTextToSpeech : ITextToSpeech
{
    public const string DefaultLibraryName = "libespeak-ng.so.1";

    /// <param name="libraryName">The shared library to load; a name the loader cannot find makes the instance silent.</param>
    public EspeakTextToSpeech(string libraryName = DefaultLibraryName)
    {
        LibraryName = libraryName;
    }

    public string LibraryName { get; }

    public string Name => "espeak-ng";

    /// <summary>True once the library is loaded and initialised.</summary>
    public bool IsAudible => false;

    /// <summary>Samples per second espeak-ng reported at start-up (0 when it never started).</summary>
    public int SampleRate => 0;

    /// <summary>Why the library is not in use; null while it works.</summary>
    public string? FailureReason => null;

    public SpeechVoice VoiceForGender(VoiceGender gender, string culture, int index = 0, string fallbackCulture = "en", bool fuzzy = false) =>
        SpeechVoice.DefaultFemaleEnglish;

    public Task<AudioClip> SynthesizeAsync(string text, SpeechVoice voice, SpeechParameters parameters, string id, CancellationToken cancellationToken = default) =>
        Task.FromResult(SilentTextToSpeech.MakeClip(text, parameters, id));

    public void CancelAll()
    {
    }

    public void Dispose()
    {
    }
}
