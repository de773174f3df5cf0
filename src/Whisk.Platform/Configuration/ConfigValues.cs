using Microsoft.Extensions.Configuration;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Configuration;

/// <summary>Typed reads of configuration keys. A value that does not parse is logged by key and the default used.</summary>
internal static class ConfigValues
{
    public const int MaxListEntries = 64;

    public static string String(IConfiguration config, string key, string fallback = "") => config[key] ?? fallback;

    public static string? OptionalString(IConfiguration config, string key) =>
        string.IsNullOrWhiteSpace(config[key]) ? null : config[key];

    public static bool Bool(IConfiguration config, string key, bool fallback)
    {
        var raw = config[key];
        if (string.IsNullOrWhiteSpace(raw))
        {
            return fallback;
        }

        raw = raw.Trim();
        if (bool.TryParse(raw, out var value))
        {
            return value;
        }

        switch (raw)
        {
            case "1":
                return true;
            case "0":
                return false;
        }

        Log.Warning($"Setting {key} is not true or false ('{raw}'); using {fallback}");
        return fallback;
    }

    public static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        var raw = config[key];
        if (string.IsNullOrWhiteSpace(raw))
        {
            return fallback;
        }

        if (int.TryParse(raw.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"Setting {key} must be a whole number in {min}..{max} ('{raw}'); using {fallback}");
        return fallback;
    }

    /// <summary>A decimal number with a point, whatever the machine's locale; one outside min..max is clamped.</summary>
    public static double Double(IConfiguration config, string key, double fallback, double min, double max)
    {
        var raw = config[key];
        if (string.IsNullOrWhiteSpace(raw))
        {
            return fallback;
        }

        if (!double.TryParse(raw.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            || !double.IsFinite(value))
        {
            Log.Warning($"Setting {key} must be a number in {F(min)}..{F(max)} ('{raw}'); using {F(fallback)}");
            return fallback;
        }

        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            Log.Warning($"Setting {key} must be in {F(min)}..{F(max)} ('{raw}'); using {F(clamped)}");
        }

        return clamped;
    }

    /// <summary>
    /// A list from indexed children (Key:0, Key:1, as JSON arrays and WHISK_Key__0 give) or from one value
    /// separated by commas, which is handier in a single environment variable.
    /// </summary>
    public static IReadOnlyList<string> List(IConfiguration config, string key)
    {
        var section = config.GetSection(key);
        var result = new List<string>();
        foreach (var child in section.GetChildren())
        {
            Add(result, child.Value);
        }

        if (result.Count == 0 && section.Value is { } single)
        {
            foreach (var part in single.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                Add(result, part);
            }
        }

        if (result.Count > MaxListEntries)
        {
            Log.Warning($"Setting {key} has {result.Count} entries; keeping the first {MaxListEntries}");
            result.RemoveRange(MaxListEntries, result.Count - MaxListEntries);
        }

        return result;
    }

    private static string F(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Add(List<string> into, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            into.Add(value.Trim());
        }
    }
}
