using System.Text;

namespace Whisk.Game.Conversation;

/// <summary>
/// Writes a <see cref="Prompts"/> request as compact JSON: members in declared order, no white space, and only
/// the quote, the backslash and control characters escaped. Everything else (apostrophes, angle brackets,
/// letters outside ASCII) goes through as it is, because the proxy reads the text byte for byte after the form
/// encoding and a general-purpose serialiser would escape more than that.
/// </summary>
public static class PromptsJson
{
    public static string Serialize(Prompts prompts)
    {
        ArgumentNullException.ThrowIfNull(prompts);
        var sb = new StringBuilder(256);
        sb.Append("{\"prompt\":[");
        for (var k = 0; k < prompts.prompt.Length; k++)
        {
            if (k > 0)
            {
                sb.Append(',');
            }

            var entry = prompts.prompt[k];
            sb.Append("{\"role\":");
            AppendString(sb, entry?.role);
            sb.Append(",\"content\":");
            AppendString(sb, entry?.content);
            sb.Append('}');
        }

        sb.Append("]}");
        return sb.ToString();
    }

    private static void AppendString(StringBuilder sb, string? value)
    {
        if (value is null)
        {
            sb.Append("null");
            return;
        }

        sb.Append('"');
        foreach (var ch in value)
        {
            switch (ch)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case < ' ':
                    sb.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(ch);
                    break;
            }
        }

        sb.Append('"');
    }
}
