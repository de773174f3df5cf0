/*
 * Checks how chatManager turns its single CurrentAnimation value into the bools of the companion's
 * Animator. Build wires both into a headless scene, a test calls setters, and host.Step runs the
 * frame that carries the state over. The setter changes CurrentAnimation at once, while the
 * animator follows only on that next frame, so assertions on parameters need a step first.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Game.Tests.Conversation;

/// <summary>One state value drives the companion's controller: exactly its bool is true, every frame.</summary>
public sealed class AnimationStateTests
{
    /// <summary>
    /// The animator is assigned before the first Step, so chatManager has it when its first frame
    /// runs. Callers get a scene that has already settled in Idle.
    /// </summary>
    private static (HeadlessHost Host, chatManager Chat, Animator Animator) Build()
    {
        var host = new HeadlessHost();
        Scene scene = host.LoadScene("AnimationStates", _ => { });
        var whisk = new SceneObject("Whisk", scene);
        var animator = whisk.AddComponent<Animator>();
        animator.Controller = CompanionAnimatorController.Create();
        var chat = new SceneObject("ChatManager", scene).AddComponent<chatManager>();
        chat.animator = animator;
        host.Step();
        return (host, chat, animator);
    }

    /// <summary>
    /// The parameter names cannot be derived from the enum names: Listening sets "Listen" and
    /// Skiting sets "Skitting". States covers the whole enum, so a new value without a row here
    /// fails with KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<AnimationType, (Action<chatManager, bool> Set, string Parameter)> Setters = new()
    {
        [AnimationType.Idle] = ((c, v) => c.SetIdleAnimation(v), "Idle"),
        [AnimationType.Talking] = ((c, v) => c.SetTalkingAnimation(v), "isTalking"),
        [AnimationType.Thinking] = ((c, v) => c.SetThinkingAnimation(v), "Thinking"),
        [AnimationType.Listening] = ((c, v) => c.SetListeningAnimation(v), "Listen"),
        [AnimationType.Dancing] = ((c, v) => c.SetDancingAnimation(v), "Dancing"),
        [AnimationType.Juggling] = ((c, v) => c.SetJugglingAnimation(v), "Juggling"),
        [AnimationType.Laughing] = ((c, v) => c.SetLaughingAnimation(v), "Laughing"),
        [AnimationType.Selfie] = ((c, v) => c.SetSelfieAnimation(v), "Selfie"),
        [AnimationType.Skiting] = ((c, v) => c.SetSKitingAnimation(v), "Skitting"),
        [AnimationType.lowEnergy] = ((c, v) => c.SetLowEnergyAnimation(v), "lowenergy"),
    };

    public static TheoryData<AnimationType> States => new(Enum.GetValues<AnimationType>());

    [Theory]
    [MemberData(nameof(States))]
    public void SetterMakesExactlyItsParameterTrueOnTheNextFrame(AnimationType state)
    {
        var (host, chat, animator) = Build();
        // Starting from Dancing makes the Idle row a real change, and forces the other rows to
        // clear a bool that was already true.
        chat.SetDancingAnimation(true);
        host.Step();

        Setters[state].Set(chat, true);
        Assert.Equal(state, chat.CurrentAnimation);
        host.Step();

        Assert.Equal([Setters[state].Parameter], CompanionAnimatorController.Parameters.Where(animator.GetBool));
        Assert.Equal(Setters[state].Parameter, animator.CurrentStateName);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void SetterWithFalseLeavesTheStateAlone(AnimationType state)
    {
        var (host, chat, animator) = Build();
        chat.SetSelfieAnimation(true);

        // In the Selfie row this passes false to the active state's own setter, which must not
        // drop the companion back to Idle.
        Setters[state].Set(chat, false);
        host.Step();

        Assert.Equal(AnimationType.Selfie, chat.CurrentAnimation);
        Assert.Equal(["Selfie"], CompanionAnimatorController.Parameters.Where(animator.GetBool));
    }

    [Fact]
    public void ParameterChangedFromOutsideIsPutBackNextFrame()
    {
        var (host, chat, animator) = Build();
        Assert.Equal(AnimationType.Idle, chat.CurrentAnimation);

        // Written straight to the animator, so CurrentAnimation still says Idle and the next frame
        // must clear this bool again.
        animator.SetBool("Thinking", true);
        host.Step();

        Assert.Equal(["Idle"], CompanionAnimatorController.Parameters.Where(animator.GetBool));
    }
}
