using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// 2D drawing in canvas pixels (origin top-left, y down) on top of raylib's shapes: rounded rectangles by
/// pixel radius, ellipses and arcs at float precision, round-capped strokes. Everything the sprites and the
/// widgets are made of.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// Target pixels per canvas unit of what is being drawn now. Curves are cut into as many segments as the
    /// pixels they cover need, so a canvas drawn at half size is not made of twice the triangles it can show.
    /// </summary>
    public static float PixelScale { get; set; } = 1f;

    public static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - (2f * by)), MathF.Max(0f, r.Height - (2f * by)));

    public static Rectangle Offset(Rectangle r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    /// <summary>The largest square centred in <paramref name="r"/>, so icons keep their proportions.</summary>
    public static Rectangle Square(Rectangle r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + ((r.Width - s) * 0.5f), r.Y + ((r.Height - s) * 0.5f), s, s);
    }

    public static Vector2 Center(Rectangle r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    public static void RoundedRect(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
        {
            return;
        }

        var shorter = MathF.Min(r.Width, r.Height);
        radius = Math.Clamp(radius, 0f, shorter * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        Raylib.DrawRectangleRounded(r, radius * 2f / shorter, Segments(radius), color);
    }

    public static void RoundedRectOutline(Rectangle r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || thickness <= 0f || color.A == 0)
        {
            return;
        }

        var shorter = MathF.Min(r.Width, r.Height);
        radius = Math.Clamp(radius, 0f, shorter * 0.5f);

        // raylib strokes outside the rectangle; pull it in so the outline stays within the element.
        var inner = Inset(r, thickness);
        var innerRadius = MathF.Max(0f, radius - thickness);
        var innerShorter = MathF.Max(1f, MathF.Min(inner.Width, inner.Height));
        Raylib.DrawRectangleRoundedLinesEx(inner, Math.Clamp(innerRadius * 2f / innerShorter, 0f, 1f), Segments(radius), thickness, color);
    }

    public static void Pill(Rectangle r, Color color) => RoundedRect(r, MathF.Min(r.Width, r.Height) * 0.5f, color);

    public static void Circle(Vector2 c, float radius, Color color)
    {
        if (radius > 0f && color.A > 0)
        {
            Raylib.DrawCircleSector(c, radius, 0f, 360f, Segments(radius) * 4, color);
        }
    }

    public static void Ring(Vector2 c, float inner, float outer, Color color, float startDeg = 0f, float endDeg = 360f)
    {
        if (outer > inner && color.A > 0)
        {
            Raylib.DrawRing(c, MathF.Max(0f, inner), outer, startDeg, endDeg, Segments(outer) * 4, color);
        }
    }

    public static void Ellipse(Vector2 c, float rx, float ry, Color color) => EllipseSector(c, rx, ry, 0f, 360f, color);

    public static void EllipseIn(Rectangle r, Color color) => Ellipse(Center(r), r.Width * 0.5f, r.Height * 0.5f, color);

    /// <summary>
    /// A filled slice of an ellipse. Angles in degrees, 0 pointing right and growing clockwise on screen
    /// (towards +y), the same convention as raylib's sectors.
    /// </summary>
    public static void EllipseSector(Vector2 c, float rx, float ry, float startDeg, float endDeg, Color color)
    {
        if (rx <= 0f || ry <= 0f || color.A == 0 || endDeg <= startDeg)
        {
            return;
        }

        var steps = Math.Max(3, (int)MathF.Ceiling((endDeg - startDeg) / 360f * Segments(MathF.Max(rx, ry)) * 4));
        var step = (endDeg - startDeg) / steps;
        var prev = OnEllipse(c, rx, ry, startDeg);
        for (var i = 1; i <= steps; i++)
        {
            var next = OnEllipse(c, rx, ry, startDeg + (step * i));
            Triangle(c, prev, next, color);
            prev = next;
        }
    }

    public static Vector2 OnEllipse(Vector2 c, float rx, float ry, float deg)
    {
        var a = deg * MathF.PI / 180f;
        return new Vector2(c.X + (MathF.Cos(a) * rx), c.Y + (MathF.Sin(a) * ry));
    }

    /// <summary>A filled triangle in either winding; raylib culls the other one.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>A convex quad given in order around its edge.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    public static void VerticalGradient(Rectangle r, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);

    /// <summary>A stroke with round ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0f)
        {
            return;
        }

        Raylib.DrawLineEx(a, b, thickness, color);
        Circle(a, thickness * 0.5f, color);
        Circle(b, thickness * 0.5f, color);
    }

    /// <summary>A round-capped quadratic curve from <paramref name="a"/> to <paramref name="b"/> bending towards <paramref name="control"/>.</summary>
    public static void Curve(Vector2 a, Vector2 control, Vector2 b, float thickness, Color color)
    {
        const int steps = 16;
        var prev = a;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1f - t;
            var p = (u * u * a) + (2f * u * t * control) + (t * t * b);
            Raylib.DrawLineEx(prev, p, thickness, color);
            Circle(p, thickness * 0.5f, color);
            prev = p;
        }

        Circle(a, thickness * 0.5f, color);
    }

    /// <summary>An arc stroke of a circle, angles as in <see cref="EllipseSector"/>.</summary>
    public static void Arc(Vector2 c, float radius, float startDeg, float endDeg, float thickness, Color color)
    {
        Ring(c, radius - (thickness * 0.5f), radius + (thickness * 0.5f), color, startDeg, endDeg);
        Circle(OnEllipse(c, radius, radius, startDeg), thickness * 0.5f, color);
        Circle(OnEllipse(c, radius, radius, endDeg), thickness * 0.5f, color);
    }

    /// <summary>Segments per quarter turn: enough that the flat sides stray less than a third of a target pixel from the
    /// true curve. More only costs triangles, which a software renderer pays for dearly.</summary>
    private static int Segments(float radius)
    {
        const float error = 0.3f;
        radius *= PixelScale;
        if (radius <= error * 2f)
        {
            return 2;
        }

        var step = 2f * MathF.Acos(1f - (error / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 2, 32);
    }
}
