using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Animation;

public class AnimatorControllerTests
{
    public static TheoryData<string, Action<AnimatorController>> Broken() => new()
    {
        { "no states", _ => { } },
        { "unknown default", c => { c.AddState("Idle", 1f); c.DefaultState = "Nope"; } },
        { "one-shot default", c => c.AddState("Pop", 1f, looping: false) },
        { "bool state names a trigger", c => { c.AddTrigger("T"); c.AddState("Idle", 1f); c.AddBoolState("T", "Idle"); } },
        { "bool state is a one-shot", c => { c.AddBool("B"); c.AddState("Idle", 1f); c.AddState("Pop", 1f, looping: false); c.AddBoolState("B", "Pop"); } },
        { "any-state transition needs a trigger", c => { c.AddBool("B"); c.AddState("Idle", 1f); c.AddAnyStateTransition("B", "Idle"); } },
        { "transition to unknown state", c => { c.AddState("Idle", 1f); c.AddTransition("Idle", "Gone", exitTime: 1f); } },
        { "transition on unknown parameter", c => { c.AddState("Idle", 1f); c.AddState("Run", 1f); c.AddTransition("Idle", "Run", "Fast"); } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void InconsistentControllerIsRejectedWhenFirstUsed(string why, Action<AnimatorController> build)
    {
        var controller = new AnimatorController(why);
        build(controller);
        using var host = new HeadlessHost();
        Animator animator = null!;
        host.LoadScene("T", scene => animator = new SceneObject("A", scene).AddComponent<Animator>());

        Assert.Throws<InvalidOperationException>(() => animator.Controller = controller);
        Assert.Null(animator.Controller);
    }

    [Fact]
    public void ControllerInUseCannotChangeAndIsSharedByAnimators()
    {
        var controller = AnimatorTests.Companion();
        var (host, first) = AnimatorTests.Build(controller);
        var second = first.SceneObject.AddComponent<Animator>();
        second.Controller = controller;

        Assert.True(controller.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => controller.AddState("Late", 1f));
        Assert.Throws<InvalidOperationException>(() => controller.FindState("Idle")!.AddEvent(0.5f, "Late"));

        first.SetBool("Talk", true);
        host.Step();
        Assert.Equal("Talking", first.CurrentStateName);
        Assert.Equal("Idle", second.CurrentStateName);
    }

    [Fact]
    public void BadDeclarationsAreRejectedAtOnce()
    {
        var c = new AnimatorController();
        c.AddBool("Walk");
        c.AddState("Idle", 1f);
        Assert.Throws<ArgumentException>(() => c.AddBool("Walk"));
        Assert.Throws<ArgumentException>(() => c.AddState("Idle", 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("Zero", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("Back", 1f, speed: -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.FindState("Idle")!.AddEvent(1.5f, "Late"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle"));
    }
}
