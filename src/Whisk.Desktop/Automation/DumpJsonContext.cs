using System.Text.Json.Serialization;

namespace Whisk.Desktop.Automation;

[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(DumpDocument))]
internal sealed partial class DumpJsonContext : JsonSerializerContext;
