using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Proximity;

/// <summary>
/// Keeps a walking figure on the lawn the camera sees: between the hedge and the front of the picture, and within
/// sides that open out towards the back, the way the lawn does on the screen.
/// </summary>
public sealed class GardenBounds : Component
{
    public float back = -2.5f;
    public float front = 1.3f;

    /// <summary>How far either side of the middle a figure may go at the back and at the front.</summary>
    public float backHalfWidth = 1.5f;
    public float frontHalfWidth = 0.95f;

    protected override void LateUpdate()
    {
        var p = SceneObject.LocalPosition;
        var z = Math.Clamp(p.Z, back, front);
        var half = frontHalfWidth + ((backHalfWidth - frontHalfWidth) * (front - z) / (front - back));
        SceneObject.LocalPosition = new Vector3(Math.Clamp(p.X, -half, half), p.Y, z);
    }
}
