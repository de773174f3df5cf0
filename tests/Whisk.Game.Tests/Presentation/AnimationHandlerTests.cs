/*
 * Checks how AnimationHandler maps gifts, foods and the phone to animator triggers, design events
 * and props. Most cases start the real main scene through GameHost and reach the handler on the
 * Whisk object with Handler; the IsAnimationPlaying case builds a bare scene instead. Triggers
 * take effect on the animator only when a frame runs, so the tests step the host before reading a
 * state name.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Screens;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Presentation;

/// <summary>The companion's props and triggers as the feeding, gift and main screens use them, in the real scene.</summary>
public sealed class AnimationHandlerTests
{
    /// <summary>
    /// Each row pairs a getter with the kind its object must carry, so a handler field wired to the
    /// wrong prop fails on its own row.
    /// </summary>
    public static TheoryData<Func<AnimationHandler, SceneObject?>, PropKind> Props => new()
    {
        { h => h.burger, PropKind.Burger },
        { h => h.cupCake, PropKind.CupCake },
        { h => h.water, PropKind.Water },
        { h => h.softDrink, PropKind.SoftDrink },
        { h => h.biscuit, PropKind.Biscuit },
        { h => h.iceCream, PropKind.IceCream },
        { h => h.fries, PropKind.Fries },
        { h => h.flower, PropKind.Flower },
        { h => h.teddybear, PropKind.TeddyBear },
        { h => h.doll, PropKind.Doll },
        { h => h.selfie, PropKind.SelfieStick },
        { h => h.mobilePhone, PropKind.MobilePhone },
    };

    /// <summary>
    /// Values outside the enum, one past the last gift and one below the first, give an empty
    /// trigger name rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(GiftItem.FLOWER, "FlowerAnimation")]
    [InlineData(GiftItem.TEDDY_BEAR, "TeddyBearAnimation")]
    [InlineData(GiftItem.DOLL, "DollAnimation")]
    [InlineData(GiftItem.POMPOMS, "PompomsAnimation")]
    [InlineData((GiftItem)4, "")]
    [InlineData((GiftItem)(-1), "")]
    public void EachGiftHasItsTrigger(GiftItem gift, string trigger) =>
        Assert.Equal(trigger, AnimationHandler.GetGiftAnimationParameter(gift));

    /// <summary>
    /// Two different foods share one trigger, while the undefined values 7 and -1 give an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(FoodItem.BURGER, "EatingAnimTrigger")]
    [InlineData(FoodItem.WATER, "EatingAnimTrigger")]
    [InlineData((FoodItem)7, "")]
    [InlineData((FoodItem)(-1), "")]
    public void EveryFoodEatsTheSameWay(FoodItem food, string trigger) =>
        Assert.Equal(trigger, AnimationHandler.GetFoodAnimationParameter(food));

    /// <summary>
    /// The kind shows the field points at the right prop, the path that it belongs to the
    /// companion, and the last check that it is not shown at the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Props))]
    public void EachPropFieldIsAHiddenPropOfItsKindOnTheCompanion(Func<AnimationHandler, SceneObject?> field, PropKind kind)
    {
        using var host = GameHost.Start();
        var prop = field(Handler(host));

        Assert.NotNull(prop);
        Assert.Equal(kind, prop.GetComponent<CompanionProp>()!.Kind);
        Assert.StartsWith("Whisk/Props/", prop.Path, StringComparison.Ordinal);
        Assert.False(prop.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds the call, the design event it must send and the state expected one frame
    /// later. The last three rows use an undefined gift, an undefined food and an empty trigger:
    /// the event is still counted, but the companion stays in Idle.
    /// </summary>
    public static TheoryData<Action<AnimationHandler>, string, string> Plays => new()
    {
        { h => h.PlayGiftAnimation(GiftItem.FLOWER), AnimationHandler.GiftAnimationEvent, "FlowerAnimation" },
        { h => h.PlayGiftAnimation(GiftItem.POMPOMS), AnimationHandler.GiftAnimationEvent, "PompomsAnimation" },
        { h => h.PlayFoodAnimation(FoodItem.CUPCAKE), AnimationHandler.FoodAnimationEvent, "EatingAnimTrigger" },
        { h => h.PlayMobileAnimation("mobile"), AnimationHandler.MobileAnimationEvent, "mobile" },
        { h => h.PlayGiftAnimation((GiftItem)9), AnimationHandler.GiftAnimationEvent, "Idle" },
        { h => h.PlayFoodAnimation((FoodItem)9), AnimationHandler.FoodAnimationEvent, "Idle" },
        { h => h.PlayMobileAnimation(""), AnimationHandler.MobileAnimationEvent, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void APlaySendsItsDesignEventThenThePoseFollowsItsTrigger(Action<AnimationHandler> play, string designEvent, string state)
    {
        using var host = GameHost.Start();

        // The welcome line talks as soon as its first sound is made, and a talking pose is not the one asked for here.
        host.Engine.Scenes.ActiveScene!.Find("Canvas")!.GetComponent<UIManager>()!.welcomeTextStrings.Clear();
        // Half a second lets the scene settle into Idle before anything is measured.
        host.RunFor(0.5);
        // The count is taken before the play and compared as a difference, so events sent while
        // the scene started do not matter.
        var design = AnalyticsService.For(host.Engine).Ring.OfRoute(AnalyticsRoute.Design).Count(r => r.Name == designEvent);

        play(Handler(host));
        // The trigger is only set by the play; this frame lets the animator enter the state.
        host.Step();

        Assert.Equal(design + 1, AnalyticsService.For(host.Engine).Ring.OfRoute(AnalyticsRoute.Design).Count(r => r.Name == designEvent));
        Assert.Equal(state, host.Get("Whisk").GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void ThePompomsShowAndHideTogether()
    {
        using var host = GameHost.Start();
        var handler = Handler(host);
        // The order matters here: index 0 is the left arm's pom-pom and index 1 the right arm's,
        // as the joints on the next line confirm.
        Assert.Equal([PropKind.Pompom, PropKind.Pompom], handler.pompoms.Select(p => p.GetComponent<CompanionProp>()!.Kind));
        Assert.Equal([CompanionJoint.ArmLeft, CompanionJoint.ArmRight], handler.pompoms.Select(p => p.GetComponent<CompanionProp>()!.Joint));

        // One pom-pom is already on when Enablepompos runs, so a call that merely toggled each
        // would leave them mismatched and fail.
        handler.pompoms[0].SetActive(true);
        handler.Enablepompos();
        Assert.All(handler.pompoms, p => Assert.True(p.ActiveInHierarchy));
        handler.Disablepompos();
        Assert.All(handler.pompoms, p => Assert.False(p.ActiveInHierarchy));
    }

    [Fact]
    public void AnAnimationIsPlayingWhileABoolIsSetOrAStateNamedAfterATriggerPlays()
    {
        // A bare host keeps the main scene's own scripts from writing animator bools, so only what
        // this test sets can count as playing.
        using var host = new HeadlessHost();
        var scene = host.LoadScene("Handler", _ => { });
        var whisk = new SceneObject("Whisk", scene);
        var animator = whisk.AddComponent<Animator>();
        animator.Controller = CompanionAnimatorController.Create();
        var handler = whisk.AddComponent<AnimationHandler>();
        host.Step();
        // The test never assigns handler.animator; after one frame the handler must hold the
        // Animator that sits on the same object.
        Assert.Same(animator, handler.animator);
        Assert.False(handler.IsAnimationPlaying());

        handler.PlayGiftAnimation(GiftItem.FLOWER);
        host.Step();
        Assert.Equal("FlowerAnimation", animator.CurrentStateName);
        Assert.True(handler.IsAnimationPlaying());

        // The extra 0.1 s carries the animator past the end of the one-shot and back to Idle,
        // where the handler must report nothing playing.
        host.RunFor(CompanionAnimatorController.OneShotLengths["FlowerAnimation"] + 0.1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(handler.IsAnimationPlaying());

        // No frame runs between this and the check, so the current state is still Idle and the
        // bool alone must make the answer true.
        animator.SetBool("Dancing", true);
        Assert.True(handler.IsAnimationPlaying());
    }

    private static AnimationHandler Handler(HeadlessHost host) => host.Get("Whisk").GetComponent<AnimationHandler>()!;
}
