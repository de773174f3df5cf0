namespace Whisk.Platform.Speech.Voice;

/// <summary>A piece of recorded sound, 16 kHz mono 16-bit; <paramref name="samples"/> is only valid during the call.</summary>
public delegate void AudioChunkHandler(short[] samples, int count);

/// <summary>
/// Where the recognizer's sound comes from: a capture device or a file standing in for one. Audio is handed over
/// on the microphone's own thread, from <see cref="TryStart"/> until <see cref="Stop"/> returns.
/// </summary>
public interface IMicrophone
{
    string Name { get; }

    /// <summary>Starts a recording; false with the reason when there is nothing to record from.</summary>
    bool TryStart(AudioChunkHandler onChunk, out string reason);

    /// <summary>Ends the recording; no chunk arrives after it returns.</summary>
    void Stop();
}
