using System.Text;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech;

/// <summary>The text rules every synthesiser shares (the length cap, markup escaping, timing) and the default engine.</summary>
public static class TextToSpeech
{
    /// <summary>Longer texts are cut at a word boundary before synthesis.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>Natural speaking rate in words per minute: what rate 1 means.</summary>
    public const double NaturalWordsPerMinute = 175;

    /// <summary>Lead-in and trailing pause a synthesiser puts around an utterance, in seconds at any rate.</summary>
    public const double UtterancePauseSeconds = 0.4;

    // Rates beyond these make no sense to a listener; the estimate keeps to them as the synthesiser does.
    private const float MinRate = 0.25f;
    private const float MaxRate = 4f;

    /// <summary>
    /// The real synthesiser when libespeak-ng can be loaded; otherwise the silent stand-in, with the reason logged.
    /// A library that loads but will not start is handled by <see cref="EspeakTextToSpeech"/> itself (silent clips).
    /// </summary>
    public static ITextToSpeech CreateDefault() => Create(EspeakTextToSpeech.DefaultLibraryName);

    /// <summary>As <see cref="CreateDefault"/>, with another library name or path.</summary>
    public static ITextToSpeech Create(string libraryName)
    {
        if (EspeakTextToSpeech.TryLoadLibrary(libraryName, out var reason))
        {
            return new EspeakTextToSpeech(libraryName);
        }

        Log.Warning($"Text-to-speech: {reason}; speech will be silent, timed to its text");
        return new SilentTextToSpeech(reason);
    }

    /// <summary>Cuts <paramref name="text"/> to <see cref="MaxTextLength"/> characters at the last word boundary, logging when it does.</summary>
    public static string Cap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxTextLength)
        {
            return text;
        }

        var cut = MaxTextLength;
        while (cut > MaxTextLength / 2 && !char.IsWhiteSpace(text[cut]))
        {
            cut--;
        }

        // One unbroken run of half the cap: cut inside it, but never between the halves of a surrogate pair.
        if (cut <= MaxTextLength / 2)
        {
            cut = char.IsLowSurrogate(text[MaxTextLength]) ? MaxTextLength - 1 : MaxTextLength;
        }

        var kept = text[..cut].TrimEnd();
        Log.Info($"Speech text of {text.Length} characters cut to {kept.Length}");
        return kept;
    }

    /// <summary>
    /// Makes plain text safe for a synthesiser that reads markup: '&amp;', '&lt;' and '&gt;' become entities (which
    /// it reads back as the characters), and control characters XML does not allow become spaces. Quotes stay as
    /// they are; outside a tag they mean nothing to markup.
    /// </summary>
    public static string EscapeMarkup(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.AsSpan().IndexOfAny("&<>") < 0 && !HasInvalidXmlChar(text))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '&':
                    sb.Append("&amp;");
                    break;
                case '<':
                    sb.Append("&lt;");
                    break;
                case '>':
                    sb.Append("&gt;");
                    break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else
                    {
                        sb.Append(IsInvalidXmlChar(c) ? ' ' : c);
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// How long <paramref name="text"/> takes to say at <paramref name="rate"/> (1 = natural,
    /// <see cref="NaturalWordsPerMinute"/>), counting words that hold a letter or digit, plus the utterance pause.
    /// </summary>
    public static double EstimateSeconds(string text, float rate)
    {
        ArgumentNullException.ThrowIfNull(text);
        var r = float.IsFinite(rate) ? Math.Clamp(rate, MinRate, MaxRate) : 1f;
        return (CountWords(text) * 60.0 / (NaturalWordsPerMinute * r)) + UtterancePauseSeconds;
    }

    /// <summary>Words as a listener counts them: runs between white space that hold at least one letter or digit.</summary>
    public static int CountWords(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var count = 0;
        var inWord = false;
        var wordHasContent = false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                count += inWord && wordHasContent ? 1 : 0;
                inWord = false;
                wordHasContent = false;
                continue;
            }

            inWord = true;
            wordHasContent |= char.IsLetterOrDigit(c);
        }

        return count + (inWord && wordHasContent ? 1 : 0);
    }

    private static bool HasInvalidXmlChar(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (IsInvalidXmlChar(c))
            {
                return true;
            }
        }

        return false;
    }

    // Lone surrogates count as invalid too: the caller has already stepped over well-formed pairs.
    private static bool IsInvalidXmlChar(char c) =>
        (c < 0x20 && c is not ('\t' or '\n' or '\r')) || char.IsSurrogate(c) || c is '\uFFFE' or '\uFFFF';
}
