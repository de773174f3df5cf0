using System.Text.Json.Serialization;

namespace Whisk.Game.Conversation;

/// <summary>One line of a conversation: who said it ("system", "user" or "assistant") and what was said.</summary>
public sealed class QuestionAnswerPair
{
    public QuestionAnswerPair()
    {
    }

    public QuestionAnswerPair(string? role, string? content)
    {
        this.role = role;
        this.content = content;
    }

    [JsonPropertyName("role")]
    public string? role { get; set; }

    [JsonPropertyName("content")]
    public string? content { get; set; }
}
