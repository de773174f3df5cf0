using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

/// <summary>What one stream event adds to a choice: the first carries the role, the later ones the words.</summary>
public sealed class Delta
{
    [JsonPropertyName("role")]
    public string? Role { get; set; }

    [JsonPropertyName("content")]
    public string? Content { get; set; }
}
