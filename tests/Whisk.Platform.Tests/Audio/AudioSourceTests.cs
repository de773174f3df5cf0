using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _oneSecond = AudioClip.FromSamples("chime", new float[22_050], 22_050);
    private AudioSource _source = null!;

    public AudioSourceTests()
    {
        _host.LoadScene("Sound", scene =>
        {
            var speaker = new SceneObject("Speaker", new SceneObject("Companion", scene));
            _source = speaker.AddComponent<AudioSource>();
        });
        _source.Clip = _oneSecond;
    }

    private SilentAudioBackend Backend => Assert.IsType<SilentAudioBackend>(_host.Engine.Services.Find<IAudioBackend>());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ClipStopsPlayingOnceItsLengthHasPassedOnTheUnscaledClock()
    {
        _host.Engine.Time.TimeScale = 0f;
        _host.Step();
        var started = _host.Time.UnscaledTime;
        _source.Play();

        _host.RunFor(0.5);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5, _source.Time, tolerance: 0.02);
        Assert.InRange(_source.TimeSamples, (int)(_source.Time * 22_050) - 1, (int)(_source.Time * 22_050) + 1);

        _host.RunFor(0.5);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);

        var played = Assert.Single(Backend.Played);
        Assert.Equal(new PlayedSound("chime", "Companion/Speaker", started, 1f), played);
    }

    [Fact]
    public void StopEndsAtOnceAndRewinds()
    {
        _source.Play();
        _host.RunFor(0.3);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsPosition()
    {
        _source.Loop = true;
        _source.Play();

        _host.RunFor(2.25);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.25, _source.Time, tolerance: 0.02);
        Assert.Single(Backend.Played);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnPaused()
    {
        _source.Play();
        _host.RunFor(0.3);
        _source.Pause();
        _host.RunFor(2.0);

        Assert.False(_source.IsPlaying);
        Assert.Equal(0.3, _source.Time, tolerance: 0.02);

        _source.UnPause();
        _host.RunFor(0.5);
        Assert.True(_source.IsPlaying);
        _host.RunFor(0.25);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void OneShotsLayerOverTheClipAndGiveTheirVoicesBack()
    {
        var pop = AudioClip.FromSamples("pop", new short[2 * 2205], 22_050, channels: 2);
        _source.Play();
        _source.PlayOneShot(pop, 0.5f);

        Assert.Equal(["chime", "pop"], Backend.Played.Select(p => p.ClipName));
        Assert.Equal(0.5f, Backend.Played[1].Volume);
        Assert.Equal(2, Backend.LiveVoiceCount);

        _host.RunFor(0.2);
        Assert.Equal(1, Backend.LiveVoiceCount);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void HidingTheObjectStopsEverythingItPlays()
    {
        _source.Play();
        _source.PlayOneShot(_oneSecond);
        _source.SceneObject.Parent!.SetActive(false);

        Assert.False(_source.IsPlaying);

        // A hidden source refuses to play rather than sounding from nowhere.
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, Backend.Played.Count);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsShown()
    {
        var o = new SceneObject("Jingle", _host.Engine.Scenes.ActiveScene!);
        o.SetActive(false);
        var jingle = o.AddComponent<AudioSource>();
        jingle.Clip = _oneSecond;
        jingle.PlayOnAwake = true;

        Assert.False(jingle.IsPlaying);
        o.SetActive(true);
        Assert.True(jingle.IsPlaying);
    }

    [Fact]
    public void HostBackendIsUsedWhenOneIsSet()
    {
        using var other = new HeadlessHost();
        var backend = new SilentAudioBackend(other.Engine.Time);
        other.Engine.Services.Set<IAudioBackend>(backend);
        AudioSource source = null!;
        other.LoadScene("Sound", scene => source = new SceneObject("S", scene).AddComponent<AudioSource>());
        source.PlayOneShot(_oneSecond);

        Assert.Same(backend, other.Engine.Services.Find<IAudioBackend>());
        Assert.Single(backend.Played);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(22_050, 3)]
    [InlineData(-1, 1)]
    public void ClipWithImpossibleFormatIsRejected(int sampleRate, int channels) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[4], sampleRate, channels));
}
