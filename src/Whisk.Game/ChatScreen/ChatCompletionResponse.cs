using System.Text.Json;
using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

/// <summary>One event of a streamed reply. <see cref="Error"/> is set instead when the proxy gave up mid-stream.</summary>
public sealed class ChatCompletionResponse
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("object")]
    public string? ObjectType { get; set; }

    [JsonPropertyName("created")]
    public long Created { get; set; }

    [JsonPropertyName("model")]
    public string? Model { get; set; }

    [JsonPropertyName("choices")]
    public List<Choice>? Choices { get; set; }

    [JsonPropertyName("error")]
    public JsonElement? Error { get; set; }
}
