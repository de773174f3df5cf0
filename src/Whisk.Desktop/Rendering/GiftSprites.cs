/*
 * Paints the gift pictures from flat shapes placed by fractions of a square, with y growing
 * downwards. Register fills a table of painters by name; each entry makes a Pen from the arguments
 * of that one draw and hands it to a painter. The painters keep no state between draws and rely on
 * order alone: a later shape covers an earlier one, so moving a line can hide a detail. GiftBox
 * also serves as an icon in IconSprites.
 */
namespace Whisk.Desktop.Rendering;

/// <summary>The presents the player can give, and the box they come in.</summary>
internal static class GiftSprites
{
    /// <summary>
    /// Keys are set through the indexer, so registering again replaces an entry instead of
    /// throwing.
    /// </summary>
    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        d["gift_flower"] = a => Flower(Pen.Square(a));
        d["gift_teddy"] = a => Teddy(Pen.Square(a));
        d["gift_doll"] = a => Doll(Pen.Square(a));
        d["gift_pompoms"] = a => Pompoms(Pen.Square(a));
        d["giftbox"] = a => GiftBox(Pen.Square(a));
    }

    /// <summary>
    /// The ribbon runs from y 0.30 to 0.90, the full height of lid and box together. The knot comes
    /// last because the bow loops stop at x 0.49 and 0.51, and it covers the gap between them.
    /// </summary>
    public static void GiftBox(Pen p)
    {
        p.Rect(0.16f, 0.44f, 0.68f, 0.46f, 0.06f, 0xFF7BA9);
        p.Rect(0.16f, 0.44f, 0.68f, 0.08f, 0f, 0xE8638F);
        p.Rect(0.10f, 0.30f, 0.80f, 0.16f, 0.05f, 0xFF93B9);
        p.Rect(0.44f, 0.30f, 0.12f, 0.60f, 0f, 0xFFD23F);
        p.Ellipse(0.36f, 0.22f, 0.13f, 0.08f, 0xFFD23F);
        p.Ellipse(0.64f, 0.22f, 0.13f, 0.08f, 0xFFD23F);
        p.Ellipse(0.36f, 0.22f, 0.06f, 0.035f, 0xE0A800);
        p.Ellipse(0.64f, 0.22f, 0.06f, 0.035f, 0xE0A800);
        p.Circle(0.5f, 0.26f, 0.065f, 0xFFC21F);
    }

    private static void Flower(Pen p)
    {
        p.Curve(0.5f, 0.52f, 0.44f, 0.72f, 0.52f, 0.94f, 0.045f, 0x5DB84A);
        p.Ellipse(0.36f, 0.74f, 0.12f, 0.05f, 0x7ED957);
        p.Ellipse(0.62f, 0.80f, 0.11f, 0.045f, 0x7ED957);
        for (var i = 0; i < 6; i++)
        {
            // Starting at -90 degrees puts the first petal straight up, at (0.5, 0.17). Petals of
            // radius 0.13 with centres 0.17 apart overlap into a closed ring, and the yellow
            // centre then hides their inner edges.
            var a = ((i * 60f) - 90f) * MathF.PI / 180f;
            p.Circle(0.5f + (MathF.Cos(a) * 0.17f), 0.34f + (MathF.Sin(a) * 0.17f), 0.13f, 0xFF8FB8);
        }

        p.Circle(0.5f, 0.34f, 0.11f, 0xFFD23F);
        p.Circle(0.47f, 0.31f, 0.035f, 0xFFF1A8);
    }

    private static void Teddy(Pen p)
    {
        const uint fur = 0xB97A4A;
        const uint light = 0xE8C39E;
        p.Ellipse(0.5f, 0.72f, 0.28f, 0.23f, fur);
        p.Ellipse(0.5f, 0.74f, 0.15f, 0.13f, light);
        p.Circle(0.26f, 0.86f, 0.09f, fur);
        p.Circle(0.74f, 0.86f, 0.09f, fur);
        // Ears go before the head, which covers their lower inner edges.
        p.Circle(0.29f, 0.18f, 0.10f, fur);
        p.Circle(0.71f, 0.18f, 0.10f, fur);
        p.Circle(0.29f, 0.18f, 0.05f, light);
        p.Circle(0.71f, 0.18f, 0.05f, light);
        p.Circle(0.5f, 0.38f, 0.25f, fur);
        p.Ellipse(0.5f, 0.46f, 0.11f, 0.085f, light);
        p.Ellipse(0.5f, 0.42f, 0.045f, 0.03f, 0x3B2F2F);
        p.Circle(0.40f, 0.34f, 0.03f, 0x3B2F2F);
        p.Circle(0.60f, 0.34f, 0.03f, 0x3B2F2F);
        p.Arc(0.5f, 0.46f, 0.04f, 20f, 160f, 0.015f, 0x3B2F2F);
        p.Tri(0.5f, 0.62f, 0.38f, 0.56f, 0.38f, 0.68f, 0xFF5E5E);
        p.Tri(0.5f, 0.62f, 0.62f, 0.56f, 0.62f, 0.68f, 0xFF5E5E);
        p.Circle(0.5f, 0.62f, 0.03f, 0xE84A4A);
    }

    private static void Doll(Pen p)
    {
        const uint hair = 0xF5C542;
        p.Circle(0.24f, 0.36f, 0.09f, hair);
        p.Circle(0.76f, 0.36f, 0.09f, hair);
        p.Tri(0.5f, 0.44f, 0.22f, 0.90f, 0.78f, 0.90f, 0xFF8FB8);
        p.Rect(0.22f, 0.84f, 0.56f, 0.08f, 0.04f, 0xFF7BA9);
        p.Line(0.40f, 0.56f, 0.26f, 0.70f, 0.06f, 0xFFD8B8);
        p.Line(0.60f, 0.56f, 0.74f, 0.70f, 0.06f, 0xFFD8B8);
        p.Circle(0.5f, 0.32f, 0.19f, 0xFFD8B8);
        // 180 to 360 degrees is the upper half, as y grows downwards. The hair must follow the
        // face it covers, and it ends at y 0.30, just above the eyes.
        p.Sector(0.5f, 0.30f, 0.21f, 0.19f, 180f, 360f, hair);
        p.Circle(0.43f, 0.34f, 0.025f, 0x3B2F2F);
        p.Circle(0.57f, 0.34f, 0.025f, 0x3B2F2F);
        p.Circle(0.38f, 0.40f, 0.035f, 0xFFB3C1);
        p.Circle(0.62f, 0.40f, 0.035f, 0xFFB3C1);
        p.Arc(0.5f, 0.40f, 0.045f, 20f, 160f, 0.015f, 0xC0506A);
        p.Circle(0.5f, 0.12f, 0.05f, 0xFF5E8E);
    }

    private static void Pompoms(Pen p)
    {
        Pompom(p, 0.32f, 0.40f, 0xFF5E5E, 0xFF9A9A);
        Pompom(p, 0.68f, 0.46f, 0xFFD23F, 0xFFF1A8);
    }

    private static void Pompom(Pen p, float x, float y, uint main, uint light)
    {
        p.Rect(x - 0.04f, y + 0.16f, 0.08f, 0.26f, 0.03f, 0x6C9BF2);
        for (var i = 0; i < 8; i++)
        {
            // The tufts reach 0.23 from the centre (0.14 + 0.09), so they hide the top of the
            // stick, which starts 0.16 below it.
            var a = i * 45f * MathF.PI / 180f;
            p.Circle(x + (MathF.Cos(a) * 0.14f), y + (MathF.Sin(a) * 0.14f), 0.09f, main);
        }

        p.Circle(x, y, 0.14f, main);
        p.Circle(x - 0.05f, y - 0.05f, 0.05f, light);
        p.Circle(x + 0.09f, y - 0.11f, 0.03f, light);
    }
}
