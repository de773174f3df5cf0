using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Whisk.Proxy.Protocol;

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(ChatGptReply))]
[JsonSerializable(typeof(CompletionChunk))]
[JsonSerializable(typeof(Completion))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(HealthReply))]
internal sealed partial class ProxyJsonContext : JsonSerializerContext
{
    /// <summary>
    /// The context the proxy writes with. Answers are served as application/json with nosniff, never into HTML,
    /// so apostrophes and accented letters go out as themselves instead of as \u escapes.
    /// </summary>
    public static ProxyJsonContext Wire { get; } = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
