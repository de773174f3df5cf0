using System.Numerics;

namespace Whisk.Platform.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the object's local space. Under non-uniform
/// scale it stays a sphere, sized by the largest scale axis.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override WorldShape GetWorldShape(in Matrix4x4 localToWorld) => WorldShape.Sphere(Center, Radius, localToWorld);

    internal override bool TryIntersect(in Ray ray, in Matrix4x4 localToWorld, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var shape = GetWorldShape(localToWorld);
        if (!shape.IsValid || !(shape.Radius > 0f))
        {
            return false;
        }

        var m = ray.Origin - shape.Center;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - (shape.Radius * shape.Radius);
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - shape.Center);
        return true;
    }
}
