using System.Text.Json.Serialization;

namespace Whisk.Game.Conversation;

/// <summary>Source-generated reading of the AI proxy's reply; unknown members are skipped.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(ApiResponse))]
internal sealed partial class ConversationJsonContext : JsonSerializerContext
{
}
