namespace Whisk.Desktop.Rendering;

/// <summary>Six friendly round faces for the player's profile picture, told apart by hair and colours.</summary>
internal static class AvatarSprites
{
    private enum Hair
    {
        Short,
        Bob,
        Spiky,
        Buns,
        Curly,
        Beanie,
    }

    private static readonly (uint Background, uint Skin, uint Hair, uint Shirt, Hair Style)[] Looks =
    [
        (0xCFE3FF, 0xFFD8B8, 0x6B4226, 0xFF8A5B, Hair.Short),
        (0xFFD6E5, 0xF1C29A, 0x2B2B3A, 0x6C9BF2, Hair.Bob),
        (0xD4F5E6, 0xFFE0C4, 0xF2C14E, 0xB07CF2, Hair.Spiky),
        (0xE6DDF5, 0xE9B48C, 0xD9553B, 0x7ED957, Hair.Buns),
        (0xFFE7C7, 0xA86F4C, 0x3A2618, 0xFF7BA9, Hair.Curly),
        (0xFFF3B8, 0xFFD2B0, 0x6C9BF2, 0xFFB13D, Hair.Beanie),
    ];

    public const int Count = 6;

    /// <summary>The colours of avatar <paramref name="index"/> (the first for one out of range), for dressing the player's figure.</summary>
    public static (uint Skin, uint Hair, uint Shirt, bool Beanie) Colours(int index)
    {
        var look = Looks[index >= 0 && index < Looks.Length ? index : 0];
        return (look.Skin, look.Hair, look.Shirt, look.Style == Hair.Beanie);
    }

    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        for (var i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            d["avatar_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = a => Face(Pen.Square(a), look);
        }
    }

    private static void Face(Pen p, (uint Background, uint Skin, uint Hair, uint Shirt, Hair Style) look)
    {
        p.Circle(0.5f, 0.5f, 0.5f, look.Background);
        var hair = look.Hair;

        // Hair that falls behind the face goes first.
        switch (look.Style)
        {
            case Hair.Bob:
                p.Rect(0.20f, 0.26f, 0.60f, 0.56f, 0.22f, hair);
                break;
            case Hair.Buns:
                p.Circle(0.26f, 0.24f, 0.11f, hair);
                p.Circle(0.74f, 0.24f, 0.11f, hair);
                break;
            case Hair.Curly:
                for (var i = 0; i < 9; i++)
                {
                    var a = (190f + (i * 20f)) * MathF.PI / 180f;
                    p.Circle(0.5f + (MathF.Cos(a) * 0.27f), 0.50f + (MathF.Sin(a) * 0.27f), 0.10f, hair);
                }

                break;
        }

        p.Sector(0.5f, 0.93f, 0.27f, 0.18f, 180f, 360f, look.Shirt);
        p.Rect(0.44f, 0.66f, 0.12f, 0.14f, 0.04f, look.Skin);
        p.Circle(0.5f, 0.50f, 0.25f, look.Skin);
        p.Circle(0.25f, 0.52f, 0.05f, look.Skin);
        p.Circle(0.75f, 0.52f, 0.05f, look.Skin);

        switch (look.Style)
        {
            case Hair.Short:
                p.Sector(0.5f, 0.44f, 0.27f, 0.22f, 180f, 360f, hair);
                p.Ellipse(0.40f, 0.34f, 0.14f, 0.07f, hair);
                break;
            case Hair.Bob:
                p.Sector(0.5f, 0.42f, 0.27f, 0.20f, 180f, 360f, hair);
                p.Rect(0.25f, 0.34f, 0.50f, 0.08f, 0.03f, hair);
                break;
            case Hair.Spiky:
                p.Sector(0.5f, 0.42f, 0.26f, 0.17f, 180f, 360f, hair);
                for (var i = 0; i < 5; i++)
                {
                    var x = 0.28f + (i * 0.11f);
                    p.Tri(x - 0.06f, 0.34f, x + 0.06f, 0.34f, x + 0.02f, 0.16f - (i % 2 * 0.03f), hair);
                }

                break;
            case Hair.Buns:
                p.Sector(0.5f, 0.42f, 0.26f, 0.19f, 180f, 360f, hair);
                break;
            case Hair.Curly:
                p.Sector(0.5f, 0.42f, 0.26f, 0.18f, 180f, 360f, hair);
                p.Circle(0.36f, 0.32f, 0.07f, hair);
                p.Circle(0.5f, 0.28f, 0.07f, hair);
                p.Circle(0.64f, 0.32f, 0.07f, hair);
                break;
            case Hair.Beanie:
                p.Sector(0.5f, 0.40f, 0.28f, 0.24f, 180f, 360f, hair);
                p.Rect(0.20f, 0.34f, 0.60f, 0.09f, 0.04f, 0x4F7FD9);
                p.Circle(0.5f, 0.14f, 0.06f, 0xFFFFFF);
                break;
        }

        p.Ellipse(0.41f, 0.52f, 0.03f, 0.04f, 0x3B2F2F);
        p.Ellipse(0.59f, 0.52f, 0.03f, 0.04f, 0x3B2F2F);
        p.Circle(0.42f, 0.505f, 0.01f, 0xFFFFFF);
        p.Circle(0.60f, 0.505f, 0.01f, 0xFFFFFF);
        p.Ellipse(0.34f, 0.60f, 0.045f, 0.025f, 0xFF9EAE, 150);
        p.Ellipse(0.66f, 0.60f, 0.045f, 0.025f, 0xFF9EAE, 150);
        p.Arc(0.5f, 0.59f, 0.07f, 25f, 155f, 0.022f, 0x9A4A4A);
    }
}
