/*
 * Checks how the game's sound clips are made and what the sound objects do while clips are still
 * missing. The first test reads the shared set and the order its clips were made in. The second
 * builds its own synthesis from the same recipes, each wrapped by Held so that it blocks on a
 * gate, asks for sounds with the gate shut, then opens it and asks again.
 */
using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Audio;
using Whisk.Platform.Audio.Synthesis;
using Whisk.Platform.Hosting;

namespace Whisk.Game.Tests.Presentation.Sound;

public sealed class SoundSynthesisTests
{
    [Fact]
    public void TheSharedSetIsMadeOneClipAfterAnotherWithTheBackgroundTuneLast()
    {
        var set = GameSounds.Shared;

        var made = GameSounds.Live.MadeSoFar;
        // Both sides are sorted, so this catches a missing or doubled clip but says nothing about
        // order; the next check pins the last place.
        Assert.Equal(set.All.Select(c => c.Name).Order(), made.Order());
        Assert.Equal("background-tune", made[^1]);
        Assert.Same(set.Background, set.ByName("background-tune"));
    }

    [Fact]
    public void SoundsAskedForBeforeTheirClipsAreMadeAreSkippedAndPlayOnceTheyAre()
    {
        using var gate = new ManualResetEventSlim();
        var held = new SoundSynthesis([.. GameSounds.Recipes.Select(r => (r.Name, Held(r.Recipe, gate)))], SynthBuffer.Rate22k);
        using var host = new HeadlessHost();
        var backend = new ListeningBackend(host.Engine.Time);
        host.Engine.Services.Set<IAudioBackend>(backend);
        SoundsManager? effects = null;
        SoundManager? voice = null;
        host.LoadScene("Sounds", scene => (effects, voice) = SoundObjects.Build(scene, held));
        host.Step();

        // Nothing made yet: every ask is quietly dropped, and the frames go on.
        voice!.PlayAudioClip(SoundManager.Sound.Tap);
        effects!.LaughingSound();
        effects.PlaySound();
        host.RunFor(0.5);
        Assert.Empty(backend.Played);
        Assert.False(voice.bgAudioSource!.IsPlaying);

        gate.Set();
        // The recipes run off this thread, so this waits in real time, and the step after it lets
        // the scene notice the finished clips.
        Assert.True(SpinWait.SpinUntil(() => held.Completed.IsCompleted, TimeSpan.FromSeconds(30)));
        host.Step();

        // The tune starts by itself, as it would have on waking, and the same asks are heard now.
        Assert.Equal(["background-tune"], backend.Started(SoundObjects.SoundManagerName + "/BackgroundMusic"));
        voice.PlayAudioClip(SoundManager.Sound.Tap);
        effects.LaughingSound();
        Assert.Equal(["tap"], backend.Audible(SoundRig.VoicePath));
        Assert.Equal(["laugh"], backend.Audible(SoundRig.EffectsPath));
    }

    private static Func<int, SynthBuffer> Held(Func<int, SynthBuffer> recipe, ManualResetEventSlim gate) => rate =>
    {
        // Once set, the gate stays open, so later recipes pass straight through.
        gate.Wait();
        return recipe(rate);
    };
}
