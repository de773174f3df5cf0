using System.Text.Json.Serialization;

namespace Whisk.Game.Conversation;

/// <summary>The AI proxy's reply: its answers, normally one.</summary>
public sealed class ApiResponse
{
    [JsonPropertyName("message")]
#pragma warning disable CA1819 // The wire record is a plain array, as the proxy sends it.
    public ApiResponseEntry[]? message { get; set; }
#pragma warning restore CA1819
}
