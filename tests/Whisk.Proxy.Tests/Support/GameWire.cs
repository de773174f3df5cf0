using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Whisk.Proxy.Tests.Support;

/// <summary>
/// The question request exactly as the game puts it on the wire, written out here from the rules rather than taken
/// from the game: compact JSON of six role/content entries, then every UTF-8 byte on its own, a space as "%20",
/// control bytes, bytes above 126 and the reserved characters as "%" and two lower-case hex digits, the rest as is.
/// </summary>
internal static class GameWire
{
    private const string Reserved = "@&;:<>=?/\\!#%+${}|^[]\"',`";

    public const string Persona =
        " your name is Mira and you are a friend for user Sam and user age is 9and user intrest are Dinosaurs,Music,,and you are not an AI model or assistant you are human.";

    public static string Encode(byte[] utf8)
    {
        var text = new StringBuilder();
        foreach (var b in utf8)
        {
            if (b == 32)
            {
                text.Append("%20");
            }
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append((char)b);
            }
        }

        return text.ToString();
    }

    /// <summary>The compact JSON of the entries, raw UTF-8 (so accented letters reach the encoder as bytes above 126).</summary>
    public static byte[] PromptJson(params (string Role, string Content)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("prompt");
            foreach (var (role, content) in entries)
            {
                json.WriteStartObject();
                json.WriteString("role", role);
                json.WriteString("content", content);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The six entries the game sends for <paramref name="question"/> with an empty history.</summary>
    public static string Question(string question) => Encode(PromptJson(
        ("system", Persona), ("user", ""), ("assistant", ""), ("user", ""), ("assistant", ""), ("user", question)));

    public static HttpContent Body(string encoded)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(encoded));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return content;
    }
}
