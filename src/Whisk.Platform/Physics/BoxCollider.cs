using System.Numerics;

namespace Whisk.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape GetWorldShape(in Matrix4x4 localToWorld) => WorldShape.Box(Center, Size, localToWorld);

    internal override bool TryIntersect(in Ray ray, in Matrix4x4 localToWorld, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!Matrix4x4.Invert(localToWorld, out var toLocal))
        {
            return false;
        }

        // In the box's own space the box is axis-aligned. The local direction is left unnormalised, so the ray
        // parameter stays the world distance along the (unit) world direction.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        if (enterAxis < 0 || enter < 0f)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;

        // Normals go through the inverse transpose so they stay perpendicular to scaled faces.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        distance = enter;
        return true;
    }
}
