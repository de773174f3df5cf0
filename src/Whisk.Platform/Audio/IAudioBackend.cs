namespace Whisk.Platform.Audio;

/// <summary>
/// Where sound goes. The desktop host plays through raylib's audio device; tests and headless runs use
/// <see cref="SilentAudioBackend"/>. Sources find the backend with <c>engine.Services.Find&lt;IAudioBackend&gt;()</c>.
/// The host that installs a backend calls <see cref="Update"/> once per frame (after <c>Engine.Frame</c>) so a
/// streaming backend can top up its buffers and notice voices that ended.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes a stopped voice for <paramref name="clip"/>; <paramref name="sourcePath"/> names the object for logs and records.</summary>
    IAudioVoice CreateVoice(AudioClip clip, string sourcePath);

    void Update();
}
