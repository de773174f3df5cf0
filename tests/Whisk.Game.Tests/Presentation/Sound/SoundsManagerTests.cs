/*
 * Drives the effects manager through a SoundRig and checks both what is heard and which analytics
 * events go out. Each test calls a sound method, advances the headless host by game time, and then
 * asks the rig's backend which clips were started on the effects source or are still audible.
 * Started is a history while Audible is the present moment, so the two together tell a restart
 * from a layered sound. Waits are set just before and just after the moment a sound is due.
 */
using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Presentation.Sound;

public sealed class SoundsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own rig,
    /// and no sound or event carries over.
    /// </summary>
    private readonly SoundRig _rig = SoundRig.Start();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(nameof(SoundsManager.PlaySound), "button-click", null, false, null)]
    [InlineData(nameof(SoundsManager.DancingSound), "dance-tune", "Gameplay:DanceButtonClicked", true, "DanceSoundsGenerated")]
    [InlineData(nameof(SoundsManager.JugglingSound), "juggling-tune", "Gameplay:WaveButtonClicked", true, "WaveSoundsGenerated")]
    [InlineData(nameof(SoundsManager.SelfieSound), "camera-shutter", "Gameplay:SelfieButtonClicked", true, "SelfieSoundsGenerated")]
    [InlineData(nameof(SoundsManager.LaughingSound), "laugh", "Gameplay:LaughingButtonCliecked", false, "LaughingSoundsGenerated")]
    [InlineData(nameof(SoundsManager.AllFoodSound), "eating-crunch", "Gameplay:Allfoodsounds", false, "Allfoodsound")]
    [InlineData(nameof(SoundsManager.DrinkSound), "slurp", "Gameplay:DrinkSounds", false, "DrinkSounds")]
    [InlineData(nameof(SoundsManager.GiftsPurchaseSound), "gift-sparkle", "Gameplay:GiftsClicked", false, "giftsClicked")]
    [InlineData(nameof(SoundsManager.BookReadingSound), "page-turns", "BookReadingSound", false, "BookReadingSound")]
    [InlineData(nameof(SoundsManager.DailyRewardClaimSound), "reward-jingle", "DailyRewardClaim", false, "DailyRewardClaim")]
    [InlineData(nameof(SoundsManager.OutOfEnergySound), "energy-droop", null, false, null)]
    [InlineData(nameof(SoundsManager.ChatSendSound), "chat-send", null, false, null)]
    [InlineData(nameof(SoundsManager.ChatReceiveSound), "chat-receive", null, false, null)]
    public void EachSoundSendsItsEventsAndARepeatCutsTheFirstOffExceptTheClick(
        string operation, string clip, string? designEvent, bool throughFront, string? backendEvent)
    {
        // The method is found by name at run time; nameof in the data keeps that name in step with
        // the class.
        var play = typeof(SoundsManager).GetMethod(operation)!;
        play.Invoke(_rig.Effects, null);
        // This short run leaves the first sound still playing, so the second call has something to
        // cut off or layer over.
        _rig.Host.RunFor(0.03);
        // Without this, the front's line from the first call could satisfy the log check on the
        // second.
        Log.ClearTail();

        var events = _rig.EventsOf(() => play.Invoke(_rig.Effects, null));

        var expected = new List<(AnalyticsRoute, string)>();
        if (designEvent is not null)
        {
            expected.Add((AnalyticsRoute.Design, designEvent));
        }

        if (backendEvent is not null)
        {
            expected.Add((AnalyticsRoute.App, backendEvent));
        }

        Assert.Equal(expected, events);
        // With no design event the searched text is just the prefix, so those rows demand that no
        // event line was logged at all.
        Assert.Equal(throughFront, Log.Contains("ST-MP: Event is: " + designEvent));
        var layered = operation == nameof(SoundsManager.PlaySound);
        // PlaySound adds a voice on top, giving two clicks at once; the other sounds replace what
        // the source was playing, leaving one.
        Assert.Equal(layered ? [clip, clip] : [clip], _rig.Backend.Audible(SoundRig.EffectsPath));
    }

    [Fact]
    public void FullEnergyWhileAFoodSoundPlaysCutsItAndChimesAgainOnceTheSourceIsQuiet()
    {
        var chime = _rig.Clips.FullEnergyRefill.LengthSeconds;
        _rig.Effects.AllFoodSound();
        _rig.Host.RunFor(0.3);

        var events = _rig.EventsOf(_rig.Effects.FullEnergySound);

        Assert.Equal([(AnalyticsRoute.Design, "Gameplay:fullengergy"), (AnalyticsRoute.App, "fullengergy")], events);
        Assert.Equal(["energy-chime"], _rig.Backend.Audible(SoundRig.EffectsPath));

        // Stops 0.05 s short of the chime's end, when one chime has started; the 0.1 s run below
        // crosses the end and brings the second.
        _rig.Host.RunFor(chime - 0.05);
        Assert.Equal(["eating-crunch", "energy-chime"], _rig.Backend.Started(SoundRig.EffectsPath));

        _rig.Host.RunFor(0.1);
        Assert.Equal(["eating-crunch", "energy-chime", "energy-chime"], _rig.Backend.Started(SoundRig.EffectsPath));
        Assert.Equal(["energy-chime"], _rig.Backend.Audible(SoundRig.EffectsPath));

        // Outlasts the second chime by about a second, so a third one would show in the count.
        _rig.Host.RunFor(chime + 1);
        Assert.Equal(3, _rig.Backend.Started(SoundRig.EffectsPath).Count);
        Assert.Empty(_rig.Backend.Audible(SoundRig.EffectsPath));
    }

    [Fact]
    public void FullEnergyOnAQuietSourceChimesOnce()
    {
        _rig.Effects.FullEnergySound();
        // Three lengths leave room for a repeat to show if a quiet source also brought one.
        _rig.Host.RunFor(_rig.Clips.FullEnergyRefill.LengthSeconds * 3);

        Assert.Equal(["energy-chime"], _rig.Backend.Started(SoundRig.EffectsPath));
    }

    [Fact]
    public void YawnStartsOneSecondLateOnTheSourcesOwnClipOverWhatIsPlaying()
    {
        _rig.Effects.BookReadingSound();
        Log.ClearTail();
        var asked = _rig.Host.Time.UnscaledTime;

        var events = _rig.EventsOf(_rig.Effects.YawingSound);

        Assert.Equal([(AnalyticsRoute.Design, "LowEnergy"), (AnalyticsRoute.App, "LowEnergy")], events);
        Assert.False(Log.Contains("ST-MP: Event is: LowEnergy"));

        // The yawn is due at 1.0 s: nothing yet at 0.95 s, and started by 1.05 s.
        _rig.Host.RunFor(0.95);
        Assert.Equal(["page-turns"], _rig.Backend.Started(SoundRig.EffectsPath));

        _rig.Host.RunFor(0.1);
        var yawn = Assert.Single(_rig.Backend.Played, p => p.ClipName == "yawn");
        Assert.Equal(SoundRig.EffectsPath, yawn.SourcePath);
        // The upper bound allows one and a half frames at 60 a second, so the yawn must start
        // between 1.000 and 1.025 s after the call.
        Assert.InRange(yawn.Time - asked, 1.0, 1.0 + (1.5 / 60));
        Assert.Equal(["page-turns", "yawn"], _rig.Backend.Audible(SoundRig.EffectsPath).Order());
    }

    [Fact]
    public void StopMusicSilencesTheEffectsSourceIncludingLayeredClicks()
    {
        _rig.Effects.DancingSound();
        // The click is layered over the dance, so the stop has two voices to silence.
        _rig.Effects.PlaySound();

        _rig.Effects.StopMusic();

        Assert.Empty(_rig.Backend.Audible(SoundRig.EffectsPath));
        Assert.False(_rig.Effects.soundAudioSource!.IsPlaying);
    }
}
