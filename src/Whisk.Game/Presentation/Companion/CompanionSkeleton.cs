using System.Numerics;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// The companion's bones at rest, in her own space: feet on the floor at the origin, facing +z, about 1.15 units
/// tall. Each joint sits at its pivot relative to its parent's; a pose turns joints about their pivots. The
/// renderer hangs the model's parts on these joints, and props and touch zones are placed with the same numbers.
/// </summary>
public static class CompanionSkeleton
{
    /// <summary>Height of the head's centre above the neck.</summary>
    public const float HeadCentreAboveNeck = 0.25f;

    /// <summary>From the shoulder to the middle of the paw, along −y at rest.</summary>
    public const float ArmLength = 0.2f;

    /// <summary>From the hip joint to the sole on the floor, along −y at rest (the hips sit at 0.14, the joint 0.12 above them).</summary>
    public const float LegLength = 0.26f;

    private static readonly CompanionJoint[] Parents =
    [
        CompanionJoint.Root, // Root has none; its own entry is never read.
        CompanionJoint.Root,
        CompanionJoint.Body,
        CompanionJoint.Head,
        CompanionJoint.Head,
        CompanionJoint.Body,
        CompanionJoint.Body,
        CompanionJoint.Body,
        CompanionJoint.Body,
        CompanionJoint.Body,
    ];

    private static readonly Vector3[] Pivots =
    [
        Vector3.Zero,
        new(0f, 0.14f, 0f),
        new(0f, 0.44f, 0f),
        new(0.2f, HeadCentreAboveNeck + 0.17f, -0.02f),
        new(-0.2f, HeadCentreAboveNeck + 0.17f, -0.02f),
        new(0.24f, 0.32f, 0.12f),
        new(-0.24f, 0.32f, 0.12f),
        new(0.15f, 0.12f, 0.1f),
        new(-0.15f, 0.12f, 0.1f),
        new(0f, 0.02f, -0.26f),
    ];

    /// <summary>The paw's centre in its arm's space.</summary>
    public static Vector3 PawInArm => new(0f, -ArmLength, 0.02f);

    /// <summary>The sole's centre in its leg's space.</summary>
    public static Vector3 FootInLeg => new(0f, -LegLength, 0.05f);

    /// <summary>The head's centre in the head joint's space.</summary>
    public static Vector3 HeadCentreInHead => new(0f, HeadCentreAboveNeck, 0f);

    public static CompanionJoint ParentOf(CompanionJoint joint) =>
        joint == CompanionJoint.Root ? throw new ArgumentException("The root has no parent.", nameof(joint)) : Parents[(int)joint];

    /// <summary>Where <paramref name="joint"/> sits relative to its parent's pivot at rest.</summary>
    public static Vector3 RestPivot(CompanionJoint joint) => Pivots[(int)joint];

    /// <summary>
    /// Each joint's matrix from its own space to the companion's space for <paramref name="pose"/> (row vectors,
    /// as System.Numerics composes them: a point in joint space times the matrix gives the companion-space point).
    /// </summary>
    public static void Compute(CompanionPose pose, Span<Matrix4x4> jointToCompanion)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (jointToCompanion.Length < CompanionPose.JointCount)
        {
            throw new ArgumentException($"Needs room for {CompanionPose.JointCount} matrices.", nameof(jointToCompanion));
        }

        jointToCompanion[0] = Matrix4x4.CreateScale(pose.RootScale)
            * Matrix4x4.CreateFromQuaternion(pose[CompanionJoint.Root])
            * Matrix4x4.CreateTranslation(pose.RootOffset);
        for (var i = 1; i < CompanionPose.JointCount; i++)
        {
            var joint = (CompanionJoint)i;
            var pivot = Pivots[i];
            if (joint == CompanionJoint.Head)
            {
                pivot += pose.HeadOffset;
            }

            jointToCompanion[i] = Matrix4x4.CreateFromQuaternion(pose[joint])
                * Matrix4x4.CreateTranslation(pivot)
                * jointToCompanion[(int)Parents[i]];
        }
    }
}
