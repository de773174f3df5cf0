using Whisk.Platform.Audio;

namespace Whisk.Platform.Tests.Audio;

public class AnchoredVoiceTests
{
    private readonly AudioClip _oneSecond = AudioClip.Silence("beat", 1.0);

    [Fact]
    public void PitchChangeMidPlayKeepsThePositionAndRunsAtTheNewRate()
    {
        var voice = new ProbeVoice(_oneSecond);
        voice.Play();
        voice.Clock = 0.2;

        voice.Pitch = 2f;
        Assert.Equal(0.2, voice.Position, tolerance: 1e-9);

        voice.Clock = 0.3;
        Assert.Equal(0.4, voice.Position, tolerance: 1e-9);

        voice.Clock = 0.6;
        Assert.False(voice.IsPlaying);
        Assert.Equal(0.0, voice.Position);
        Assert.Equal(["started", "pitch", "stopped"], voice.Events);
    }

    [Fact]
    public void EndingTheLoopAfterItWrappedFinishesTheCurrentPass()
    {
        var voice = new ProbeVoice(_oneSecond) { Loop = true };
        voice.Play();
        voice.Clock = 2.25;

        voice.Loop = false;
        voice.Clock = 2.75;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.75, voice.Position, tolerance: 1e-9);

        voice.Clock = 3.3;
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void HooksFollowEachStateChangeOnce()
    {
        var voice = new ProbeVoice(_oneSecond);
        voice.Position = 0.5;
        voice.Play();
        voice.Play();
        voice.Clock = 0.1;
        voice.Pause();
        voice.Position = 0.25;
        voice.Clock = 5.0;
        Assert.Equal(0.25, voice.Position);

        voice.Play();
        voice.Resume();
        voice.Clock = 5.5;
        Assert.Equal(0.75, voice.Position, tolerance: 1e-9);

        voice.Dispose();
        voice.Dispose();
        Assert.Throws<ObjectDisposedException>(voice.Play);
        Assert.Equal(["started", "paused", "seeked", "resumed by play", "stopped", "disposed"], voice.Events);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ImpossiblePitchFallsBackToTheClipsOwnRate(float pitch)
    {
        var voice = new ProbeVoice(_oneSecond) { Pitch = pitch };
        Assert.Equal(1f, voice.Pitch);
    }

    private sealed class ProbeVoice(AudioClip clip) : AnchoredVoice(clip)
    {
        public double Clock { get; set; }

        public List<string> Events { get; } = [];

        public override float Volume { get; set; } = 1f;

        protected override double Now => Clock;

        protected override void OnStarted(bool fromPause) => Events.Add(fromPause ? "resumed by play" : "started");

        protected override void OnResumed() => Events.Add("resumed");

        protected override void OnPaused() => Events.Add("paused");

        protected override void OnStopped() => Events.Add("stopped");

        protected override void OnSeeked() => Events.Add("seeked");

        protected override void OnPitchChanged() => Events.Add("pitch");

        protected override void OnDisposed() => Events.Add("disposed");
    }
}
