/*
 * Checks the scale animation of a panel and two things tied to its showing: a hand hint that
 * appears after one second and a component that hides its object after four. Each test builds an
 * inactive panel at HiddenScale, then switches it with SetActive and moves simulated time with
 * RunFor. Checks at 0.95 or 3.95 seconds, followed by 0.05 more, pin an event to its moment from
 * both sides.
 */
using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Motion;

public class TweenAnimationTests
{
    [Fact]
    public void PanelGrowsToFullSizeInOneSecondAndShrinksWhenHidden()
    {
        using var host = GameHost.Start();
        var (panel, _) = BuildPanel(host);

        panel.SetActive(true);
        host.RunFor(0.5);
        Assert.InRange(panel.LocalScale.X, 0.5f, 0.95f);
        host.RunFor(0.5);
        Assert.Equal(Vector3.One, panel.LocalScale);

        panel.SetActive(false);
        // The shrink has to keep running although the panel is already inactive.
        host.RunFor(0.5);
        Assert.InRange(panel.LocalScale.X, 0.25f, 0.7f);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(TweenAnimation.HiddenScale), panel.LocalScale);

        // Shown again before the shrink ends: it grows from where it is and still ends at full size.
        panel.SetActive(true);
        host.RunFor(0.3);
        panel.SetActive(false);
        host.RunFor(0.2);
        // This cuts off a shrink that is only 0.2 seconds old. If that shrink kept running beside
        // the new growth, the panel could miss full size a second later.
        panel.SetActive(true);
        host.RunFor(1);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void HandHintAppearsWithItsAnimatorOneSecondAfterShowing()
    {
        using var host = GameHost.Start();
        var (panel, animation) = BuildPanel(host);
        var hand = new SceneObject("Hand", host.Get("Canvas"));
        var animator = hand.AddComponent<Animator>();
        // Both the animator and its object start switched off, so the final checks prove that the
        // showing turned on each of them.
        animator.Enabled = false;
        hand.SetActive(false);
        animation.handAnimation = hand;

        panel.SetActive(true);
        host.RunFor(0.95);
        Assert.False(hand.ActiveSelf);
        host.RunFor(0.05);
        Assert.True(hand.ActiveSelf);
        Assert.True(animator.Enabled);
    }

    [Fact]
    public void DisableAfterFewHidesTheElementFourSecondsAfterEachShowing()
    {
        using var host = GameHost.Start();
        var (panel, _) = BuildPanel(host);
        panel.AddComponent<DisableAfterFew>();

        panel.SetActive(true);
        host.RunFor(3.95);
        Assert.True(panel.ActiveSelf);
        host.RunFor(0.05);
        Assert.False(panel.ActiveSelf);

        // Closed by hand and shown again: the new showing gets its own four seconds.
        panel.SetActive(true);
        host.RunFor(2);
        panel.SetActive(false);
        host.RunFor(1);
        // The earlier showing began three seconds ago. A timer left over from it would hide the
        // panel one second from now, and the check at 3.95 seconds would catch that.
        panel.SetActive(true);
        host.RunFor(3.95);
        Assert.True(panel.ActiveSelf);
        host.RunFor(0.05);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void DisableAfterFewResumesThePausedScaleIn()
    {
        using var host = GameHost.Start();
        var (panel, animation) = BuildPanel(host);
        panel.SetActive(true);
        // The tween is looked up by the component that owns it. Paused before any time has passed,
        // it must leave the panel at HiddenScale for the next half second.
        host.Engine.Tweens.Pause(animation);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(TweenAnimation.HiddenScale), panel.LocalScale);

        var other = new SceneObject("Badge", host.Get("Canvas"));
        other.SetActive(false);
        // Added while the badge is inactive, so scaleAnim is set before the activation that
        // resumes the tween.
        other.AddComponent<DisableAfterFew>().scaleAnim = animation;
        other.SetActive(true);
        // The pause came at the very start, so the whole second of growth is still to run.
        host.RunFor(1);

        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    private static (SceneObject Panel, TweenAnimation Animation) BuildPanel(HeadlessHost host)
    {
        var panel = new SceneObject("Panel", host.Get("Canvas"));
        panel.SetActive(false);
        panel.AddComponent<RectTransform>();
        panel.LocalScale = new Vector3(TweenAnimation.HiddenScale);
        return (panel, panel.AddComponent<TweenAnimation>());
    }
}
