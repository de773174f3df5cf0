using System.Text.Json.Serialization;

namespace Whisk.Game.Conversation;

/// <summary>The request sent to the AI proxy: the persona, two earlier exchanges and the question.</summary>
public sealed class Prompts
{
    public const int EntryCount = 6;

    [JsonPropertyName("prompt")]
#pragma warning disable CA1819 // The wire record is a plain array of six entries.
    public QuestionAnswerPair[] prompt { get; set; } = [];
#pragma warning restore CA1819
}
