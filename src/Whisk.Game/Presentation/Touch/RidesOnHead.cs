using System.Numerics;
using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// Keeps an effect place the same height over the companion's head wherever her rig takes the head, so the stun
/// stars go down with her when she topples instead of circling the air where her head was. The offset stays
/// upright: lying on her side, the stars still circle above her, not off past the crown of her head.
/// </summary>
public sealed class RidesOnHead : Component
{
    public CompanionRig? rig;

    private Vector3 _aboveHead;

    protected override void Start()
    {
        if (rig is not null)
        {
            _aboveHead = SceneObject.LocalPosition - HeadCentre(rig);
        }
    }

    protected override void LateUpdate()
    {
        if (rig is { IsDestroyed: false })
        {
            SceneObject.LocalPosition = HeadCentre(rig) + _aboveHead;
        }
    }

    private static Vector3 HeadCentre(CompanionRig rig) =>
        Vector3.Transform(CompanionSkeleton.HeadCentreInHead, rig.JointToCompanion(CompanionJoint.Head));
}
