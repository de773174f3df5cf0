using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Every sprite the interface names, drawn from circles, rounded rectangles and strokes. Shapes ("panel",
/// "pill", "circle") and one-colour glyphs take the element's colour; illustrated icons keep their own colours
/// multiplied by it. A name nobody drew is a plain rounded rectangle, never an error.
/// </summary>
internal static class SpriteLibrary
{
    public const float PanelRadius = 28f;

    private static readonly Dictionary<string, Action<SpriteArgs>> Drawers = Build();

    public static IReadOnlyCollection<string> Names => Drawers.Keys;

    public static bool IsKnown(string? name) => name is not null && Drawers.ContainsKey(name);

    /// <summary>Sprites that are bars and handle their fill themselves instead of being clipped to it.</summary>
    public static bool DrawsOwnFill(string? name) =>
        string.Equals(name, "energy_bar", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, AdSprites.CountdownRing, StringComparison.OrdinalIgnoreCase);

    /// <summary>Sprites whose silhouette is their rectangle, so a drop shadow under them is a rounded rectangle too.</summary>
    public static void Draw(string? name, in SpriteArgs args)
    {
        if (args.Rect.Width <= 0f || args.Rect.Height <= 0f || args.Tint.A == 0)
        {
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            Shapes.RoundedRect(args.Rect, args.CornerRadius, args.Tint);
        }
        else if (Drawers.TryGetValue(name, out var draw))
        {
            draw(args);
        }
        else
        {
            // A sprite nobody has drawn yet still looks like part of the interface: a rounded box in its colour.
            Shapes.RoundedRect(args.Rect, args.CornerRadius > 0f ? args.CornerRadius : PanelRadius, args.Tint);
        }
    }

    private static Dictionary<string, Action<SpriteArgs>> Build()
    {
        var d = new Dictionary<string, Action<SpriteArgs>>(StringComparer.OrdinalIgnoreCase)
        {
            ["panel"] = a => Shapes.RoundedRect(a.Rect, a.CornerRadius > 0f ? a.CornerRadius : PanelRadius, a.Tint),
            ["pill"] = a => Shapes.Pill(a.Rect, a.Tint),
            ["circle"] = a => Shapes.EllipseIn(a.Rect, a.Tint),
            ["energy_bar"] = EnergyBar,

            // A speech bubble's tail: a triangle hanging from the middle of its top edge.
            ["tail_down"] = a => Shapes.Triangle(
                new Vector2(a.Rect.X, a.Rect.Y),
                new Vector2(a.Rect.X + a.Rect.Width, a.Rect.Y),
                new Vector2(a.Rect.X + (a.Rect.Width * 0.5f), a.Rect.Y + a.Rect.Height),
                a.Tint),

            // Clear at the top, the element's colour at the bottom: text running under it fades into the card.
            ["fade_down"] = a => Shapes.VerticalGradient(a.Rect, Palette.Fade(a.Tint, 0f), a.Tint),
        };
        IconSprites.Register(d);
        FoodSprites.Register(d);
        GiftSprites.Register(d);
        AvatarSprites.Register(d);
        RewardSprites.Register(d);
        AdSprites.Register(d);
        return d;
    }

    /// <summary>Track plus a fill whose colour runs from green (full) through yellow to red (nearly empty).</summary>
    private static void EnergyBar(SpriteArgs a)
    {
        var r = a.Rect;
        Shapes.Pill(r, Palette.Tint(Palette.Track, a.Tint));
        if (a.Fill <= 0f)
        {
            return;
        }

        var inset = MathF.Max(2f, r.Height * 0.12f);
        var inner = Shapes.Inset(r, inset);

        // A fill narrower than its own height would stop being round; it shrinks as a circle instead.
        var width = MathF.Max(inner.Height * MathF.Min(1f, a.Fill * 8f), inner.Width * a.Fill);
        var fill = new Rectangle(inner.X, inner.Y, MathF.Min(width, inner.Width), inner.Height);
        var colour = Palette.Tint(Palette.Energy(a.Fill), a.Tint);
        Shapes.Pill(fill, colour);
        var gloss = new Rectangle(fill.X + (fill.Height * 0.3f), fill.Y + (fill.Height * 0.16f), MathF.Max(0f, fill.Width - (fill.Height * 0.6f)), fill.Height * 0.26f);
        Shapes.Pill(gloss, Palette.Fade(Palette.Tint(Palette.White, a.Tint), 0.35f));
    }

    /// <summary>Draws with the palette's colour when the tint is plain white, so a default Image shows the intended look.</summary>
    internal static Color TintOr(Color tint, Color whenWhite) =>
        tint is { R: 255, G: 255, B: 255 } ? Palette.Fade(whenWhite, tint.A / 255f) : tint;
}
