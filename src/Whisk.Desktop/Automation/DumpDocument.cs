using System.Text.Json.Nodes;

namespace Whisk.Desktop.Automation;

/// <summary>What a script's <c>dump</c> writes: the state a player or a peer could observe, never the configuration.</summary>
internal sealed record DumpDocument
{
    /// <summary>Scaled game time, seconds.</summary>
    public double GameTime { get; init; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double Realtime { get; init; }

    public long Frame { get; init; }

    public string? ActiveScene { get; init; }

    public bool ApplicationPaused { get; init; }

    /// <summary>Paths of every object active in the hierarchy, in scene order.</summary>
    public IReadOnlyList<string> ActiveObjects { get; init; } = [];

    /// <summary>Path to text of every active label.</summary>
    public IReadOnlyDictionary<string, string> Labels { get; init; } = new Dictionary<string, string>();

    /// <summary>Path to text of every active input field.</summary>
    public IReadOnlyDictionary<string, string> InputFields { get; init; } = new Dictionary<string, string>();

    public IReadOnlyDictionary<string, DumpPreference> Preferences { get; init; } = new Dictionary<string, DumpPreference>();

    public DumpCompanion? Companion { get; init; }

    public JsonNode? AnalyticsEvents { get; init; }

    public JsonNode? SpokenTexts { get; init; }

    public IReadOnlyList<string> LogTail { get; init; } = [];

    /// <summary>Other sections that game code registered with <see cref="DumpSections"/>, by name.</summary>
    public JsonObject Sections { get; init; } = [];
}
