using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Game.Tests.Presentation.Sound;

/// <summary>A silent backend that also keeps every voice, so a test can ask what is audible right now, source by source.</summary>
internal sealed class ListeningBackend(GameTime time) : IAudioBackend
{
    private readonly SilentAudioBackend _inner = new(time);
    private readonly List<(IAudioVoice Voice, string Source)> _voices = [];

    public IReadOnlyList<PlayedSound> Played => _inner.Played;

    public IAudioVoice CreateVoice(AudioClip clip, string sourcePath)
    {
        var voice = _inner.CreateVoice(clip, sourcePath);
        _voices.Add((voice, sourcePath));
        return voice;
    }

    public void Update() => _inner.Update();

    /// <summary>Names of the clips <paramref name="sourcePath"/> is sounding now.</summary>
    public IReadOnlyList<string> Audible(string sourcePath) =>
        _voices.Where(v => v.Source == sourcePath && v.Voice.IsPlaying).Select(v => v.Voice.Clip.Name).ToArray();

    /// <summary>Names of the clips <paramref name="sourcePath"/> started, oldest first.</summary>
    public IReadOnlyList<string> Started(string sourcePath) =>
        _inner.Played.Where(p => p.SourcePath == sourcePath).Select(p => p.ClipName).ToArray();
}
