using System.Text.Json.Serialization;

namespace Whisk.Game.ChatScreen;

/// <summary>Source-generated writing of chat requests and reading of stream events; unknown members are skipped.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(AIRequestBody))]
[JsonSerializable(typeof(ChatCompletionResponse))]
internal sealed partial class ChatJsonContext : JsonSerializerContext
{
}
