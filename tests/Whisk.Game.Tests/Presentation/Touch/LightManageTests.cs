/*
 * Exercises the light button on the real main scene through TouchGame: clicks go through the
 * interface, and touches on her through the pointer. The tests follow one state across several
 * places that must agree: the light object, the room tint, the animator state, the voice clip, the
 * sleeping effect and the menu lock. Darkness and other reasons for a locked menu overlap, so the
 * later tests switch the light during a fall or a laugh and check that the end of one does not
 * free what the other still holds.
 */
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Touch;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Touch;

/// <summary>The light button: sleep in the dark, the angry wake-up when touched there, the happy one when the light comes back.</summary>
public sealed class LightManageTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheLightButtonPutsHerToSleepInTheDarkAndBackOnSheWakesHappy(int roomIndex)
    {
        using var game = TouchGame.OnMainScreen();
        foreach (var (room, i) in new[] { "Room/Room0", "Room/Room1" }.Select((r, i) => (r, i)))
        {
            // Exactly one room is left active, so the tint read below belongs to the room on show.
            game.Host.Get(room).SetActive(i == roomIndex);
        }

        var shown = game.Host.Get("Room/Room" + roomIndex).GetComponent<RoomTint>()!;
        var button = game.Touch.lightBtn!;

        game.Host.Click(TouchGame.LightButton);

        Assert.False(game.LightOn);
        Assert.Equal(new Color(0.48f, 0.48f, 0.48f, 1f), shown.Color);
        Assert.Equal(CompanionTriggers.Sleep, game.Animator.CurrentStateName);
        Assert.Same(game.Voice.yawnSound, game.Voice.audioToPlay);
        Assert.True(game.MenuLocked);
        // The light button has to stay usable while the rest of the menu is locked, as it is the
        // way back out of the dark.
        Assert.True(button.Interactable);
        // Two seconds carry her from the falling-asleep state into the sleeping one, where the
        // \"Z\" effect is expected.
        game.Host.RunFor(2);
        Assert.Equal(CompanionStates.Sleeping, game.Animator.CurrentStateName);
        Assert.Single(game.Effects(EffectKind.SleepZ));

        game.Host.Click(TouchGame.LightButton);

        Assert.True(game.LightOn);
        Assert.Equal(Color.White, shown.Color);
        Assert.Equal(CompanionTriggers.HappyMorning, game.Animator.CurrentStateName);
        Assert.Same(game.Voice.happyCatSound, game.Voice.audioToPlay);
        Assert.True(game.MenuFree);
        Assert.Empty(game.Effects(EffectKind.SleepZ));
    }

    [Theory]
    [InlineData("face")]
    [InlineData("body")]
    [InlineData("feet")]
    public void ATouchInTheDarkWakesHerAngrilyAndTheRoomStaysDark(string spot)
    {
        using var game = TouchGame.OnMainScreen();
        game.Host.Click(TouchGame.LightButton);
        game.Host.RunFor(2);

        game.Tap(spot);

        Assert.Equal(CompanionTriggers.AngryMorning, game.Animator.CurrentStateName);
        Assert.Same(game.Voice.angryCatSound, game.Voice.audioToPlay);
        Assert.Empty(game.Effects(EffectKind.SleepZ));
        // A touch in the dark is not counted towards the knock-down, even when it lands on the
        // face.
        Assert.Equal(0, game.Touch.clickCount);
        Assert.False(game.LightOn);
        Assert.True(game.MenuLocked);

        // She curls up again, "Z"s and all, until the light comes back.
        game.Host.RunFor(3.5);
        Assert.Equal(CompanionStates.Sleeping, game.Animator.CurrentStateName);
        Assert.Single(game.Effects(EffectKind.SleepZ));
        game.Host.Click(TouchGame.LightButton);
        Assert.True(game.MenuFree);
        Assert.Empty(game.Effects(EffectKind.SleepZ));
    }

    [Fact]
    public void TheLightGoingOffWhileSheLiesDizzyKeepsTheMenuLockedAfterSheRises()
    {
        using var game = TouchGame.OnMainScreen();
        // Four face taps are what it takes to knock her down.
        game.Tap("face", times: 4);
        game.Host.RunFor(1);

        game.Host.Click(TouchGame.LightButton);
        // With the second before the click this makes four seconds, by which time she is up and
        // the stars are gone; the lock that remains comes from the dark.
        game.Host.RunFor(3);

        Assert.True(game.MenuLocked);
        Assert.Empty(game.Effects(EffectKind.StunStars));
        game.Host.Click(TouchGame.LightButton);
        Assert.True(game.MenuFree);
        Assert.Empty(VFXManager.instance!.LiveEffects);
    }

    [Fact]
    public void ALaughEndingInTheDarkLeavesTheMenuLockedUntilTheLightComesBack()
    {
        using var game = TouchGame.OnMainScreen();
        game.Host.Click(TouchGame.LaughButton);
        game.Host.Click(TouchGame.LightButton);

        // The laugh lasts a little over three seconds, so it has ended here and its own unlocking
        // has had its chance to run.
        game.Host.RunFor(4);

        Assert.True(game.MenuLocked);
        game.Host.Click(TouchGame.LightButton);
        Assert.True(game.MenuFree);
    }

    [Fact]
    public void ALowBarsFoodCloudGoesWhenTheLightIsSwitched()
    {
        using var game = TouchGame.OnMainScreen();
        // Shown by hand, which spares the test the low energy and the fifteen-second wait that
        // normally bring the cloud.
        game.FoodCloud.SetActive(true);

        game.Host.Click(TouchGame.LightButton);

        Assert.False(game.FoodCloud.ActiveSelf);
    }
}
