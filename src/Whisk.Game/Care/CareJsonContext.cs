using System.Text.Json.Serialization;

namespace Whisk.Game.Care;

/// <summary>Source-generated reading and writing of the stored schedule: compact, members in declared order.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(DailRewardData))]
internal sealed partial class CareJsonContext : JsonSerializerContext
{
}
