namespace Whisk.Platform.Ui;

/// <summary>
/// Font metrics for layout. The engine's default guesses from an average glyph width; the desktop host installs
/// one backed by the fonts it draws with, so preferred sizes match what is on screen.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single line of text, in reference pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines at a line spacing of 1.</summary>
    float LineHeight(float fontSize);
}
