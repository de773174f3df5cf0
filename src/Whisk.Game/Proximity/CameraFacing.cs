using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;

namespace Whisk.Game.Proximity;

/// <summary>Turns its object to look the way the main camera looks, so a bubble is always read face on.</summary>
public sealed class CameraFacing : Component
{
    // After everything has moved this frame, the figure and the camera included.
    protected override void LateUpdate()
    {
        if (Engine.Physics.MainCamera is not { } camera)
        {
            return;
        }

        var parent = SceneObject.Parent?.WorldRotation ?? Quaternion.Identity;
        SceneObject.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent) * camera.SceneObject.WorldRotation);
    }
}
