namespace Whisk.Platform.Ui;

/// <summary>
/// A stretch of text with one style, from rich-text parsing. <see cref="Start"/> is its offset in the plain
/// text; a null <see cref="Color"/> means the text's own colour.
/// </summary>
public readonly record struct TextRun(int Start, string Text, Color? Color, bool Bold, bool Italic)
{
    public int Length => Text.Length;

    public int End => Start + Text.Length;
}
