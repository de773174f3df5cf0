using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The pieces of the house ad cards: a flat drawing of Mira sitting (awake and napping), the countdown ring, the
/// check it turns into, juggling balls, a heart and the little room's wooden floor.
/// </summary>
internal static class AdSprites
{
    public const string CountdownRing = "countdown_ring";

    private static readonly uint[] BallColours = [0xFF8A5B, 0x6C9BF2, 0xFFD23F];

    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        d["mira_portrait"] = a => Mira(Pen.Square(a), asleep: false);
        d["mira_sleeping"] = a => Mira(Pen.Square(a), asleep: true);
        d[CountdownRing] = Ring;
        d["icon_check"] = a => Check(Pen.Square(a));
        d["heart"] = a => Heart(Pen.Square(a));
        d["ad_floor"] = Floor;
        d["ball"] = a => Ball(Pen.Square(a), BallColours[0]);
        for (var i = 0; i < BallColours.Length; i++)
        {
            var colour = BallColours[i];
            d["ball_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = a => Ball(Pen.Square(a), colour);
        }
    }

    /// <summary>
    /// Mira as the companion looks: orange fur with darker stripes, a cream muzzle and tummy, pink ears and nose,
    /// her striped tail curled up at her side.
    /// </summary>
    private static void Mira(Pen p, bool asleep)
    {
        const uint fur = 0xF7B267;
        const uint cream = 0xFFE9CC;
        const uint stripe = 0xE08D45;
        const uint pink = 0xFFB3C1;
        const uint ink = 0x3B2F2F;

        // Tail behind the body, curling up on her right.
        p.Curve(0.66f, 0.90f, 0.96f, 0.90f, 0.86f, 0.56f, 0.085f, fur);
        p.Circle(0.86f, 0.56f, 0.045f, stripe);

        p.Ellipse(0.5f, 0.76f, 0.25f, 0.22f, fur);
        p.Ellipse(0.5f, 0.80f, 0.14f, 0.15f, cream);
        p.Ellipse(0.40f, 0.95f, 0.085f, 0.045f, cream);
        p.Ellipse(0.60f, 0.95f, 0.085f, 0.045f, cream);

        p.Tri(0.22f, 0.34f, 0.25f, 0.05f, 0.45f, 0.20f, fur);
        p.Tri(0.78f, 0.34f, 0.75f, 0.05f, 0.55f, 0.20f, fur);
        p.Tri(0.27f, 0.27f, 0.28f, 0.11f, 0.39f, 0.20f, pink);
        p.Tri(0.73f, 0.27f, 0.72f, 0.11f, 0.61f, 0.20f, pink);

        p.Ellipse(0.5f, 0.40f, 0.30f, 0.26f, fur);
        p.Line(0.5f, 0.16f, 0.5f, 0.25f, 0.03f, stripe);
        p.Line(0.42f, 0.17f, 0.44f, 0.24f, 0.03f, stripe);
        p.Line(0.58f, 0.17f, 0.56f, 0.24f, 0.03f, stripe);
        p.Line(0.21f, 0.40f, 0.28f, 0.41f, 0.025f, stripe);
        p.Line(0.79f, 0.40f, 0.72f, 0.41f, 0.025f, stripe);

        p.Ellipse(0.5f, 0.50f, 0.14f, 0.09f, cream);
        p.Ellipse(0.31f, 0.47f, 0.05f, 0.03f, pink, 150);
        p.Ellipse(0.69f, 0.47f, 0.05f, 0.03f, pink, 150);

        if (asleep)
        {
            p.Arc(0.39f, 0.37f, 0.05f, 20f, 160f, 0.022f, ink);
            p.Arc(0.61f, 0.37f, 0.05f, 20f, 160f, 0.022f, ink);
        }
        else
        {
            p.Ellipse(0.39f, 0.38f, 0.045f, 0.06f, ink);
            p.Ellipse(0.61f, 0.38f, 0.045f, 0.06f, ink);
            p.Circle(0.405f, 0.36f, 0.016f, 0xFFFFFF);
            p.Circle(0.625f, 0.36f, 0.016f, 0xFFFFFF);
        }

        p.Tri(0.465f, 0.455f, 0.535f, 0.455f, 0.5f, 0.49f, 0xFF7B8E);
        p.Arc(0.475f, 0.505f, 0.025f, 0f, 150f, 0.016f, ink);
        p.Arc(0.525f, 0.505f, 0.025f, 30f, 180f, 0.016f, ink);
    }

    /// <summary>A faint track (the element's colour, see-through) with the time left as a thick arc from twelve o'clock, clockwise, in the element's colour.</summary>
    private static void Ring(SpriteArgs a)
    {
        var p = Pen.Square(a);
        const float radius = 0.40f;
        const float thickness = 0.12f;
        p.Ring(0.5f, 0.5f, radius - (thickness * 0.5f), radius + (thickness * 0.5f), Palette.Hex(0xFFFFFF, 0x48));
        var fill = Math.Clamp(a.Fill, 0f, 1f);
        if (fill > 0f)
        {
            p.Arc(0.5f, 0.5f, radius, -90f, -90f + (360f * fill), thickness, Palette.White);
        }
    }

    private static void Check(Pen p)
    {
        var ink = p.Ink;
        p.Line(0.18f, 0.52f, 0.40f, 0.74f, 0.14f, ink);
        p.Line(0.40f, 0.74f, 0.82f, 0.28f, 0.14f, ink);
    }

    private static void Heart(Pen p)
    {
        p.Circle(0.33f, 0.36f, 0.21f, 0xFF7BA9);
        p.Circle(0.67f, 0.36f, 0.21f, 0xFF7BA9);
        p.Tri(0.13f, 0.42f, 0.87f, 0.42f, 0.5f, 0.86f, 0xFF7BA9);
        p.Quad(0.20f, 0.30f, 0.80f, 0.30f, 0.87f, 0.42f, 0.13f, 0.42f, 0xFF7BA9);
        p.Ellipse(0.30f, 0.30f, 0.07f, 0.045f, 0xFFD6E5);
    }

    private static void Ball(Pen p, uint colour)
    {
        p.Circle(0.5f, 0.5f, 0.42f, colour);
        p.Arc(0.5f, 0.5f, 0.30f, 200f, 340f, 0.09f, 0xFFFFFF, 200);
        p.Ellipse(0.36f, 0.33f, 0.09f, 0.06f, 0xFFFFFF, 170);
    }

    /// <summary>Wooden boards in the element's colour; only the bottom corners round, to sit in a rounded room.</summary>
    private static void Floor(SpriteArgs a)
    {
        var r = a.Rect;
        var radius = MathF.Min(a.CornerRadius, r.Height * 0.5f);
        Shapes.RoundedRect(r, radius, a.Tint);
        Shapes.RoundedRect(new Rectangle(r.X, r.Y, r.Width, MathF.Max(0f, r.Height - radius)), 0f, a.Tint);
        var line = Palette.Darken(a.Tint, 0.12f);
        Shapes.RoundedRect(new Rectangle(r.X, r.Y, r.Width, MathF.Max(1f, r.Height * 0.04f)), 0f, Palette.Darken(a.Tint, 0.2f));
        for (var row = 1; row < 3; row++)
        {
            var y = r.Y + (r.Height * row / 3f);
            Shapes.RoundedRect(new Rectangle(r.X, y, r.Width, MathF.Max(1f, r.Height * 0.025f)), 0f, line);
            for (var col = 0; col < 4; col++)
            {
                var x = r.X + (r.Width * ((col + (row % 2 * 0.5f) + 0.25f) / 4f));
                Shapes.RoundedRect(new Rectangle(x, y - (r.Height / 3f), MathF.Max(1f, r.Height * 0.025f), r.Height / 3f), 0f, line);
            }
        }
    }
}
