/*
 * Carries a conversation's messages and settings from ChatGPT.BuildRequestBody to the JSON
 * serializer. The attributes fix the wire names, so renaming a property here does not change the
 * request.
 */
using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

/// <summary>One chat-completions request; the members go out in this order.</summary>
public sealed class AIRequestBody
{
    [JsonPropertyName("model")]
    public string Model { get; set; } = "gpt-3.5-turbo";

    [JsonPropertyName("messages")]
    public List<AIMessage> Messages { get; set; } = [];

    [JsonPropertyName("stream")]
    public bool Stream { get; set; } = true;

    [JsonPropertyName("temperature")]
    public float Temperature { get; set; } = 0.7f;

    [JsonPropertyName("max_tokens")]
    public int MaxTokens { get; set; } = 100;
}
