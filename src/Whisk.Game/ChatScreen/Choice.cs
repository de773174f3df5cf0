/*
 * Holds one element of a stream event's choices list; Delta stays null when the JSON omits it.
 */
using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

public sealed class Choice
{
    [JsonPropertyName("delta")]
    public Delta? Delta { get; set; }

    [JsonPropertyName("index")]
    public int Index { get; set; }

    [JsonPropertyName("finish_reason")]
    public string? FinishReason { get; set; }
}
