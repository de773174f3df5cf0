namespace Whisk.Platform.Speech.Voice;

/// <summary>What a recognizer that really listens can tell the screens about the recording in progress.</summary>
public interface IVoiceActivity
{
    /// <summary>Loudness of the latest sound recorded, 0 (silence) to 1.</summary>
    float InputLevel { get; }

    /// <summary>True from the end of a recording until its words are delivered.</summary>
    bool IsDecoding { get; }
}
