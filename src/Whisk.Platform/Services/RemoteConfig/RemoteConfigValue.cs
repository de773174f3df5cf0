using System.Globalization;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// One key's value in its string form, with the conversions the game reads it through. A key the active
/// document does not hold has no value: <see cref="StringValue"/> is empty and every Try conversion fails.
/// Numbers always use a point as the decimal separator, whatever the machine's locale.
/// </summary>
public readonly record struct RemoteConfigValue(string Key, string? Raw)
{
    private static readonly string[] TrueWords = ["true", "1", "yes", "on"];
    private static readonly string[] FalseWords = ["false", "0", "no", "off"];

    public bool HasValue => Raw is not null;

    public string StringValue => Raw ?? string.Empty;

    /// <summary>The boolean conversion; text that is not one of the boolean words reads as false.</summary>
    public bool BooleanValue => TryGetBoolean(out var value) && value;

    /// <summary>true / 1 / yes / on and false / 0 / no / off, any case, surrounding spaces ignored.</summary>
    public bool TryGetBoolean(out bool value)
    {
        value = false;
        if (Raw is null)
        {
            return false;
        }

        var text = Raw.Trim();
        if (Array.Exists(TrueWords, w => string.Equals(w, text, StringComparison.OrdinalIgnoreCase)))
        {
            value = true;
            return true;
        }

        return Array.Exists(FalseWords, w => string.Equals(w, text, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A decimal whole number in the 32-bit range, optional sign, no separators.</summary>
    public bool TryGetInt32(out int value)
    {
        value = 0;
        return Raw is not null && int.TryParse(Raw.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A finite decimal number written with a point ("0.5", "3", "1e-1"); a comma never counts as a separator.</summary>
    public bool TryGetSingle(out float value)
    {
        value = 0f;
        if (Raw is null
            || !float.TryParse(Raw.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var parsed)
            || !float.IsFinite(parsed))
        {
            return false;
        }

        value = parsed;
        return true;
    }
}
