using System.Numerics;
using Raylib_cs;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The companion's face from her pose: big glossy eyes in seven shapes squeezed by the blink, pupils that follow
/// the gaze, a mouth in six shapes opened by the voice, brows, rosy cheeks and whiskers. Everything is sized to
/// read at a glance on a phone.
/// </summary>
internal static class CompanionFace
{
    private static readonly Color Ink = Palette.Hex(0x3A2626);
    private static readonly Color IrisGlow = Palette.Hex(0x8A5A3C);
    private static readonly Color MouthInside = Palette.Hex(0x7A2E3A);
    private static readonly Color Tongue = Palette.Hex(0xFF8FA3);
    private static readonly Color Whisker = Palette.Hex(0x9A7A6A);
    private static readonly Color Cheek = Palette.Hex(0xFF8FA3);

    private const float EyeX = 0.135f;
    private const float EyeY = 0.015f;
    private const float EyeRx = 0.07f;
    private const float EyeRy = 0.088f;
    private const float MouthY = -0.085f;
    private const float Line = 0.016f;

    /// <summary>Where face space (origin at the head's centre) sits in the world.</summary>
    public static Matrix4x4 FaceToWorld(CompanionRig rig, in Matrix4x4 world) =>
        Matrix4x4.CreateTranslation(CompanionSkeleton.HeadCentreInHead) * rig.Joints[(int)CompanionJoint.Head] * world;

    public static void Draw(FacePen pen, CompanionPose pose)
    {
        var brows = pose.Brows;
        if (pose.Eyes == EyeShape.Angry && MathF.Abs(brows) < 0.05f)
        {
            brows = -1f;
        }

        for (var side = -1; side <= 1; side += 2)
        {
            Eye(pen, pose, side);
            if (MathF.Abs(brows) >= 0.05f)
            {
                Brow(pen, side, Math.Clamp(brows, -1f, 1f));
            }

            Whiskers(pen, side);
        }

        Mouth(pen, pose.Mouth, Math.Clamp(pose.MouthOpen, 0f, 1f));
    }

    /// <summary>The blush, see-through, drawn after the solids.</summary>
    public static void Cheeks(FacePen pen, float blush)
    {
        var a = Math.Clamp(blush, 0f, 1f);
        if (a <= 0.01f)
        {
            return;
        }

        for (var side = -1; side <= 1; side += 2)
        {
            pen.Ellipse(new Vector2(side * 0.215f, -0.062f), 0.065f, 0.038f, Palette.Fade(Cheek, MathF.Min(1f, 0.45f + a)), Palette.Fade(Cheek, 0f), 0.006f, segments: 20);
        }
    }

    private static void Eye(FacePen pen, CompanionPose pose, int side)
    {
        var open = Math.Clamp(pose.EyeOpen, 0f, 1f);
        var c = new Vector2(side * EyeX, EyeY);
        var p = pen.Points;
        switch (pose.Eyes)
        {
            case EyeShape.Happy:
            {
                // "^" arcs: upside-down U.
                var n = Arc(p, c + new Vector2(0f, -0.025f), EyeRx * 0.9f, EyeRy * 0.55f, 0f, MathF.PI, 12);
                pen.Stroke(n, Line * 1.3f, Ink, 0.004f);
                return;
            }

            case EyeShape.Closed:
            {
                var n = Arc(p, c + new Vector2(0f, 0.01f), EyeRx * 0.85f, -EyeRy * 0.35f, 0f, MathF.PI, 12);
                pen.Stroke(n, Line * 1.1f, Ink, 0.004f);
                Lash(pen, c + new Vector2(side * EyeRx * 0.85f, 0.01f), side);
                return;
            }

            case EyeShape.Squeezed:
            {
                // ">" on her right eye, "<" on her left: the points face each other.
                p[0] = c + new Vector2(side * 0.045f, 0.04f);
                p[1] = c + new Vector2(-side * 0.035f, 0f);
                p[2] = c + new Vector2(side * 0.045f, -0.04f);
                pen.Stroke(3, Line * 1.3f, Ink, 0.004f);
                return;
            }

            case EyeShape.Dizzy:
            {
                var n = 0;
                const int steps = 40;
                for (var i = 0; i < steps; i++)
                {
                    var u = i / (float)(steps - 1);
                    var angle = side * u * MathF.Tau * 2.3f;
                    var r = 0.006f + (u * 0.052f);
                    p[n++] = c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 1.15f);
                }

                pen.Stroke(n, Line * 0.85f, Ink, 0.004f);
                return;
            }
        }

        // Round, angry and sleepy eyes: a dark oval, a warm glow low in the iris, and highlights.
        var ry = EyeRy * open;
        if (open < 0.18f)
        {
            var n = Arc(p, c + new Vector2(0f, 0.005f), EyeRx * 0.85f, -EyeRy * 0.22f, 0f, MathF.PI, 10);
            pen.Stroke(n, Line, Ink, 0.004f);
            return;
        }

        var clipTop = float.MaxValue;
        var slope = 0f;
        if (pose.Eyes == EyeShape.Sleepy)
        {
            clipTop = c.Y + (ry * 0.05f);
            slope = -side * 0.25f;
        }
        else if (pose.Eyes == EyeShape.Angry)
        {
            clipTop = c.Y + (ry * 0.45f);
            slope = side * 0.9f;
        }

        var gaze = new Vector2(Math.Clamp(pose.Gaze.X, -1f, 1f), Math.Clamp(pose.Gaze.Y, -1f, 1f));
        var look = new Vector2(gaze.X * 0.018f, gaze.Y * 0.016f * open);
        pen.Ellipse(c, EyeRx, ry, Ink, Ink, 0.003f, clipTop, slope, 28);
        pen.Ellipse(c + look + new Vector2(0f, -ry * 0.32f), EyeRx * 0.62f, ry * 0.5f, IrisGlow, Ink, 0.0045f, clipTop, slope, 20);
        pen.Ellipse(c + look + new Vector2(0f, -ry * 0.05f), EyeRx * 0.36f, ry * 0.42f, Palette.Hex(0x1E1414), Palette.Hex(0x2A1C1C), 0.005f, clipTop, slope, 16);
        if (clipTop < float.MaxValue)
        {
            // The lid's edge along the cut.
            var lx = EyeRx * 1.05f;
            p[0] = new Vector2(c.X - lx, clipTop - (slope * lx));
            p[1] = new Vector2(c.X + lx, clipTop + (slope * lx));
            pen.Stroke(2, Line * 1.1f, Ink, 0.0065f);
        }

        if (open > 0.45f)
        {
            // The light comes from the upper left of the screen: highlights sit there on both eyes.
            var big = new Vector2(-0.02f, ry * 0.38f);
            if (c.Y + big.Y + 0.02f < clipTop + (slope * big.X))
            {
                pen.Ellipse(c + (look * 0.5f) + big, 0.021f, 0.024f * open, Palette.White, Palette.White, 0.007f, segments: 14);
            }

            pen.Dot(c + (look * 0.5f) + new Vector2(0.022f, -ry * 0.38f), 0.0095f, Palette.White, 0.007f, 10);
        }
    }

    private static void Lash(FacePen pen, Vector2 corner, int side)
    {
        var p = pen.Points;
        p[0] = corner;
        p[1] = corner + new Vector2(side * 0.018f, 0.012f);
        pen.Stroke(2, Line * 0.8f, Ink, 0.004f);
    }

    private static void Brow(FacePen pen, int side, float brows)
    {
        // Angry (−1): inner ends down; worried (+1): inner ends up.
        var inner = new Vector2(side * 0.075f, 0.115f + (0.03f * brows));
        var outer = new Vector2(side * 0.19f, 0.112f - (0.025f * brows));
        var p = pen.Points;
        p[0] = inner;
        p[1] = Vector2.Lerp(inner, outer, 0.5f) + new Vector2(0f, 0.008f);
        p[2] = outer;
        pen.Stroke(3, Line * 1.15f, Ink, 0.004f);
    }

    private static void Whiskers(FacePen pen, int side)
    {
        for (var w = -1; w <= 1; w += 2)
        {
            var from = FacePen.OnFace(side * 0.2f, -0.07f + (w * 0.018f), 0.01f);
            var to = new Vector3(side * 0.42f, -0.05f + (w * 0.045f), from.Z - 0.06f);
            pen.Ribbon(from, to, 0.008f, Whisker);
        }
    }

    private static void Mouth(FacePen pen, MouthShape shape, float open)
    {
        var p = pen.Points;
        var top = MouthY + 0.012f;
        switch (shape)
        {
            case MouthShape.Grin:
            {
                // A wide "D": flat top, round bottom, tongue at the bottom.
                var depth = 0.045f + (0.035f * open);
                var n = 0;
                const int steps = 16;
                for (var i = 0; i <= steps; i++)
                {
                    var a = MathF.PI * i / steps;
                    p[n++] = new Vector2(MathF.Cos(a) * 0.07f, top - 0.004f - (MathF.Sin(a) * depth));
                }

                pen.Polygon(n, new Vector2(0f, top - (depth * 0.4f)), MouthInside, MouthInside, 0.003f);
                pen.Ellipse(new Vector2(0f, top - (depth * 0.78f)), 0.036f, depth * 0.26f, Tongue, Tongue, 0.0045f, segments: 16);
                pen.Stroke(n, Line * 0.7f, Ink, 0.006f);
                p[0] = new Vector2(-0.072f, top - 0.004f);
                p[1] = new Vector2(0.072f, top - 0.004f);
                pen.Stroke(2, Line * 0.7f, Ink, 0.006f);
                return;
            }

            case MouthShape.Round:
            {
                var r = 0.022f + (0.012f * open);
                var ry = 0.024f + (0.03f * open);
                pen.Ellipse(new Vector2(0f, top - 0.01f - ry), r, ry, MouthInside, MouthInside, 0.003f, segments: 20);
                pen.Ellipse(new Vector2(0f, top - 0.01f - (ry * 1.45f)), r * 0.6f, ry * 0.35f, Tongue, Tongue, 0.0045f, segments: 14);
                var n = Arc(p, new Vector2(0f, top - 0.01f - ry), r, ry, 0f, MathF.Tau, 20);
                pen.Stroke(n, Line * 0.6f, Ink, 0.006f);
                return;
            }

            case MouthShape.Frown:
            {
                if (open > 0.05f)
                {
                    var ry = 0.012f + (0.035f * open);
                    pen.Ellipse(new Vector2(0f, top - 0.025f - ry * 0.5f), 0.035f, ry, MouthInside, MouthInside, 0.003f, segments: 18);
                }

                var n = Arc(p, new Vector2(0f, top - 0.04f), 0.05f, 0.028f, 0f, MathF.PI, 12);
                pen.Stroke(n, Line, Ink, 0.006f);
                return;
            }

            case MouthShape.Chew:
            {
                if (open > 0.2f)
                {
                    var ry = 0.01f + (0.022f * open);
                    pen.Ellipse(new Vector2(0.012f, top - 0.02f - ry), 0.028f, ry, MouthInside, MouthInside, 0.003f, segments: 16);
                }

                // A munching squiggle, off to one side.
                var n = 0;
                for (var i = 0; i <= 10; i++)
                {
                    var u = i / 10f;
                    p[n++] = new Vector2(-0.045f + (u * 0.09f) + 0.012f, top - 0.018f - (MathF.Sin(u * MathF.Tau * 1.5f) * 0.01f));
                }

                pen.Stroke(n, Line * 0.9f, Ink, 0.006f);
                return;
            }
        }

        // Smile and tongue: the cat "w"; the tongue pokes out below it; the voice opens it into a soft round mouth.
        if (shape == MouthShape.Tongue)
        {
            pen.Ellipse(new Vector2(0.012f, top - 0.038f), 0.03f, 0.034f, Tongue, Palette.Hex(0xF07890), 0.0035f, segments: 18);
            p[0] = new Vector2(0.012f, top - 0.018f);
            p[1] = new Vector2(0.012f, top - 0.05f);
            pen.Stroke(2, Line * 0.45f, Palette.Hex(0xD95C78), 0.0055f);
        }
        else if (open > 0.05f)
        {
            var ry = 0.012f + (0.04f * open);
            var rx = 0.03f + (0.012f * open);
            pen.Ellipse(new Vector2(0f, top - 0.008f - ry), rx, ry, MouthInside, MouthInside, 0.003f, segments: 20);
            pen.Ellipse(new Vector2(0f, top - 0.008f - (ry * 1.5f)), rx * 0.62f, ry * 0.38f, Tongue, Tongue, 0.0045f, segments: 14);
        }

        p[0] = new Vector2(0f, -0.058f);
        p[1] = new Vector2(0f, top);
        pen.Stroke(2, Line * 0.8f, Ink, 0.006f);
        var count = 0;
        for (var i = 0; i <= 14; i++)
        {
            var u = i / 14f;
            var x = -0.055f + (u * 0.11f);
            p[count++] = new Vector2(x, top - (MathF.Abs(MathF.Sin(u * MathF.PI * 2f)) * 0.02f));
        }

        pen.Stroke(count, Line * 0.8f, Ink, 0.006f);
    }

    /// <summary>Points of an elliptic arc into <paramref name="into"/>; returns how many.</summary>
    private static int Arc(Span<Vector2> into, Vector2 c, float rx, float ry, float from, float to, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = from + ((to - from) * i / steps);
            into[i] = new Vector2(c.X + (MathF.Cos(a) * rx), c.Y + (MathF.Sin(a) * ry));
        }

        return steps + 1;
    }
}
