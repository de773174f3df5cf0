/*
 * Tests what touching the companion does, from the pointer event to the animator, voice, haptics,
 * effects and menu lock. Most tests start TouchGame on the main screen, tap a named spot, let game
 * time run and read the state. The reactions share a face-tap count, the touch zones and the menu,
 * so many checks are about order: what resets the count, what is ignored while she is down, and
 * which of two competing switches wins. Timed behaviour is checked from both sides of its due
 * moment.
 */
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Presentation.Touch;

/// <summary>Taps on the companion through the pointer and the camera's ray: the face, body and feet reactions and the fall.</summary>
public sealed class WhiskInteractionManagerTests
{
    [Fact]
    public void FourFaceTapsBounceHerThreeTimesThenKnockHerDizzyAndSheGetsUpByHerself()
    {
        using var game = TouchGame.OnMainScreen();
        for (var tap = 1; tap <= 3; tap++)
        {
            // Taken before each tap, so an old pulse cannot stand in for the one this tap must
            // cause.
            var pulses = game.Haptics.Pulses.Count;
            game.Tap("face");
            Assert.Equal(CompanionTriggers.BalloonHit, game.Animator.CurrentStateName);
            Assert.Same(game.Voice.tapSound, game.Voice.audioToPlay);
            Assert.Contains(game.Haptics.Pulses.Skip(pulses), p => p.Kind == SoundManager.HapticPulseKind);
            Assert.Equal(tap, game.Touch.clickCount);
            // The count must survive pauses of this length between taps.
            game.Host.RunFor(0.3);
        }

        game.Tap("face");
        Assert.Equal(CompanionTriggers.Dizzy, game.Animator.CurrentStateName);
        Assert.Same(game.Voice.dizzySound, game.Voice.audioToPlay);
        Assert.Single(game.Effects(EffectKind.StunStars), e => e.SceneObject.Parent?.Name == CompanionLayout.StunFxPosName);
        Assert.True(game.MenuLocked);
        Assert.False(game.Touch.ZonesOn);

        // On the floor she takes no taps; the thump of the landing comes 2.6 s after the fourth tap.
        game.Tap("face");
        // The extra tap finds the zones off and leaves the count where the fourth tap put it.
        Assert.Equal(WhiskInteractionManager.exceededClicks, game.Touch.clickCount);
        // Ends before the thump at 2.6 s; the 0.2 s below takes the time to about 2.65 s, just
        // past it.
        game.Host.RunFor(2.45);
        Assert.Same(game.Voice.dizzySound, game.Voice.audioToPlay);
        game.Host.RunFor(0.2);
        Assert.Same(game.Voice.bodyFallSound, game.Voice.audioToPlay);
        Assert.False(game.Touch.ZonesOn);

        // About 3.45 s after the fourth tap she is getting up, and zones, menu, count and stars
        // are all back to normal.
        game.Host.RunFor(0.8);
        Assert.True(game.Animator.GetBool(CompanionStates.Rise));
        Assert.True(game.Touch.ZonesOn);
        Assert.True(game.MenuFree);
        Assert.Equal(0, game.Touch.clickCount);
        Assert.Empty(game.Effects(EffectKind.StunStars));
        Assert.True(game.Host.RunUntil(() => game.Animator.CurrentStateName == "Idle", 5), "she should be back on her feet");

        game.Tap("face");
        Assert.Equal(CompanionTriggers.BalloonHit, game.Animator.CurrentStateName);
    }

    /// <summary>
    /// The sounds are given as functions because the theory data is built without a running game;
    /// each test applies them to its own voice.
    /// </summary>
    public static TheoryData<string, string, Func<SoundManager, object?>> BodyAndFeet => new()
    {
        { "body", CompanionTriggers.Pain, v => v.painSound },
        { "feet", CompanionTriggers.Tease, v => v.teaseSound },
    };

    [Theory]
    [MemberData(nameof(BodyAndFeet))]
    public void ABodyOrFeetTapPlaysTheTapWithItsReactionAndStartsTheFaceCountAgain(string spot, string state, Func<SoundManager, object?> sound)
    {
        using var game = TouchGame.OnMainScreen();
        game.Tap("face");
        // Two taps, still under the limit, so that the body or feet tap has a count to clear.
        game.Tap("face");

        game.Tap(spot);

        Assert.Equal(state, game.Animator.CurrentStateName);
        Assert.Same(sound(game.Voice), game.Voice.audioToPlay);
        // The tap has a source of its own, apart from the voice, so it is heard along with the
        // reaction and not replaced by it.
        Assert.Same(game.Touch.tapAudio, game.Playing(game.Touch.audioSrc));
        Assert.Equal(0, game.Touch.clickCount);

        // Two and three more face taps make five in all, yet she only bounces.
        for (var i = 0; i < 3; i++)
        {
            // From zero these reach three, one short of a fall. Had the count stayed at two, the
            // second of them would have been the fourth and knocked her down.
            game.Tap("face");
        }

        Assert.Equal(CompanionTriggers.BalloonHit, game.Animator.CurrentStateName);
        Assert.True(game.Touch.ZonesOn);
    }

    [Fact]
    public void ATapBesideHerChangesNothing()
    {
        using var game = TouchGame.OnMainScreen();
        // The baselines below are read after this, so whatever begins with the screen in that time
        // does not pass for an effect of the tap.
        game.Host.RunFor(0.5);
        var voice = game.Voice.audioToPlay;
        var state = game.Animator.CurrentStateName;
        var pulses = game.Haptics.Pulses.Count;

        game.Tap("beside");
        game.Host.Step();

        Assert.Equal(state, game.Animator.CurrentStateName);
        Assert.Same(voice, game.Voice.audioToPlay);
        Assert.Equal(pulses, game.Haptics.Pulses.Count);
        Assert.Equal(0, game.Touch.clickCount);
    }

    [Fact]
    public void TheStunStarsGoDownWithHerHead()
    {
        using var game = TouchGame.OnMainScreen();
        game.Tap("face", times: 4);
        game.Host.RunFor(0.3);
        // Single also demands that one set of stars is up at this point, while she has only begun
        // to fall.
        var standing = game.Effects(EffectKind.StunStars).Single().SceneObject.WorldPosition;

        // This is 2.9 s after the knock: after the landing at 2.6 s and before she rises, so she
        // is lying down and the stars still exist.
        game.Host.RunFor(2.6);

        var lying = game.Effects(EffectKind.StunStars).Single().SceneObject.WorldPosition;
        Assert.True(lying.Y < standing.Y - 0.3f, $"the stars stayed at {lying} while she lay down (from {standing})");
    }

    [Fact]
    public void ManyFaceTapsInOneFrameKnockHerDizzyOnceAndSheStillGetsUp()
    {
        using var game = TouchGame.OnMainScreen();

        // Four of the seven reach the limit in the same frame; the other three must neither raise
        // the count nor start a second fall, whose timers could leave her down.
        game.Tap("face", times: 7);

        Assert.Equal(CompanionTriggers.Dizzy, game.Animator.CurrentStateName);
        Assert.Equal(WhiskInteractionManager.exceededClicks, game.Touch.clickCount);
        Assert.Single(game.Effects(EffectKind.StunStars));
        game.Host.RunFor(3.5);
        Assert.True(game.Touch.ZonesOn);
        Assert.True(game.MenuFree);
        Assert.Empty(game.Effects(EffectKind.StunStars));
    }

    /// <summary>
    /// Each case asks for an off and then an on, and its first value is the message shown on
    /// failure.
    /// </summary>
    public static TheoryData<string, Action<WhiskInteractionManager>> LaterOnWins => new()
    {
        { "zero-second off, then on", t => { t.SetWhiskColliderStatus(false, 0f); t.SetWhiskColliderStatus(true, 0f); } },
        { "zero-second off, then the binding's on", t => { t.SetWhiskColliderStatus(false, 0f); t.SetWhiskColliderStatusUI(true); } },
        { "delayed off, then on", t => { t.SetWhiskColliderStatus(false, 1f); t.SetWhiskColliderStatus(true, 0f); } },
    };

    [Theory]
    [MemberData(nameof(LaterOnWins))]
    public void AnOnAskedForLastIsNeverUndoneByAnEarlierOff(string order, Action<WhiskInteractionManager> calls)
    {
        using var game = TouchGame.OnMainScreen();

        calls(game.Touch);
        // Longer than the one-second delay in the last case, so an off that was still pending
        // would have landed by now.
        game.Host.RunFor(2);

        Assert.True(game.Touch.ZonesOn, order);
        game.Tap("face");
        Assert.Equal(CompanionTriggers.BalloonHit, game.Animator.CurrentStateName);
    }

    [Fact]
    public void ADelayedSwitchLandsWhenItsTimeComes()
    {
        using var game = TouchGame.OnMainScreen();

        game.Touch.SetWhiskColliderStatus(false, 1f);
        // Still on at 0.9 s, and off at 1.1 s for a delay of one second.
        game.Host.RunFor(0.9);
        Assert.True(game.Touch.ZonesOn);
        game.Host.RunFor(0.2);

        Assert.False(game.Touch.ZonesOn);
    }

    [Fact]
    public void TheChatScreenTakesHerTouchAwayAndLeavingItGivesItBack()
    {
        using var game = TouchGame.OnMainScreen();

        game.Game.Ui.EnableChatScreen();
        game.Host.Step();
        Assert.False(game.Touch.ZonesOn);
        game.Game.Ui.DisableChatScreen();
        game.Host.Step();
        Assert.True(game.Touch.ZonesOn);

        // Knocked down just before the chat opened: she gets up, but stays untouchable until the player is back.
        game.Tap("face", times: 4);
        game.Game.Ui.EnableChatScreen();
        // Long enough for her to rise. Rising frees the menu but must not turn the zones back on,
        // since the chat still holds them off.
        game.Host.RunFor(3.5);
        Assert.False(game.Touch.ZonesOn);
        Assert.True(game.MenuFree);
        game.Game.Ui.DisableChatScreen();
        game.Host.Step();
        Assert.True(game.Touch.ZonesOn);
    }

    [Fact]
    public void TouchedBelowSixtyPercentSheGrowsHungryFifteenSecondsLaterOnceASpell()
    {
        // The stored energy is set before the scene loads, and this amount puts the bar below 60
        // %.
        using var game = TouchGame.OnMainScreen(p => p.SetFloat(EnergyManager.CurrentEnergyKey, 2f));
        game.Host.RunFor(1);

        game.Tap("body");
        // Ends half a second short of the fifteen-second wait; the next run goes 0.1 s beyond it.
        game.Host.RunFor(14.5);
        Assert.False(game.FoodCloud.ActiveSelf);
        game.Host.RunFor(0.6);

        Assert.True(game.FoodCloud.ActiveSelf);
        Assert.Equal(CompanionTriggers.Hungry, game.Animator.CurrentStateName);
        Assert.Same(game.Voice.hungrySound, game.Voice.audioToPlay);

        // A touch puts the thought away; the same low spell brings no second hunger.
        game.Tap("feet");
        Assert.False(game.FoodCloud.ActiveSelf);
        // Longer than the wait, so a second hunger started by the feet tap would have shown.
        game.Host.RunFor(20);
        Assert.False(game.FoodCloud.ActiveSelf);
        Assert.NotSame(game.Voice.hungrySound, game.Voice.audioToPlay);

        // Back at 60 % and down again, the next touch brings it once more.
        game.Touch.energyBar!.FillAmount = 0.6f;
        // The bar has to stand at 0.6 for a frame; lowering it again without this step would hide
        // the recovery that ends the low spell.
        game.Host.Step();
        game.Touch.energyBar.FillAmount = 0.4f;
        game.Tap("feet");
        game.Host.RunFor(15.1);
        Assert.True(game.FoodCloud.ActiveSelf);
    }

    [Fact]
    public void FoodThatLiftsTheBarBeforeTheWaitIsOverCallsTheHungerOff()
    {
        using var game = TouchGame.OnMainScreen(p => p.SetFloat(EnergyManager.CurrentEnergyKey, 2f));
        game.Host.RunFor(1);
        game.Tap("body");
        game.Host.RunFor(5);

        EnergyManager.instance!.AddEnergy(2f);
        // Twenty seconds after the touch in all, so the moment the hunger was due has passed.
        game.Host.RunFor(15);

        Assert.False(game.FoodCloud.ActiveSelf);
        Assert.NotEqual(CompanionTriggers.Hungry, game.Animator.CurrentStateName);
        Assert.False(game.Touch.hasPlayed);
    }

    [Fact]
    public void APainfulTapFlashesAHitWithAPulseAndEveryEffectGoesByItself()
    {
        using var game = TouchGame.OnMainScreen();
        var pulses = game.Haptics.Pulses.Count;

        game.Tap("body");
        game.Host.RunFor(0.2);
        Assert.Single(game.Effects(EffectKind.HitBurst), e => e.SceneObject.Parent?.Name == CompanionLayout.HitFxPosName);
        Assert.True(game.Haptics.Pulses.Count > pulses);

        // The body tap left the face count at zero, so it takes the full four to bring the stars.
        game.Tap("face", times: 4);
        game.Host.RunFor(4);

        foreach (var kind in new[] { EffectKind.HitBurst, EffectKind.StunStars, EffectKind.SleepZ })
        {
            Assert.Empty(game.Effects(kind));
        }

        Assert.Empty(VFXManager.instance!.LiveEffects);
    }

    [Fact]
    public void RemovingTheCurrentEffectTakesTheEarlierOnesStillShowingWithIt()
    {
        using var game = TouchGame.OnMainScreen();
        var vfx = VFXManager.instance!;
        vfx.PlayStunFx(game.Touch.stunFxPos);
        vfx.PlaySleepFx(game.Touch.sleepFxPos);
        var hit = vfx.PlayHitFx(game.Touch.hitFxPos);
        // The current effect is just the latest of the three; the stun and sleep ones are
        // reachable only as live effects.
        Assert.Same(hit, vfx.currentVfx);
        Log.ClearTail();

        vfx.DestroyCurrentFx();
        game.Host.Step();

        Assert.Empty(vfx.LiveEffects);
        Assert.Null(vfx.currentVfx);
        Assert.Contains(Log.Tail(), l => l.Message == VFXManager.DestroyingLog);
    }

    [Fact]
    public void TheLaughLocksTheInterfaceForItsLengthAndHandsBackToIdle()
    {
        using var game = TouchGame.OnMainScreen();
        var chat = chatManager.instance!;
        var laugh = game.Mira.GetComponent<HittingEffects>()!;

        game.Host.Click(TouchGame.LaughButton);

        Assert.True(laugh.flag);
        Assert.True(chat.screenAniamtions);
        Assert.True(game.Game.Locked);
        Assert.Equal(AnimationType.Laughing, chat.CurrentAnimation);
        Assert.Equal(1, game.Game.Sent(AnalyticsRoute.Design, "Gameplay:LaughingButtonCliecked"));
        // The laugh holds its lock for a little over three seconds: still locked at 3.1 s, free by
        // 3.3 s.
        game.Host.RunFor(3.1);
        Assert.True(game.Game.Locked);
        game.Host.RunFor(0.2);

        Assert.False(laugh.flag);
        Assert.False(chat.screenAniamtions);
        Assert.False(game.Game.Locked);
        Assert.Equal(AnimationType.Idle, chat.CurrentAnimation);
    }
}
