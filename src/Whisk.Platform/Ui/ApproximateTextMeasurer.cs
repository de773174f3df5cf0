namespace Whisk.Platform.Ui;

/// <summary>Metrics without a font: every glyph is 0.52 of the font size wide, lines are 1.2 font sizes apart.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float GlyphWidthFactor = 0.52f;
    public const float LineHeightFactor = 1.2f;

    public static ApproximateTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var glyphs = 0;
        for (var i = 0; i < text.Length; i++)
        {
            // The low half of a surrogate pair belongs to the glyph already counted.
            if (!char.IsLowSurrogate(text[i]))
            {
                glyphs++;
            }
        }

        return glyphs * fontSize * GlyphWidthFactor;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
