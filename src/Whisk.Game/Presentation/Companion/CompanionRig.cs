using System.Numerics;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// Poses the companion every frame from her animator's state and her voice: evaluates the state's clip into
/// <see cref="Pose"/> and works out the joints' matrices, which the renderer, the props and the effects use.
/// When the state changes the new clip is blended in from where the old one left off, so nothing pops.
/// </summary>
public sealed class CompanionRig : Component
{
    /// <summary>Seconds over which a new state's pose takes over from the last one.</summary>
    public const float BlendSeconds = 0.2f;

    private readonly Matrix4x4[] _joints = new Matrix4x4[CompanionPose.JointCount];
    private readonly CompanionPose _from = new();
    private readonly CompanionPose _target = new();
    private readonly CompanionPose _blended = new();
    private string? _state;
    private float _normalized;
    private double _blendStart = double.NegativeInfinity;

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
        var now = Time.UnscaledTime;

        // Clip seconds: how far into the clip playback is, whatever speed it plays at.
        var seconds = state.NormalizedTime * state.Length;
        var context = new ClipContext(state.Name, seconds, state.NormalizedTime, now, LipSync?.MouthOpen ?? 0f);
        // A new state, or the same one started again (a second tap while the balloon bounce plays): either way
        // the clip jumps, so blend from where she was.
        var restarted = state.NormalizedTime < _normalized;
        if (!string.Equals(state.Name, _state, StringComparison.Ordinal) || restarted)
        {
            if (_state is not null)
            {
                _blended.CopyTo(_from);
                _blendStart = now;
            }

            _state = state.Name;
        }

        _normalized = state.NormalizedTime;

        CompanionClips.EvaluateClip(context, _target);
        var blend = (float)((now - _blendStart) / BlendSeconds);
        if (blend >= 1f)
        {
            _target.CopyTo(_blended);
        }
        else
        {
            // Eased, so the old pose lets go and the new one settles without a jerk at either end.
            _blended.SetBlend(_from, _target, blend * blend * (3f - (2f * blend)));
        }

        _blended.CopyTo(Pose);
        CompanionClips.ApplyAlwaysOn(context, Pose);
        CompanionSkeleton.Compute(Pose, _joints);
    }
}
