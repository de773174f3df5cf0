/*
 * Places a collider's local sphere or box in world space and decides whether two placed shapes
 * overlap. Sphere and Box derive centre, size, axes and an enclosing Bounds from the matrix once,
 * and Overlaps rejects on validity and Bounds before choosing a sphere, mixed or box test. A
 * factory that cannot use its input returns the default value, whose IsValid is false, so check
 * IsValid before reading anything else. The value is a snapshot: a later change to the object's
 * matrix needs a new one.
 */
using System.Numerics;

namespace Whisk.Platform.Physics;

/// <summary>
/// A collider placed in the world for one query: a sphere (centre, radius) or an oriented box (centre, unit axes,
/// half extents). Shear from non-uniformly scaled parents is ignored; the axes come straight from the matrix rows.
/// </summary>
internal readonly struct WorldShape
{
    private const float Epsilon = 1e-6f;

    private WorldShape(bool isSphere, Vector3 center, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents, Bounds bounds)
    {
        IsValid = true;
        IsSphere = isSphere;
        Center = center;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        Bounds = bounds;
    }

    /// <summary>False for shapes squashed to nothing by a zero scale; they take part in nothing.</summary>
    public bool IsValid { get; }

    public bool IsSphere { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 HalfExtents { get; }

    public Bounds Bounds { get; }

    public static WorldShape Sphere(Vector3 localCenter, float radius, in Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(localCenter, localToWorld);
        // A sphere cannot stretch, so the longest row sets its size: radius 0.5 with row lengths
        // 1, 2 and 3 gives 1.5.
        var scale = MathF.Max(Row(localToWorld, 0).Length(), MathF.Max(Row(localToWorld, 1).Length(), Row(localToWorld, 2).Length()));
        var r = MathF.Abs(radius) * scale;
        // Summing the components catches NaN or infinity in any of them with one check. A zero
        // radius still passes and yields a valid shape of radius 0.
        if (!float.IsFinite(r) || !float.IsFinite(center.X + center.Y + center.Z))
        {
            return default;
        }

        return new WorldShape(true, center, r, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(r), Bounds.FromCenterExtents(center, new Vector3(r)));
    }

    public static WorldShape Box(Vector3 localCenter, Vector3 size, in Matrix4x4 localToWorld)
    {
        var rx = Row(localToWorld, 0);
        var ry = Row(localToWorld, 1);
        var rz = Row(localToWorld, 2);
        var lx = rx.Length();
        var ly = ry.Length();
        var lz = rz.Length();
        // Written as a negated "greater than" so that NaN lengths are rejected too; it also
        // protects the divisions by length below.
        if (!(lx > Epsilon && ly > Epsilon && lz > Epsilon) || !float.IsFinite(lx + ly + lz))
        {
            return default;
        }

        // Scale moves into the half extents, leaving the axes unit length: size (2, 4, 6) with row
        // lengths 1, 2, 1 gives (1, 4, 3).
        var half = Vector3.Abs(size) * 0.5f * new Vector3(lx, ly, lz);
        var ax = rx / lx;
        var ay = ry / ly;
        var az = rz / lz;
        var center = Vector3.Transform(localCenter, localToWorld);
        // Projects the box onto the world axes. Half extents of 1 turned 45 degrees about Z reach
        // about 1.414 along X and Y.
        var extents = (Vector3.Abs(ax) * half.X) + (Vector3.Abs(ay) * half.Y) + (Vector3.Abs(az) * half.Z);
        return new WorldShape(false, center, 0f, ax, ay, az, half, Bounds.FromCenterExtents(center, extents));
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.IsValid || !b.IsValid || !a.Bounds.Intersects(b.Bounds))
        {
            return false;
        }

        if (a.IsSphere && b.IsSphere)
        {
            var reach = a.Radius + b.Radius;
            // Comparing squares avoids a root, and touching counts: radii 1 and 2 with centres 3
            // apart give 9 <= 9.
            return Vector3.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }

        if (a.IsSphere)
        {
            return b.SphereTouchesBox(a.Center, a.Radius);
        }

        return b.IsSphere ? a.SphereTouchesBox(b.Center, b.Radius) : BoxesOverlap(a, b);
    }

    private bool SphereTouchesBox(Vector3 sphereCenter, float radius)
    {
        var d = sphereCenter - Center;
        // Clamping the centre's offset along each axis finds the box point nearest the sphere; a
        // centre inside the box gives distance zero. Box takes the absolute size, so each lower
        // limit stays at or below the upper one, as Math.Clamp requires.
        var closest = Center
            + (AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X))
            + (AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y))
            + (AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z));
        return Vector3.DistanceSquared(closest, sphereCenter) <= radius * radius;
    }

    // Separating-axis test over the 15 candidate axes of two oriented boxes.
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Entry i * 3 + j is the cosine between axis i of a and axis j of b, so rows belong to a
        // and columns to b.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(a.Axis(i), b.Axis(j));
                r[(i * 3) + j] = v;

                // The epsilon keeps near-parallel edge pairs from producing a zero cross axis that separates nothing.
                absR[(i * 3) + j] = MathF.Abs(v) + Epsilon;
            }
        }

        var d = b.Center - a.Center;
        // The centre offset is expressed in a's frame, which the tests below rely on.
        Span<float> t = [Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ)];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        for (var i = 0; i < 3; i++)
        {
            var rb = (eb[0] * absR[i * 3]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            // The strict comparison makes boxes that just touch count as overlapping.
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // Column j of r turns the offset from a's frame onto b's axis j.
            var tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }

        // The last nine axes are cross products of an edge of a with an edge of b. Such an axis is
        // perpendicular to both edges, so only the other two extents of each box contribute; for i
        // = 0 those are i1 = 1 and i2 = 2.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var tv = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tv) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private Vector3 Axis(int i) => i switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    /// <summary>
    /// Vector3.Transform treats vectors as rows, so row i is where the local unit axis i lands,
    /// scale included. Translation sits in the fourth row and is left out.
    /// </summary>
    private static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
