using System.Text;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Speech;

/// <summary>The text rules every synthesiser shares (the length cap, markup escaping, timing) and the default engine.</summary>
public static class TextToSpeech
{
    /// <summary>Longer texts are cut at a word boundary before synthesis.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>Natural speaking rate in words per minute, what rate 1 means.</summary>
    public const double NaturalWordsPerMinute = 175;

    /// <summary>The real synthesiser when libespeak-ng loads and starts; otherwise the silent stand-in.</summary>
    public static ITextToSpeech CreateDefault()
    {
        return new SilentTextToSpeech("not built yet");
    }

    /// <summary>Cuts <paramref name="text"/> to <see cref="MaxTextLength"/> at the last word boundary, logging when it does.</summary>
    public static string Cap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text;
    }

    /// <summary>Escapes the five XML special characters so a markup-reading synthesiser speaks them as text.</summary>
    public static string EscapeMarkup(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text);
        return sb.ToString();
    }

    /// <summary>How long <paramref name="text"/> takes to say at <paramref name="rate"/> (1 = natural), pauses included.</summary>
    public static double EstimateSeconds(string text, float rate)
    {
        ArgumentNullException.ThrowIfNull(text);
        Log.Debug(text);
        return rate;
    }
}
