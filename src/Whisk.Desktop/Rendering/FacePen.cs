using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Draws the flat marks of the companion's face (eyes, mouth, brows, cheeks) straight onto the front of her head
/// and muzzle: shapes are given in face coordinates (x to her left, y up, from the head's centre) and laid onto
/// the two ellipsoids, a hair in front of them, through raylib's batch. One pen per frame, no allocations.
/// </summary>
internal sealed class FacePen
{
    public static readonly Vector3 HeadRadii = new(0.35f, 0.30f, 0.29f);
    public static readonly Vector3 MuzzleCenter = new(0f, -0.075f, 0.19f);
    public static readonly Vector3 MuzzleRadii = new(0.13f, 0.085f, 0.1f);

    private readonly Vector2[] _points = new Vector2[96];
    private Matrix4x4 _head;
    private Vector3 _light = Vector3.One;

    /// <summary>Scratch outline the caller fills before <see cref="Polygon"/> or <see cref="Stroke"/>.</summary>
    public Span<Vector2> Points => _points;

    /// <summary>Starts drawing on a head: <paramref name="headCentreToWorld"/> maps face space (origin at the head's centre) to the world.</summary>
    public void Begin(in Matrix4x4 headCentreToWorld, Vector3 light)
    {
        _head = headCentreToWorld;
        _light = light;
    }

    /// <summary>The point on the face for (x, y), lifted <paramref name="lift"/> off the surface, in face space.</summary>
    public static Vector3 OnFace(float x, float y, float lift)
    {
        var h = 1f - (x * x / (HeadRadii.X * HeadRadii.X)) - (y * y / (HeadRadii.Y * HeadRadii.Y));
        var z = HeadRadii.Z * MathF.Sqrt(MathF.Max(0f, h));
        var mx = x - MuzzleCenter.X;
        var my = y - MuzzleCenter.Y;
        var m = 1f - (mx * mx / (MuzzleRadii.X * MuzzleRadii.X)) - (my * my / (MuzzleRadii.Y * MuzzleRadii.Y));
        if (m > 0f)
        {
            z = MathF.Max(z, MuzzleCenter.Z + (MuzzleRadii.Z * MathF.Sqrt(m)));
        }

        return new Vector3(x, y, z + lift);
    }

    /// <summary>A filled ellipse, <paramref name="inner"/> at its centre fading to <paramref name="outer"/> at the rim; nothing above <paramref name="clipTop"/> (a line through (cx, clipTop) with the given slope).</summary>
    public void Ellipse(Vector2 c, float rx, float ry, Color inner, Color outer, float lift, float clipTop = float.MaxValue, float clipSlope = 0f, int segments = 24)
    {
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }

        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        var centre = c;
        if (clipTop < float.MaxValue)
        {
            centre.Y = MathF.Min(centre.Y, clipTop - (ry * 0.2f));
        }

        var prev = Rim(c, rx, ry, 0f, clipTop, clipSlope);
        for (var i = 1; i <= segments; i++)
        {
            var p = Rim(c, rx, ry, i * MathF.Tau / segments, clipTop, clipSlope);
            Vertex(centre, lift, inner);
            Vertex(p, lift, outer);
            Vertex(prev, lift, outer);
            prev = p;
        }

        Rlgl.End();
    }

    /// <summary>A filled shape from the first <paramref name="count"/> <see cref="Points"/>, fanned from <paramref name="centre"/>.</summary>
    public void Polygon(int count, Vector2 centre, Color inner, Color outer, float lift)
    {
        Rlgl.CheckRenderBatchLimit(count * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            Vertex(centre, lift, inner);
            Vertex(_points[(i + 1) % count], lift, outer);
            Vertex(_points[i], lift, outer);
        }

        Rlgl.End();
    }

    /// <summary>A round-ended line of the given width through the first <paramref name="count"/> <see cref="Points"/>.</summary>
    public void Stroke(int count, float width, Color color, float lift)
    {
        var half = width * 0.5f;
        Rlgl.CheckRenderBatchLimit(count * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-6f)
            {
                continue;
            }

            var n = new Vector2(-d.Y, d.X) * (half / len);
            Vertex(a - n, lift, color);
            Vertex(b - n, lift, color);
            Vertex(b + n, lift, color);
            Vertex(a - n, lift, color);
            Vertex(b + n, lift, color);
            Vertex(a + n, lift, color);
        }

        Rlgl.End();
        for (var i = 0; i < count; i++)
        {
            // Round joints and ends.
            Dot(_points[i], half, color, lift, 8);
        }
    }

    public void Dot(Vector2 c, float r, Color color, float lift, int segments = 12) => Ellipse(c, r, r, color, color, lift, float.MaxValue, 0f, segments);

    /// <summary>A flat strip through the air (whiskers), from <paramref name="a"/> to <paramref name="b"/> in face space.</summary>
    public void Ribbon(Vector3 a, Vector3 b, float width, Color color)
    {
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        var len = d.Length();
        if (len < 1e-6f)
        {
            return;
        }

        var n = new Vector3(-d.Y, d.X, 0f) * (width * 0.5f / len);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Raw(a - n, color);
        Raw(b - (n * 0.4f), color);
        Raw(b + (n * 0.4f), color);
        Raw(a - n, color);
        Raw(b + (n * 0.4f), color);
        Raw(a + n, color);
        Rlgl.End();
    }

    private static Vector2 Rim(Vector2 c, float rx, float ry, float angle, float clipTop, float clipSlope)
    {
        var p = new Vector2(c.X + (rx * MathF.Cos(angle)), c.Y + (ry * MathF.Sin(angle)));
        var limit = clipTop + (clipSlope * (p.X - c.X));
        if (p.Y > limit)
        {
            p.Y = limit;
        }

        return p;
    }

    private void Vertex(Vector2 p, float lift, Color color) => Raw(OnFace(p.X, p.Y, lift), color);

    private void Raw(Vector3 facePoint, Color color)
    {
        var w = Vector3.Transform(facePoint, _head);
        Rlgl.Color4ub(Scale(color.R, _light.X), Scale(color.G, _light.Y), Scale(color.B, _light.Z), color.A);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }

    private static byte Scale(byte c, float f) => (byte)Math.Clamp((int)(c * f), 0, 255);
}
