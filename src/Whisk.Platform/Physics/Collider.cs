using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Physics;

/// <summary>
/// A shape on a scene object that rays can hit and triggers can overlap. It takes part in physics while it is
/// enabled and its object is active in the hierarchy: it joins the engine's <see cref="PhysicsWorld"/> on enable
/// and leaves it on disable (and so on destruction). Shapes are given in the object's local space and follow its
/// <see cref="Engine.SceneObject.LocalToWorld"/>.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider()
    {
    }

    /// <summary>A trigger reports enter/exit with the colliders it overlaps.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's axis-aligned box in world space, as of now.</summary>
    public Bounds Bounds => GetWorldShape().Bounds;

    /// <summary>Stable number given by the world the first time the collider joins it; orders trigger pairs.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Casts against this collider alone; a ray starting inside the shape does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (TryIntersect(ray, SceneObject.LocalToWorld, out var distance, out var normal) && distance <= maxDistance)
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), distance, normal);
            return true;
        }

        hit = default;
        return false;
    }

    internal WorldShape GetWorldShape() => GetWorldShape(SceneObject.LocalToWorld);

    internal abstract WorldShape GetWorldShape(in Matrix4x4 localToWorld);

    internal abstract bool TryIntersect(in Ray ray, in Matrix4x4 localToWorld, out float distance, out Vector3 normal);

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);
}
