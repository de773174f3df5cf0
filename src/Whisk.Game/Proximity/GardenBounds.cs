using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Proximity;

/// <summary>Keeps a walking figure on the lawn, so the player cannot wander off the picture.</summary>
public sealed class GardenBounds : Component
{
    public Vector2 min = new(-1.15f, -2.5f);
    public Vector2 max = new(1.15f, 1.8f);

    protected override void LateUpdate()
    {
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(Math.Clamp(p.X, min.X, max.X), p.Y, Math.Clamp(p.Z, min.Y, max.Y));
    }
}
