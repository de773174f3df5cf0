using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The two faces the interface is set in, and the text metrics the engine's layout uses so that preferred
/// sizes and wrapping match what is drawn.
/// </summary>
internal sealed class FontSet : ITextMeasurer
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Titles are 72 px; glyphs rasterised at that size stay crisp there and mipmaps keep captions smooth.
    public const int AtlasSize = 72;

    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public static FontSet Load(string regularPath = RegularPath, string boldPath = BoldPath)
    {
        var regular = FontFace.Load(regularPath, AtlasSize);

        // A missing bold face borrows the regular one rather than dropping to the pixel font.
        var bold = File.Exists(boldPath) ? FontFace.Load(boldPath, AtlasSize) : regular;
        return new FontSet(regular, bold);
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => FontFace.LineHeight(fontSize);

    public void Unload()
    {
        Regular.Unload();
        if (!ReferenceEquals(Bold, Regular))
        {
            Bold.Unload();
        }
    }
}
