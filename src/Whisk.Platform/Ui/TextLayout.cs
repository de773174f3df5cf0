using System.Numerics;

namespace Whisk.Platform.Ui;

/// <summary>
/// Line breaking shared by layout and the renderer, so a text's preferred size and what is drawn agree:
/// hard breaks at '\n', then greedy word wrap at spaces, and words wider than the line broken between glyphs.
/// </summary>
public static class TextLayout
{
    // Measured widths may differ in the last bits between the layout pass and drawing.
    private const float FitTolerance = 0.01f;

    /// <summary>Appends the lines of <paramref name="text"/> to <paramref name="into"/>; a <paramref name="maxWidth"/> of 0 or less (or infinity) means no wrap.</summary>
    public static void BreakLines(string text, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer, List<TextLine> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var sink = new ListSink(into);
        Break(text, fontSize, bold, maxWidth, measurer, ref sink);
    }

    /// <summary>Width of the widest line and height of all lines; an empty text is one empty line tall.</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold, float lineSpacing, float maxWidth, ITextMeasurer measurer)
    {
        var sink = new SizeSink();
        Break(text, fontSize, bold, maxWidth, measurer, ref sink);
        var lines = Math.Max(1, sink.Lines);
        return new Vector2(sink.MaxWidth, lines * measurer.LineHeight(fontSize) * lineSpacing);
    }

    private interface ILineSink
    {
        void Add(TextLine line);
    }

    private static void Break<TSink>(string text, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer, ref TSink sink)
        where TSink : struct, ILineSink
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        var wrap = maxWidth > 0f && !float.IsPositiveInfinity(maxWidth);
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            Paragraph(text, start, paragraphEnd, fontSize, bold, wrap ? maxWidth : float.PositiveInfinity, measurer, ref sink);
            if (newline < 0)
            {
                return;
            }

            start = newline + 1;
        }
    }

    private static void Paragraph<TSink>(string text, int start, int end, float fontSize, bool bold, float maxWidth, ITextMeasurer m, ref TSink sink)
        where TSink : struct, ILineSink
    {
        var trimmedEnd = TrimEnd(text, start, end);
        var whole = Width(text, start, trimmedEnd, fontSize, bold, m);
        if (whole <= maxWidth + FitTolerance)
        {
            sink.Add(new TextLine(start, trimmedEnd - start, whole));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = lineStart;
            var scan = lineStart;
            while (true)
            {
                var wordStart = scan;
                while (wordStart < end && text[wordStart] == ' ')
                {
                    wordStart++;
                }

                var wordEnd = wordStart;
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                if (wordEnd == wordStart)
                {
                    // Only spaces remain; they hang off the end of the line.
                    lineEnd = end;
                    break;
                }

                if (Width(text, lineStart, wordEnd, fontSize, bold, m) <= maxWidth + FitTolerance)
                {
                    lineEnd = wordEnd;
                    scan = wordEnd;
                    if (wordEnd == end)
                    {
                        break;
                    }

                    continue;
                }

                if (lineEnd == lineStart)
                {
                    lineEnd = lineStart + FittingGlyphs(text, lineStart, wordEnd, fontSize, bold, maxWidth, m);
                }

                break;
            }

            var trimmed = TrimEnd(text, lineStart, lineEnd);
            sink.Add(new TextLine(lineStart, trimmed - lineStart, Width(text, lineStart, trimmed, fontSize, bold, m)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>How many characters from <paramref name="start"/> fit; at least one glyph so wrapping always advances.</summary>
    private static int FittingGlyphs(string text, int start, int end, float fontSize, bool bold, float maxWidth, ITextMeasurer m)
    {
        var count = StepGlyph(text, start, end) - start;
        while (start + count < end)
        {
            var next = StepGlyph(text, start + count, end) - start;
            if (Width(text, start, start + next, fontSize, bold, m) > maxWidth + FitTolerance)
            {
                break;
            }

            count = next;
        }

        return count;
    }

    private static int StepGlyph(string text, int index, int end) =>
        index + 1 < end && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : index + 1;

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private static float Width(string text, int start, int end, float fontSize, bool bold, ITextMeasurer m) =>
        end <= start ? 0f : m.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold);

    private readonly struct ListSink(List<TextLine> list) : ILineSink
    {
        public void Add(TextLine line) => list.Add(line);
    }

    private struct SizeSink : ILineSink
    {
        public int Lines;
        public float MaxWidth;

        public void Add(TextLine line)
        {
            Lines++;
            MaxWidth = MathF.Max(MaxWidth, line.Width);
        }
    }
}
