using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Automation;

/// <summary>
/// Extra parts of the automation dump that game code provides: analytics events, spoken texts and whatever else a
/// script should be able to see. A provider returns any JSON-serialisable value (or a JsonNode); it is asked only
/// when a dump is written. The two named here fill the dump's own keys; any other name appears under "sections".
/// </summary>
public static class DumpSections
{
    /// <summary>The analytics events, in order (route and name).</summary>
    public const string AnalyticsEvents = "analyticsEvents";

    /// <summary>The texts the companion spoke, in order.</summary>
    public const string SpokenTexts = "spokenTexts";

    private static readonly Lock Gate = new();
    private static readonly List<(string Name, Func<object?> Provider)> Providers = [];

    // Game values are plain records; reflection covers them without each caller shipping a context.
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Adds or replaces the provider of section <paramref name="name"/>.</summary>
    public static void Register(string name, Func<object?> provider)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(provider);

        lock (Gate)
        {
            Providers.RemoveAll(p => p.Name == name);
            Providers.Add((name, provider));
        }
    }

    public static void Unregister(string name)
    {
        lock (Gate)
        {
            Providers.RemoveAll(p => p.Name == name);
        }
    }

    /// <summary>Forgets every provider; for tests that build several games in one process.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Providers.Clear();
        }
    }

    /// <summary>Asks every provider for its value. A provider that fails gives an error text rather than no dump.</summary>
    internal static List<(string Name, JsonNode? Value)> Collect()
    {
        (string Name, Func<object?> Provider)[] providers;
        lock (Gate)
        {
            providers = [.. Providers];
        }

        var result = new List<(string, JsonNode?)>(providers.Length);
        foreach (var (name, provider) in providers)
        {
            try
            {
                var value = provider();
                result.Add((name, value as JsonNode ?? JsonSerializer.SerializeToNode(value, ValueOptions)));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"Dump section '{name}' failed: {ex.Message}");
                result.Add((name, JsonValue.Create($"error: {ex.Message}")));
            }
        }

        return result;
    }
}
