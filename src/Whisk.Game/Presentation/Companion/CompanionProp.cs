using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// A thing the companion holds or shows, drawn by the renderer while its object is active. It hangs on one of
/// the companion's joints (a paw for most, so it moves with the clip) at an offset and turn in that joint's
/// space; where nothing of the companion's rig is found above it, it is drawn at its object's own place.
/// </summary>
public sealed class CompanionProp : Component
{
    public PropKind Kind { get; set; }

    public CompanionJoint Joint { get; set; } = CompanionJoint.ArmRight;

    /// <summary>Where the prop sits in its joint's space (for an arm, <see cref="CompanionSkeleton.PawInArm"/> is the paw).</summary>
    public Vector3 Offset { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Uniform size factor of the prop's model.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>When the prop was last shown, on the unscaled clock; props that move on their own (balls, pages) count from it.</summary>
    public double ShownAt { get; private set; }

    protected override void OnEnable() => ShownAt = Time.UnscaledTime;
}
