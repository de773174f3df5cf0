/*
 * Drives the companion's animator controller on a bare Animator and checks which state it is in,
 * and which animation events it raised, after measured stretches of game time. Build supplies the
 * host, the animator and a list that collects event names in the order raised. Bools choose the
 * looping states, while a trigger starts a one-shot that either returns to the bools or leads on
 * to sleeping or lying. Timings come from the controller's own length tables where it has them,
 * with small margins either side of a boundary.
 */
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Game.Tests.Presentation.Companion;

/// <summary>The companion's controller on its own animator: bool-selected loops, trigger-named one-shots, the held states, the events.</summary>
public sealed class CompanionAnimatorControllerTests
{
    /// <summary>
    /// One frame of the host's default step, used to express event timing tolerances in frames.
    /// </summary>
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// The returned list is live: it goes on filling as the caller runs the host. One bool is set
    /// and one frame run before returning, so the caller starts from a chosen looping state.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, List<string> Events) Build(string selected = "Idle")
    {
        var host = new HeadlessHost();
        var scene = host.LoadScene("Controller", _ => { });
        var animator = new SceneObject("Whisk", scene).AddComponent<Animator>();
        animator.Controller = CompanionAnimatorController.Create();
        var events = new List<string>();
        animator.AnimationEventRaised += events.Add;
        animator.SetBool(selected, true);
        host.Step();
        return (host, animator, events);
    }

    /// <summary>
    /// The controller's parameter list doubles as the list of looping states, because each of these
    /// bools is expected to select a state of the same name.
    /// </summary>
    public static TheoryData<string> BaseStates => new(CompanionAnimatorController.Parameters);

    // The triggers that play once and hand back to the bools; sleep, the angry wake-up, dizzy and the fall go on to held states.
    public static TheoryData<string> ReturningTriggers => new(CompanionTriggers.All.Where(t =>
        t is not (CompanionTriggers.Sleep or CompanionTriggers.AngryMorning or CompanionTriggers.Dizzy or CompanionTriggers.Fall)));

    [Theory]
    [MemberData(nameof(BaseStates))]
    public void EachStateBoolSelectsTheLoopingStateOfItsName(string parameter)
    {
        var (host, animator, _) = Build("Idle");
        // Idle is cleared before the parameter is set; in the other order the row for Idle itself
        // would end with no bool on.
        animator.SetBool("Idle", false);
        animator.SetBool(parameter, true);
        host.Step();

        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(parameter, state.Name);
        Assert.True(state.IsLooping);
    }

    [Theory]
    [InlineData("Dancing", 3.7f)]
    [InlineData("Juggling", 2.7f)]
    [InlineData("Selfie", 1.4f)]
    [InlineData("Skitting", 6.3f)]
    [InlineData("Laughing", 3.2f)]
    public void TheShowsLastAsLongAsTheirButtonsKeepThem(string state, float seconds) =>
        Assert.Equal(seconds, CompanionAnimatorController.Create().FindState(state)!.Length);

    [Theory]
    [MemberData(nameof(ReturningTriggers))]
    public void ATriggerPlaysTheStateOfItsNameOnceThenTheBoolsChooseAgain(string trigger)
    {
        // Thinking is used instead of Idle so that the return proves the bools were consulted, not
        // that the controller falls back to a fixed state.
        var (host, animator, _) = Build("Thinking");
        var length = CompanionAnimatorController.OneShotLengths[trigger];

        animator.SetTrigger(trigger);
        host.Step();
        Assert.Equal(trigger, animator.CurrentStateName);
        // Entering the state must consume the trigger; one left set could start the one-shot
        // again.
        Assert.False(animator.GetTrigger(trigger));

        // One frame has already passed, so this stops just under 0.1 s before the end, and the
        // next 0.15 s crosses it.
        host.RunFor(length - 0.1);
        Assert.Equal(trigger, animator.CurrentStateName);
        host.RunFor(0.15);
        Assert.Equal("Thinking", animator.CurrentStateName);
    }

    [Fact]
    public void SleepCurlsUpThenHoldsUntilTheHappyWakeUp()
    {
        var (host, animator, events) = Build();

        animator.SetTrigger(CompanionTriggers.Sleep);
        // The curl-up plays out first; sleeping is a separate state that follows it, and the
        // effect event must have been raised exactly once by then.
        host.RunFor(CompanionAnimatorController.OneShotLengths[CompanionTriggers.Sleep] + 0.1);
        Assert.Equal(CompanionStates.Sleeping, animator.CurrentStateName);
        Assert.Equal([CompanionEvents.PlaySleepVFX], events);

        // The conversation keeps writing its bools every frame; they do not wake her.
        animator.SetBool("Idle", false);
        animator.SetBool("isTalking", true);
        host.RunFor(30);
        Assert.Equal(CompanionStates.Sleeping, animator.CurrentStateName);

        // The happy trigger ends the sleep, and since isTalking was set meanwhile, that is the
        // state chosen once the wake-up has played.
        animator.SetTrigger(CompanionTriggers.HappyMorning);
        host.Step();
        Assert.Equal(CompanionTriggers.HappyMorning, animator.CurrentStateName);
        host.RunFor(CompanionAnimatorController.OneShotLengths[CompanionTriggers.HappyMorning] + 0.1);
        Assert.Equal("isTalking", animator.CurrentStateName);
    }

    [Fact]
    public void AnAngryWakeUpInTheDarkCurlsBackUpToSleepWithTheSleepEffectAgain()
    {
        var (host, animator, events) = Build();
        animator.SetTrigger(CompanionTriggers.Sleep);
        host.RunFor(3);
        // Events of the first curl-up are dropped, so the single PlaySleepVFX expected at the end
        // must come from the second one.
        events.Clear();

        animator.SetTrigger(CompanionTriggers.AngryMorning);
        host.Step();
        Assert.Equal(CompanionTriggers.AngryMorning, animator.CurrentStateName);
        // With the frame already stepped, a full length more runs just past the end of the angry
        // wake-up and into Sleep, with no new trigger set.
        host.RunFor(CompanionAnimatorController.OneShotLengths[CompanionTriggers.AngryMorning]);
        Assert.Equal(CompanionTriggers.Sleep, animator.CurrentStateName);
        host.RunFor(CompanionAnimatorController.OneShotLengths[CompanionTriggers.Sleep] + 0.1);
        Assert.Equal(CompanionStates.Sleeping, animator.CurrentStateName);
        Assert.Equal([CompanionEvents.PlaySleepVFX], events);
    }

    [Fact]
    public void DizzyTopplesAtTheBodyFallThenLiesUntilRiseThenStandsUpAndIdles()
    {
        var (host, animator, events) = Build();
        // Rise is held false through the tumble so that setting it later is what ends the lying.
        animator.SetBool(CompanionStates.Rise, false);

        // As the touch logic runs it: dizzy, 2.6 s, the body-fall sound, 0.8 s, rise.
        animator.SetTrigger(CompanionTriggers.Dizzy);
        host.RunFor(2.4);
        Assert.Equal(CompanionTriggers.Dizzy, animator.CurrentStateName);
        Assert.Empty(events);
        // Now 2.65 s in: the dizzy one-shot has ended and its dust event, due close to its end,
        // has been raised.
        host.RunFor(0.25);
        Assert.Equal(CompanionStates.Lying, animator.CurrentStateName);
        Assert.Equal([CompanionEvents.ShowDust], events);

        // 2.4 + 0.25 + 0.75 gives 3.4 s, the 2.6 s and 0.8 s of the touch logic together, so she
        // must still be lying when rise arrives.
        host.RunFor(0.75);
        Assert.Equal(CompanionStates.Lying, animator.CurrentStateName);
        animator.SetBool(CompanionStates.Rise, true);
        host.Step();
        Assert.Equal(CompanionStates.Standup, animator.CurrentStateName);
        host.RunFor(CompanionAnimatorController.StandupLength + 0.1);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void AFallThumpsDownIntoTheSameLyingStateAndGetsUpByItselfWhenRiseNeverComes()
    {
        var (host, animator, events) = Build();

        animator.SetTrigger(CompanionTriggers.Fall);
        host.RunFor(CompanionAnimatorController.OneShotLengths[CompanionTriggers.Fall] + 0.1);
        Assert.Equal(CompanionStates.Lying, animator.CurrentStateName);
        Assert.Equal([CompanionEvents.PlayHitVFX, CompanionEvents.ShowDust], events);

        // LyingFallback counts lengths of the lying clip, so the product is the time in seconds
        // after which she gets up unaided.
        var fallback = CompanionAnimatorController.LyingFallback * CompanionAnimatorController.LyingLength;
        // About 0.1 s of lying has already passed, so this stops roughly 0.1 s before the fallback
        // and the next 0.3 s goes about 0.2 s beyond it.
        host.RunFor(fallback - 0.2);
        Assert.Equal(CompanionStates.Lying, animator.CurrentStateName);
        host.RunFor(0.3);
        Assert.Equal(CompanionStates.Standup, animator.CurrentStateName);
    }

    /// <summary>
    /// The last number is a fraction of the one-shot's length, not seconds: 0.85 means 85 percent
    /// of the way through.
    /// </summary>
    [Theory]
    [InlineData(CompanionTriggers.Sleep, CompanionEvents.PlaySleepVFX, 0.85f)]
    [InlineData(CompanionTriggers.Fall, CompanionEvents.PlayHitVFX, 0.55f)]
    [InlineData(CompanionTriggers.Fall, CompanionEvents.ShowDust, 0.6f)]
    [InlineData(CompanionTriggers.Pain, CompanionEvents.PlayHitVFX, 0.1f)]
    [InlineData(CompanionTriggers.Dizzy, CompanionEvents.ShowDust, 0.98f)]
    public void AnEventIsRaisedWhenItsStateReachesItsTime(string trigger, string eventName, float at)
    {
        var (host, animator, events) = Build();
        var length = CompanionAnimatorController.OneShotLengths[trigger];

        animator.SetTrigger(trigger);
        host.Step();
        // The event must fall in a three-frame window that opens two frames before its time, which
        // catches one raised early as well as one raised late.
        host.RunFor((at * length) - (2 * Frame));
        Assert.DoesNotContain(eventName, events);
        host.RunFor(3 * Frame);
        Assert.Contains(eventName, events);
    }
}
