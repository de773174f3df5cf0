using System.Text.Json;
using System.Text.Unicode;

namespace Whisk.Proxy.Protocol;

/// <summary>Strict JSON reading shared by both endpoints: valid UTF-8, no comments, no trailing commas, no repeated names.</summary>
internal static class JsonInput
{
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 16,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    public static JsonDocument Parse(byte[] utf8, string what)
    {
        if (!Utf8.IsValid(utf8))
        {
            throw new ProxyRequestException(400, "bad_utf8", $"{what} is not valid UTF-8");
        }

        try
        {
            return JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException ex)
        {
            throw new ProxyRequestException(400, "bad_json", $"{what} is not valid JSON ({ex.Message})");
        }
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
