namespace Whisk.Platform.Speech;

/// <summary>
/// A voice request: gender and culture ("en", "en-GB"), <see cref="Index"/> among the voices that fit,
/// <see cref="FallbackCulture"/> for when none fits, and <see cref="Fuzzy"/> to let a culture match its neighbours
/// ("en" finding "en-us"). The synthesiser resolves it to one of its voices when it speaks.
/// </summary>
public sealed record SpeechVoice
{
    private SpeechVoice(VoiceGender gender, string culture, int index, string fallbackCulture, bool fuzzy)
    {
        Gender = gender;
        Culture = culture;
        Index = index;
        FallbackCulture = fallbackCulture;
        Fuzzy = fuzzy;
    }

    /// <summary>The companion's voice: female, English, the first fitting voice, no fuzzy matching.</summary>
    public static SpeechVoice FemaleEnglish { get; } = ForGender(VoiceGender.Female, "en");

    public VoiceGender Gender { get; }

    /// <summary>Lower case, with '-' between subtags ("en-gb").</summary>
    public string Culture { get; }

    public int Index { get; }

    public string FallbackCulture { get; }

    public bool Fuzzy { get; }

    /// <summary>Builds a request; cultures are normalised ("en_GB" and "en-GB" both become "en-gb").</summary>
    public static SpeechVoice ForGender(VoiceGender gender, string culture, int index = 0, string fallbackCulture = "en", bool fuzzy = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var main = NormaliseCulture(culture);
        var fallback = NormaliseCulture(fallbackCulture);
        return new SpeechVoice(gender, main.Length == 0 ? fallback : main, index, fallback.Length == 0 ? "en" : fallback, fuzzy);
    }

    public override string ToString() => $"{Gender} {Culture} #{Index} (fallback {FallbackCulture}{(Fuzzy ? ", fuzzy" : string.Empty)})";

    internal static string NormaliseCulture(string? culture) =>
        (culture ?? string.Empty).Trim().Replace('_', '-').ToLowerInvariant();
}
