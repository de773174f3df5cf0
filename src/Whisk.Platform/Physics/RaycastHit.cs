using System.Numerics;

namespace Whisk.Platform.Physics;

/// <summary>Where a ray met a collider. Only meaningful when the cast that produced it reported a hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public Engine.SceneObject SceneObject => Collider.SceneObject;
}
