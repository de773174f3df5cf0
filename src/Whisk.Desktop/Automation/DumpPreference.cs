using System.Text.Json.Nodes;

namespace Whisk.Desktop.Automation;

/// <summary>One stored preference in a dump: its type ("int", "float", "string") and value.</summary>
internal sealed record DumpPreference(string Type, JsonNode? Value);
