/*
 * Turns label markup into plain-text runs that each carry one style. Parse works in three passes
 * over one shared tag list: Tokenize records every well-formed tag with its position, Pair flags
 * those that have a partner, and Build cuts the text at the flagged tags. The order matters,
 * because Build skips unflagged tags and so leaves their characters in the text. Strip joins the
 * runs from Parse, so the plain text follows the same rules as the styled text.
 */
using System.Text;

namespace Whisk.Platform.Ui;

/// <summary>
/// The markup labels accept: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a colour name
/// (<c>&lt;color=red&gt;</c>), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>, each closed by its end tag, nesting allowed.
/// A tag without its partner, an unknown tag or a bad colour is shown as the literal text it is.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Color,
        Bold,
        Italic,
    }

    /// <summary>Splits <paramref name="markup"/> into styled runs; adjacent runs of one style are merged.</summary>
    public static IReadOnlyList<TextRun> Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        if (markup.Length == 0)
        {
            return [];
        }

        // Without a '<' there can be no tag, so the whole text is one unstyled run and the three
        // passes are skipped.
        if (markup.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return [new TextRun(0, markup, null, false, false)];
        }

        var tags = Tokenize(markup);
        Pair(tags);
        return Build(markup, tags);
    }

    /// <summary>The text with valid tags removed, as it appears on screen.</summary>
    public static string Strip(string markup)
    {
        // Markup such as "<b></b>" yields no runs at all, so the result is then an empty string.
        var runs = Parse(markup);
        if (runs.Count == 1)
        {
            return runs[0].Text;
        }

        var sb = new StringBuilder(markup.Length);
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static List<Tag> Tokenize(string s)
    {
        var tags = new List<Tag>();
        var i = 0;
        while ((i = s.IndexOf('<', i)) >= 0)
        {
            var close = s.IndexOf('>', i + 1);
            if (close < 0)
            {
                // No '>' remains, so no later '<' can be completed either.
                break;
            }

            // A '<' inside the would-be tag means this one was literal text; retry from the inner one.
            var inner = s.IndexOf('<', i + 1, close - i - 1);
            if (inner >= 0)
            {
                i = inner;
                continue;
            }

            if (TryReadTag(s.AsSpan(i + 1, close - i - 1), out var kind, out var isEnd, out var color))
            {
                tags.Add(new Tag(i, close + 1, kind, isEnd, color));
            }

            // The skipped span holds no further '<', so no tag is missed even when this one was
            // rejected.
            i = close + 1;
        }

        return tags;
    }

    /// <summary>
    /// Reads the text between the angle brackets, ignoring case. The out values count only when it
    /// returns true: a rejected body may still leave kind set to Color.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out TagKind kind, out bool isEnd, out Color color)
    {
        color = default;
        kind = default;
        isEnd = body.Length > 0 && body[0] == '/';
        if (isEnd)
        {
            body = body[1..];
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            return true;
        }

        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Italic;
            return true;
        }

        kind = TagKind.Color;
        if (isEnd)
        {
            // An end tag carries no value: "/color" matches, "/color=red" does not.
            return body.Equals("color", StringComparison.OrdinalIgnoreCase);
        }

        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var value = body[6..].Trim();
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        return value.Length > 0 && value[0] == '#' ? Color.TryFromHex(value, out color) : Color.TryFromName(value, out color);
    }

    /// <summary>Marks the tags that have a partner; the rest stay literal.</summary>
    private static void Pair(List<Tag> tags)
    {
        var open = new List<Tag>();
        foreach (var tag in tags)
        {
            if (!tag.IsEnd)
            {
                open.Add(tag);
                continue;
            }

            // The innermost open tag of the same kind wins. In "<b><i>x</b></i>" the b tags pair
            // and the open i is dropped, so "</i>" finds no partner and a bold "<i>x" is followed
            // by a plain "</i>".
            var match = open.FindLastIndex(o => o.Kind == tag.Kind);
            if (match < 0)
            {
                continue;
            }

            open[match].Paired = true;
            tag.Paired = true;

            // Tags opened inside the pair and not closed there stay literal.
            open.RemoveRange(match, open.Count - match);
        }
    }

    /// <summary>
    /// Each run starts at its offset in the tag-free text, not in the markup:
    /// "a&lt;b&gt;b&lt;/b&gt;c" gives "a" at 0, bold "b" at 1 and "c" at 2.
    /// </summary>
    private static List<TextRun> Build(string s, List<Tag> tags)
    {
        var runs = new List<TextRun>();
        var stack = new List<Tag>();
        var current = new StringBuilder();
        var plainLength = 0;
        (Color? Color, bool Bold, bool Italic) style = (null, false, false);
        var position = 0;

        void Append(int from, int to)
        {
            if (to <= from)
            {
                return;
            }

            var next = CurrentStyle(stack);
            // Text is flushed only when the style really changes, so "<b>a</b><b>b</b>" becomes a
            // single bold run "ab".
            if (next != style && current.Length > 0)
            {
                Flush();
            }

            style = next;
            current.Append(s, from, to - from);
        }

        void Flush()
        {
            if (current.Length == 0)
            {
                return;
            }

            runs.Add(new TextRun(plainLength, current.ToString(), style.Color, style.Bold, style.Italic));
            plainLength += current.Length;
            current.Clear();
        }

        foreach (var tag in tags)
        {
            if (!tag.Paired)
            {
                continue;
            }

            // The text before the tag must be appended before the stack changes, since Append
            // takes its style from the stack.
            Append(position, tag.Start);
            position = tag.End;
            if (tag.IsEnd)
            {
                // Pair leaves only properly nested pairs, so the partner is present and on top of
                // the stack.
                stack.RemoveAt(stack.FindLastIndex(o => o.Kind == tag.Kind));
            }
            else
            {
                stack.Add(tag);
            }
        }

        Append(position, s.Length);
        Flush();
        return runs;
    }

    /// <summary>
    /// The stack runs from outermost to innermost, so the innermost colour overrides outer ones
    /// while bold and italic add up.
    /// </summary>
    private static (Color? Color, bool Bold, bool Italic) CurrentStyle(List<Tag> stack)
    {
        Color? color = null;
        var bold = false;
        var italic = false;
        foreach (var tag in stack)
        {
            switch (tag.Kind)
            {
                case TagKind.Color:
                    color = tag.Color;
                    break;
                case TagKind.Bold:
                    bold = true;
                    break;
                case TagKind.Italic:
                    italic = true;
                    break;
            }
        }

        return (color, bold, italic);
    }

    /// <summary>
    /// Being a class matters: Pair sets Paired through a second list, and Build must see it on the
    /// same objects. Start is the index of '&lt;' and End is one past '&gt;'.
    /// </summary>
    private sealed class Tag(int start, int end, TagKind kind, bool isEnd, Color color)
    {
        public int Start { get; } = start;

        public int End { get; } = end;

        public TagKind Kind { get; } = kind;

        public bool IsEnd { get; } = isEnd;

        public Color Color { get; } = color;

        public bool Paired { get; set; }
    }
}
