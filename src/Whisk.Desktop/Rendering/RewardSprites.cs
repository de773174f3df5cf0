namespace Whisk.Desktop.Rendering;

/// <summary>
/// The pictures of the daily-reward calendar, growing through the week: a pair of coins, a stack, a full pouch and a
/// treasure chest; and the two one-colour glyphs of its cards, the tick of a day taken and the play sign of a bonus.
/// </summary>
internal static class RewardSprites
{
    private const uint Rim = 0xC98A00;
    private const uint Face = 0xFFC83D;
    private const uint Groove = 0xE8A91F;
    private const uint Shine = 0xFFF1C2;

    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        d["reward_coins_1"] = a => Pair(Pen.Square(a));
        d["reward_coins_2"] = a => Stack(Pen.Square(a));
        d["reward_coins_3"] = a => Pouch(Pen.Square(a));
        d["reward_chest"] = a => Chest(Pen.Square(a));
        d["icon_check"] = a => Check(Pen.Square(a));
        d["icon_play"] = a => Play(Pen.Square(a));
    }

    /// <summary>A coin seen face on, centred at (x, y) with radius r.</summary>
    private static void Coin(Pen p, float x, float y, float r)
    {
        p.Circle(x, y + (r * 0.08f), r, 0xA86F00);
        p.Circle(x, y, r, Rim);
        p.Circle(x, y, r * 0.82f, Face);
        p.Ring(x, y, r * 0.62f, r * 0.70f, Groove);
        p.Star(x, y, r * 0.40f, r * 0.18f, 5, -90f, Groove);
        p.Ellipse(x - (r * 0.32f), y - (r * 0.42f), r * 0.18f, r * 0.11f, Shine);
    }

    /// <summary>A coin lying flat in a stack: its edge and its top, seen from a little above.</summary>
    private static void Flat(Pen p, float x, float y, float rx)
    {
        var ry = rx * 0.34f;
        p.Rect(x - rx, y, rx * 2f, ry * 0.9f, 0f, Rim);
        p.Ellipse(x, y + (ry * 0.9f), rx, ry, Rim);
        p.Ellipse(x, y, rx, ry, Face);
        p.Ellipse(x, y, rx * 0.66f, ry * 0.6f, Groove);
        p.Ellipse(x, y, rx * 0.56f, ry * 0.48f, Face);
    }

    private static void Pair(Pen p)
    {
        Coin(p, 0.38f, 0.60f, 0.26f);
        Coin(p, 0.62f, 0.42f, 0.26f);
    }

    private static void Stack(Pen p)
    {
        for (var i = 0; i < 5; i++)
        {
            Flat(p, 0.36f, 0.80f - (i * 0.11f), 0.24f);
        }

        Coin(p, 0.66f, 0.62f, 0.24f);
    }

    private static void Pouch(Pen p)
    {
        const uint cloth = 0xB46A3C;
        const uint fold = 0x96532B;
        Coin(p, 0.20f, 0.80f, 0.14f);
        p.Ellipse(0.5f, 0.64f, 0.33f, 0.28f, fold);
        p.Ellipse(0.5f, 0.62f, 0.31f, 0.27f, cloth);
        p.Quad(0.36f, 0.30f, 0.64f, 0.30f, 0.58f, 0.40f, 0.42f, 0.40f, cloth);
        p.Ellipse(0.5f, 0.27f, 0.17f, 0.07f, fold);
        Flat(p, 0.5f, 0.24f, 0.13f);
        p.Rect(0.38f, 0.38f, 0.24f, 0.05f, 0.025f, 0xFFD23F);
        Coin(p, 0.5f, 0.64f, 0.13f);
        Coin(p, 0.80f, 0.84f, 0.12f);
    }

    private static void Chest(Pen p)
    {
        const uint wood = 0xB9773F;
        const uint woodDark = 0x8E5628;
        const uint gold = 0xFFC83D;
        const uint goldDark = 0xC98A00;

        // The lid stands open at the back, coins heaped in the box.
        p.Rect(0.14f, 0.16f, 0.72f, 0.26f, 0.10f, woodDark);
        p.Rect(0.17f, 0.19f, 0.66f, 0.20f, 0.08f, wood);
        p.Rect(0.14f, 0.36f, 0.72f, 0.06f, 0f, goldDark);
        Coin(p, 0.34f, 0.42f, 0.11f);
        Coin(p, 0.52f, 0.38f, 0.12f);
        Coin(p, 0.68f, 0.44f, 0.10f);
        p.Rect(0.12f, 0.46f, 0.76f, 0.40f, 0.06f, woodDark);
        p.Rect(0.15f, 0.49f, 0.70f, 0.34f, 0.05f, wood);
        p.Rect(0.12f, 0.46f, 0.76f, 0.07f, 0.02f, gold);
        p.Rect(0.22f, 0.46f, 0.07f, 0.40f, 0f, gold);
        p.Rect(0.71f, 0.46f, 0.07f, 0.40f, 0f, gold);
        p.Rect(0.43f, 0.56f, 0.14f, 0.16f, 0.03f, gold);
        p.Circle(0.5f, 0.63f, 0.025f, woodDark);
        p.Ellipse(0.30f, 0.50f, 0.05f, 0.015f, Shine);
    }

    private static void Check(Pen p)
    {
        var ink = p.Ink;
        p.Line(0.18f, 0.52f, 0.42f, 0.76f, 0.13f, ink);
        p.Line(0.42f, 0.76f, 0.84f, 0.28f, 0.13f, ink);
    }

    private static void Play(Pen p) => p.Tri(0.26f, 0.16f, 0.26f, 0.84f, 0.86f, 0.5f, p.Ink);
}
