using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Flat coloured surfaces drawn through raylib's batch, with a colour per corner so walls and floors get soft
/// light gradients without a texture. Surfaces are two-sided: winding never hides a wall.
/// </summary>
internal static class Immediate3D
{
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        V(a, ca);
        V(b, cb);
        V(c, cc);
        V(d, cd);
        Rlgl.End();
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Quad(a, b, c, d, color, color, color, color);

    /// <summary>An ellipse facing +z (on a wall) fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge.</summary>
    public static void DiscZ(Vector3 center, float rx, float ry, Color inner, Color outer, int segments = 40) =>
        Disc(center, new Vector3(rx, 0f, 0f), new Vector3(0f, ry, 0f), inner, outer, segments);

    /// <summary>The upper half of <see cref="DiscZ"/>: a hill standing on its flat side.</summary>
    public static void HalfDiscZ(Vector3 center, float rx, float ry, Color color, int segments = 24) =>
        Disc(center, new Vector3(rx, 0f, 0f), new Vector3(0f, ry, 0f), color, color, segments, MathF.PI);

    /// <summary>An ellipse lying on the floor (facing +y).</summary>
    public static void DiscY(Vector3 center, float rx, float rz, Color inner, Color outer, int segments = 40) =>
        Disc(center, new Vector3(rx, 0f, 0f), new Vector3(0f, 0f, rz), inner, outer, segments);

    public static void Disc(Vector3 center, Vector3 axisA, Vector3 axisB, Color inner, Color outer, int segments, float sweep = MathF.Tau)
    {
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * sweep / segments;
            var a1 = (i + 1) * sweep / segments;
            V(center, inner);
            V(center + (axisA * MathF.Cos(a0)) + (axisB * MathF.Sin(a0)), outer);
            V(center + (axisA * MathF.Cos(a1)) + (axisB * MathF.Sin(a1)), outer);
        }

        Rlgl.End();
    }

    /// <summary>Runs <paramref name="draw"/> two-sided, flushing the batch around it so the state applies to exactly these surfaces.</summary>
    public static void TwoSided(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Runs <paramref name="draw"/> without depth writes: see-through glows and shadows must not hide what is drawn after them.</summary>
    public static void Translucent(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void V(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
