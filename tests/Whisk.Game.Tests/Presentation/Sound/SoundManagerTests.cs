/*
 * Checks the two sound managers in a running scene: which clip each voice sound plays, how sounds
 * interrupt or loop, how the haptics switch behaves and which manager survives a scene change. The
 * rig starts the scene with a backend that records voices, so tests can ask what a source is
 * sounding now and what it has started. Time moves only through the rig's host.
 */
using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;

namespace Whisk.Game.Tests.Presentation.Sound;

public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own rig, and
    /// Dispose shuts its host down.
    /// </summary>
    private readonly SoundRig _rig = SoundRig.Start();

    public void Dispose() => _rig.Dispose();

    private Haptics Haptics => Haptics.For(_rig.Host.Engine);

    [Theory]
    [InlineData(SoundManager.Sound.AngryCat, 0, "angry-hiss")]
    [InlineData(SoundManager.Sound.BodyFall, 1, "body-fall")]
    [InlineData(SoundManager.Sound.Dizzy, 2, "dizzy-wobble")]
    [InlineData(SoundManager.Sound.Eating, 3, "eating-crunch")]
    [InlineData(SoundManager.Sound.Purr, 4, "purr")]
    [InlineData(SoundManager.Sound.Tap, 5, "tap")]
    [InlineData(SoundManager.Sound.Yawn, 6, "yawn")]
    [InlineData(SoundManager.Sound.Pain, 7, "pain-mrrp")]
    [InlineData(SoundManager.Sound.HappyCat, 8, "happy-chirp")]
    [InlineData(SoundManager.Sound.Hungry, 9, "hungry-meow")]
    [InlineData(SoundManager.Sound.Tease, 10, "tease-giggle")]
    [InlineData(SoundManager.Sound.Wave, 11, "wave-whoosh")]
    public void EachVoiceSoundPlaysItsOwnClipFromTheStart(SoundManager.Sound sound, int value, string clip)
    {
        // Pins the numeric values too, so reordering the enum fails here.
        Assert.Equal(value, (int)sound);

        _rig.Voice.PlayAudioClip(sound);

        Assert.Equal(clip, _rig.Voice.audioToPlay!.Name);
        Assert.Equal([clip], _rig.Backend.Audible(SoundRig.VoicePath));
        Assert.Equal(0f, _rig.Voice.GetSFXAudioSource()!.Time);
    }

    [Fact]
    public void TapWhilePainPlaysCutsThePainOff()
    {
        _rig.Voice.PlayAudioClip(SoundManager.Sound.Pain);
        // Short enough that the pain clip, at least 0.2 seconds long, is still sounding when the
        // tap comes.
        _rig.Host.RunFor(0.1);

        _rig.Voice.PlayAudioClip(SoundManager.Sound.Tap);

        Assert.Equal(["tap"], _rig.Backend.Audible(SoundRig.VoicePath));
        _rig.Host.RunFor(_rig.Clips.Tap.LengthSeconds + 0.05);
        Assert.Empty(_rig.Backend.Audible(SoundRig.VoicePath));
    }

    [Fact]
    public void UnknownSoundReplaysTheLastClipFromTheStart()
    {
        _rig.Voice.PlayAudioClip(SoundManager.Sound.Hungry);
        _rig.Host.RunFor(0.5);

        // 42 matches no sound, so audioToPlay keeps the hungry clip. Playback still restarts: the
        // clip is listed as started twice but heard once, and its position is back near zero after
        // half a second of play.
        _rig.Voice.PlayAudioClip((SoundManager.Sound)42);

        Assert.Same(_rig.Clips.Hungry, _rig.Voice.audioToPlay);
        Assert.Equal(["hungry-meow", "hungry-meow"], _rig.Backend.Started(SoundRig.VoicePath));
        Assert.Equal(["hungry-meow"], _rig.Backend.Audible(SoundRig.VoicePath));
        Assert.True(_rig.Voice.GetSFXAudioSource()!.Time < 0.05f);
    }

    [Fact]
    public void LoopingVoiceKeepsPurringUntilStopped()
    {
        _rig.Voice.SetAudioSourceLoop(true);
        _rig.Voice.PlayAudioClip(SoundManager.Sound.Purr);
        // Two and a half lengths end in the middle of the third pass, where a clip that didn't
        // loop would long be silent.
        _rig.Host.RunFor(_rig.Clips.Purr.LengthSeconds * 2.5);
        Assert.Equal(["purr"], _rig.Backend.Audible(SoundRig.VoicePath));

        _rig.Voice.StopAudio();

        Assert.Empty(_rig.Backend.Audible(SoundRig.VoicePath));
    }

    [Fact]
    public void HapticsSwitchOffHoldsForPlainPulsesButATapStillVibrates()
    {
        _rig.Voice.EnableHaptics();
        // Switching haptics on gives one pulse by itself, which is why the count starts at one.
        var pulse = Assert.Single(Haptics.Pulses);
        Assert.True(Haptics.HapticsEnabled);
        Assert.Equal(HapticKind.Success, pulse.Kind);

        _rig.Voice.DisableHaptics();
        Assert.False(Haptics.HapticsEnabled);
        // While switched off, a pulse is refused with false and leaves no record.
        Assert.False(Haptics.Pulse(SoundManager.HapticPulseKind));
        Assert.Single(Haptics.Pulses);

        // A face tap switches haptics on before its pulse.
        SoundManager.PulseHaptics(_rig.Host.Engine);
        Assert.Equal(2, Haptics.Pulses.Count);
        Assert.True(Haptics.HapticsEnabled);
    }

    [Fact]
    public void FirstManagersClaimTheSlotsAndOnlyTheVoiceManagerOutlivesTheScene()
    {
        Assert.Same(_rig.Effects, SoundsManager.manager);
        Assert.Same(_rig.Voice, SoundManager.instance);
        var music = _rig.Voice.GetBackgroundAudioSource()!;
        Assert.Same(music, _rig.Voice.BgAudioSource);

        // The new scene brings its own pair of managers, so both static slots are contested.
        var next = _rig.Host.LoadScene("Elsewhere", scene => SoundObjects.Build(scene));
        // One frame lets the new managers start and settle which of them stays.
        _rig.Host.Step();

        // The new scene's effects manager takes over; its voice manager gives way to the one still running.
        Assert.True(_rig.Effects.IsDestroyed);
        Assert.Same(next.Find(SoundObjects.SoundsManagerName)!.GetComponent<SoundsManager>(), SoundsManager.manager);
        Assert.Same(_rig.Voice, SoundManager.instance);
        Assert.Same(_rig.Host.Engine.Scenes.PersistentScene, _rig.Voice.SceneObject.Scene);
        Assert.Null(next.Find(SoundObjects.SoundManagerName));
        // The music source belongs to the surviving manager, so the tune plays on through the
        // change of scene.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void BackgroundTuneStartsWithTheSceneAndLoopsQuietly()
    {
        var music = _rig.Voice.BgAudioSource!;

        // Running two seconds past the clip's end means that only a looping source can still be
        // playing.
        _rig.Host.RunFor(_rig.Clips.Background.LengthSeconds + 2);

        Assert.Same(_rig.Clips.Background, music.Clip);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Volume, 0.2f, 0.8f);
    }
}
