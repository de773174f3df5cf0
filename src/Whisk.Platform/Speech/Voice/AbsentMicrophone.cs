namespace Whisk.Platform.Speech.Voice;

/// <summary>The microphone of a machine that has none to offer: every recording is refused with the reason.</summary>
public sealed class AbsentMicrophone(string why) : IMicrophone
{
    public string Name => "no microphone";

    public bool TryStart(AudioChunkHandler onChunk, out string reason)
    {
        reason = why;
        return false;
    }

    public void Stop()
    {
    }
}
