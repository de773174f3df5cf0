using Whisk.Platform.Animation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Idle by default, Talk and Sleep pick looping states (Sleep first), Wave plays a one-shot from anywhere.</summary>
    internal static AnimatorController Companion()
    {
        var c = new AnimatorController("Companion");
        c.AddBool("Talk").AddBool("Sleep").AddTrigger("Wave");
        c.AddState("Idle", 2f).AddEvent(0f, "Breathe").AddEvent(0.5f, "Blink");
        c.AddState("Talking", 1f);
        c.AddState("Sleeping", 4f);
        c.AddState("Dance", 1f);
        c.AddState("Waving", 1f, looping: false).AddEvent(0f, "WaveStart").AddEvent(0.5f, "WaveMid").AddEvent(1f, "WaveEnd");
        c.AddBoolState("Sleep", "Sleeping");
        c.AddBoolState("Talk", "Talking");
        c.AddAnyStateTransition("Wave", "Waving");
        return c;
    }

    internal static (HeadlessHost Host, Animator Animator) Build(AnimatorController? controller = null, float frame = 0.25f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        Animator animator = null!;
        host.LoadScene("T", scene =>
        {
            animator = new SceneObject("Companion", scene).AddComponent<Animator>();
            animator.Controller = controller ?? Companion();
        });
        return (host, animator);
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void TriggerFiresOnceEvenWhenSetTwice()
    {
        var (host, animator) = Build();
        var changes = new List<(string? From, string To)>();
        animator.StateChanged += (from, to) => changes.Add((from, to));

        animator.SetTrigger("Wave");
        animator.SetTrigger("Wave");
        host.Step();

        Assert.Equal("Waving", State(animator));
        Assert.False(animator.GetTrigger("Wave"));

        host.RunFor(3);
        Assert.Equal([("Idle", "Waving"), ("Waving", "Idle")], changes);
    }

    [Fact]
    public void ResetTriggerWithdrawsItBeforeItIsTaken()
    {
        var (host, animator) = Build();
        animator.SetTrigger("Wave");
        Assert.True(animator.GetTrigger("Wave"));

        animator.ResetTrigger("Wave");
        host.RunFor(1);

        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void TriggerWaitsForTheStateWhoseTransitionUsesIt()
    {
        var c = new AnimatorController();
        c.AddBool("Walk").AddTrigger("Stop");
        c.AddState("Idle", 1f);
        c.AddState("Walking", 1f);
        c.AddState("Halt", 0.5f, looping: false);
        c.AddTransition("Idle", "Walking", "Walk");
        c.AddTransition("Walking", "Halt", "Stop");
        var (host, animator) = Build(c);

        animator.SetTrigger("Stop");
        host.RunFor(1);
        Assert.Equal("Idle", State(animator));
        Assert.True(animator.GetTrigger("Stop"));

        animator.SetBool("Walk", true);
        host.Step();
        Assert.Equal("Walking", State(animator));
        host.Step();
        Assert.Equal("Halt", State(animator));
        Assert.False(animator.GetTrigger("Stop"));
    }

    [Theory]
    [InlineData(false, false, "Idle")]
    [InlineData(true, false, "Talking")]
    [InlineData(false, true, "Sleeping")]
    [InlineData(true, true, "Sleeping")]
    public void HighestPriorityTrueBoolPicksTheBaseState(bool talk, bool sleep, string expected)
    {
        var (host, animator) = Build();
        animator.SetBool("Talk", talk);
        animator.SetBool("Sleep", sleep);

        host.Step();
        Assert.Equal(expected, State(animator));

        animator.SetBool("Talk", false);
        animator.SetBool("Sleep", false);
        host.Step();
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void OneShotPlaysToItsEndThenReturnsToTheStateTheBoolsSelect()
    {
        var (host, animator) = Build();
        animator.SetBool("Talk", true);
        host.Step();
        animator.SetTrigger("Wave");
        host.Step();
        Assert.Equal("Waving", State(animator));

        // Bools do not cut a one-shot short.
        animator.SetBool("Talk", false);
        animator.SetBool("Sleep", true);
        host.RunFor(0.75);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Waving"));
        Assert.Equal(1f, info.NormalizedTime);
        Assert.False(info.IsLooping);

        host.Step();
        Assert.Equal("Sleeping", State(animator));
    }

    [Fact]
    public void PlayJumpsToAStateByName()
    {
        var (host, animator) = Build();
        animator.Play("Dance");
        Assert.Equal("Dance", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // Dance is neither the default nor bool-selected, so it keeps looping.
        host.RunFor(2.5);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Dance", info.Name);
        Assert.Equal(2.5f, info.NormalizedTime, 4);

        animator.Play("Waving");
        host.RunFor(1.5);
        Assert.Equal("Idle", State(animator));
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void NormalizedTimeRunsAtAnimatorTimesStateSpeed(float animatorSpeed, float stateSpeed, float expected)
    {
        var c = new AnimatorController();
        c.AddState("Loop", 2f, speed: stateSpeed);
        var (host, animator) = Build(c);
        animator.Speed = animatorSpeed;

        host.RunFor(1);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Length);
        Assert.Equal(stateSpeed, info.Speed);
    }

    [Fact]
    public void DisabledOrHiddenAnimatorStaysWhereItIs()
    {
        var (host, animator) = Build();
        host.Step();
        var frozenAt = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

        animator.Enabled = false;
        animator.SetTrigger("Wave");
        host.RunFor(1);
        Assert.Equal("Idle", State(animator));
        Assert.Equal(frozenAt, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0, host.Engine.Animators.Count);

        animator.Enabled = true;
        animator.SceneObject.SetActive(false);
        host.RunFor(1);
        Assert.Equal(frozenAt, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        animator.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal("Waving", State(animator));
        Assert.Equal(1, host.Engine.Animators.Count);
    }

    [Fact]
    public void TimeScaleZeroFreezesAScaledAnimatorOnly()
    {
        var (host, scaled) = Build();
        var unscaled = scaled.SceneObject.AddComponent<Animator>();
        unscaled.Controller = Companion();
        unscaled.UnscaledTime = true;
        host.Engine.Time.TimeScale = 0f;

        host.RunFor(1);

        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void UnknownNamesAreIgnoredWithOneWarningEach()
    {
        var (host, animator) = Build();
        var name = "Missing" + Guid.NewGuid().ToString("N");

        animator.SetBool(name, true);
        animator.SetBool(name, true);
        animator.SetTrigger(name);
        Assert.False(animator.GetBool(name));
        animator.SetBool("Wave", true);
        animator.Play(name);
        animator.Play(name);
        host.Step();

        Assert.Equal("Idle", State(animator));
        Assert.Equal(2, Log.Tail().Count(e => e.Level == LogLevel.Warning && e.Message.Contains(name, StringComparison.Ordinal)));
        Assert.False(animator.GetTrigger("Wave"));
    }

    [Fact]
    public void ResetAllParametersRestoresDefaults()
    {
        var c = new AnimatorController();
        c.AddBool("Happy", defaultValue: true).AddBool("Sad").AddTrigger("Poke");
        c.AddState("Idle", 1f);
        var (_, animator) = Build(c);
        animator.SetBool("Happy", false);
        animator.SetBool("Sad", true);
        animator.SetTrigger("Poke");

        animator.ResetAllParameters();

        Assert.True(animator.GetBool("Happy"));
        Assert.False(animator.GetBool("Sad"));
        Assert.False(animator.GetTrigger("Poke"));
    }

    [Fact]
    public void ExplicitTransitionsFollowConditionsAndExitTimes()
    {
        var c = new AnimatorController();
        c.AddBool("Walk");
        c.AddState("Idle", 1f);
        c.AddState("Walking", 1f);
        c.AddState("Stop", 0.5f, looping: false);
        c.AddState("Rest", 1f);
        c.AddTransition("Idle", "Walking", "Walk");
        c.AddTransition("Walking", "Stop", "Walk", whenValue: false);
        c.AddTransition("Stop", "Rest", exitTime: 1f);
        c.AddTransition("Rest", "Idle", exitTime: 2f);
        var (host, animator) = Build(c);
        var visited = new List<string>();
        animator.StateChanged += (_, to) => visited.Add(to);

        animator.SetBool("Walk", true);
        host.RunFor(1);
        animator.SetBool("Walk", false);
        host.RunFor(4);

        Assert.Equal(["Walking", "Stop", "Rest", "Idle"], visited);
    }

    [Fact]
    public void OnlyLayerZeroExists()
    {
        var (_, animator) = Build();
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(-1));
    }
}
