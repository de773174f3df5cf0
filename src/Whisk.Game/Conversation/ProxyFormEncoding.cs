using System.Text;

namespace Whisk.Game.Conversation;

/// <summary>
/// The form encoding the AI proxy expects on the request body, byte by byte over the UTF-8 text: a space as
/// "%20"; control bytes, bytes above 126 and the reserved characters as "%" and two lower-case hex digits;
/// every other byte as it is. No library escaper produces exactly this set, so it is spelled out here.
/// </summary>
public static class ProxyFormEncoding
{
    private const string Reserved = "@&;:<>=?/\\!#%+${}|^[]\"',`";
    private const string Hex = "0123456789abcdef";

    private static readonly bool[] Escaped = BuildTable();

    /// <summary>Encodes <paramref name="text"/>; the result is plain ASCII.</summary>
    public static string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encode(Encoding.UTF8.GetBytes(text));
    }

    public static string Encode(ReadOnlySpan<byte> utf8)
    {
        var sb = new StringBuilder(utf8.Length * 2);
        foreach (var b in utf8)
        {
            if (b == (byte)' ')
            {
                sb.Append("%20");
            }
            else if (Escaped[b])
            {
                sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
            else
            {
                sb.Append((char)b);
            }
        }

        return sb.ToString();
    }

    private static bool[] BuildTable()
    {
        var table = new bool[256];
        for (var b = 0; b < 256; b++)
        {
            table[b] = b < 32 || b > 126;
        }

        foreach (var ch in Reserved)
        {
            table[ch] = true;
        }

        return table;
    }
}
