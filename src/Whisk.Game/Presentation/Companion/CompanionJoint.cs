namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// The companion's joints. The order is the skeleton's: every joint comes after its parent, so matrices can be
/// worked out in one pass. Left and right are the companion's own: she faces +z (the camera), so her left is +x,
/// the right of the screen.
/// </summary>
public enum CompanionJoint
{
    /// <summary>Between the feet, on the floor; moves and squashes the whole figure.</summary>
    Root,

    /// <summary>The hips; the round body hangs above it.</summary>
    Body,

    /// <summary>The neck; the head sits above it.</summary>
    Head,

    EarLeft,
    EarRight,

    /// <summary>The shoulder; the arm hangs down from it at rest, the paw at its end.</summary>
    ArmLeft,
    ArmRight,

    /// <summary>The hip joint; the short leg and foot hang below it.</summary>
    LegLeft,
    LegRight,

    /// <summary>The base of the tail, behind the body.</summary>
    Tail,
}
