using System.Text.Json.Serialization;

namespace Whisk.Game.Conversation;

/// <summary>One answer of the AI proxy.</summary>
public sealed class ApiResponseEntry
{
    [JsonPropertyName("index")]
    public int index { get; set; }

    [JsonPropertyName("message")]
    public QuestionAnswerPair? message { get; set; }

    [JsonPropertyName("finish_reason")]
    public string? finish_reason { get; set; }
}
