using System.Text;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Outside text made fit for one log line: control characters replaced, length capped.</summary>
public static class LogText
{
    public const int DefaultMaxChars = 60;

    public static string Shorten(string? text, int maxChars = DefaultMaxChars)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var cut = text.Length > maxChars;
        var builder = new StringBuilder(Math.Min(text.Length, maxChars) + 1);
        foreach (var c in cut ? text.AsSpan(0, maxChars) : text.AsSpan())
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }

        return cut ? builder.Append('…').ToString() : builder.ToString();
    }
}
