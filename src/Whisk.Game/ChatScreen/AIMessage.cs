using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

/// <summary>One message of a chat conversation, as it goes on the wire.</summary>
public sealed class AIMessage
{
    public AIMessage()
    {
    }

    public AIMessage(string role, string content)
    {
        this.role = role;
        this.content = content;
    }

    /// <summary>"system", "user" or "assistant".</summary>
    [JsonInclude]
    [JsonPropertyName("role")]
    public string role = string.Empty;

    [JsonInclude]
    [JsonPropertyName("content")]
    public string content = string.Empty;

    public override string ToString() => $"{role}: {content}";
}
