using System.Numerics;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// Poses the companion every frame from her animator's state and her voice: evaluates the state's clip into
/// <see cref="Pose"/> and works out the joints' matrices, which the renderer, the props and the effects use.
/// </summary>
public sealed class CompanionRig : Component
{
    private readonly Matrix4x4[] _joints = new Matrix4x4[CompanionPose.JointCount];

    public Animator? Animator { get; set; }

    public LipSync? LipSync { get; set; }

    /// <summary>This frame's pose.</summary>
    public CompanionPose Pose { get; } = new();

    /// <summary>This frame's joint matrices, joint space to the companion's space, indexed by <see cref="CompanionJoint"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Joints => _joints;

    public Matrix4x4 JointToCompanion(CompanionJoint joint) => _joints[(int)joint];

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        LipSync ??= GetComponent<LipSync>();
        Evaluate();
    }

    protected override void LateUpdate() => Evaluate();

    private void Evaluate()
    {
        var state = Animator is { } animator && animator.CurrentStateName is not null
            ? animator.GetCurrentAnimatorStateInfo(0)
            : new AnimatorStateInfo("Idle", 0f, 1f, true, 1f);
        // Clip seconds: how far into the clip playback is, whatever speed it plays at.
        var seconds = state.NormalizedTime * state.Length;
        var context = new ClipContext(state.Name, seconds, state.NormalizedTime, Time.UnscaledTime, LipSync?.MouthOpen ?? 0f);
        CompanionClips.Evaluate(context, Pose);
        CompanionSkeleton.Compute(Pose, _joints);
    }
}
