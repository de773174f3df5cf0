using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// One loaded font and the glyph advances read from it. Measuring and drawing both walk the same advances
/// glyph by glyph, so the layout's line breaks land exactly where the drawn text ends.
/// </summary>
internal sealed class FontFace
{
    // Latin with accents, the punctuation chat replies are full of, and the few symbols the interface uses.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, float> _advances = [];
    private readonly float _spacingFactor;

    private FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;

        // raylib's built-in font has no advances of its own; it is drawn with a gap of a tenth of the size.
        _spacingFactor = owned ? 0f : 0.1f;
    }

    public Font Font { get; }

    /// <summary>False for raylib's built-in font, which must not be unloaded.</summary>
    public bool Owned { get; }

    /// <summary>Loads <paramref name="path"/>, or falls back to raylib's default font when it is missing or unreadable.</summary>
    public static FontFace Load(string path, int size)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                unsafe
                {
                    Raylib.GenTextureMipmaps(&font.Texture);
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontFace(font, owned: true);
            }
        }

        return new FontFace(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Distance between baselines at a line spacing of 1.</summary>
    public static float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        var spacing = fontSize * _spacingFactor;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value) * fontSize / Font.BaseSize;
            count++;
        }

        return width + (Math.Max(0, count - 1) * spacing);
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/>; returns the x after the last glyph.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        var x = position.X;
        var spacing = fontSize * _spacingFactor;

        // Glyph quads are placed inside the line box so that the glyphs sit centred in a 1.2 line height.
        var y = position.Y + (fontSize * 0.1f);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, y), fontSize, color);
            }

            x += (Advance(cp) * fontSize / Font.BaseSize) + spacing;
        }

        return x - (text.Length > 0 ? spacing : 0f);
    }

    public void Unload()
    {
        if (Owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private float Advance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var advance))
        {
            return advance;
        }

        if (codepoint == '\t')
        {
            advance = Advance(' ') * 4f;
        }
        else
        {
            var index = Raylib.GetGlyphIndex(Font, codepoint);
            unsafe
            {
                var glyph = Font.Glyphs[index];
                advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
            }
        }

        _advances[codepoint] = advance;
        return advance;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x266A, 0x263A, 0x2764]);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var cp = first; cp <= last; cp++)
        {
            list.Add(cp);
        }
    }
}
