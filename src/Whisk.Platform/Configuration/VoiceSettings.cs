namespace Whisk.Platform.Configuration;

/// <summary>Where the voice input gets its sound and which recognizer turns it into words.</summary>
public sealed record VoiceSettings
{
    /// <summary>A WAV file every recording hears instead of the capture device; null records from the device.</summary>
    public string? InputFile { get; init; }

    /// <summary>A Whisper ggml model file; null (or one that will not load) keeps PocketSphinx.</summary>
    public string? WhisperModel { get; init; }
}
