namespace Whisk.Platform.Speech;

/// <summary>
/// A voice as the synthesiser will use it: a language (espeak-ng's voice name, "en"), the gender asked for and
/// the variant that gives it ("f3" turns the plain English voice into a female one; empty for the voice as it is).
/// </summary>
public sealed record SpeechVoice(string Language, VoiceGender Gender, string Variant)
{
    /// <summary>The plain English voice with espeak-ng's third female variant, the companion's voice.</summary>
    public static SpeechVoice DefaultFemaleEnglish { get; } = new("en", VoiceGender.Female, "f3");

    /// <summary>The name espeak-ng selects the voice by: language, then "+variant" when there is one.</summary>
    public string EspeakName => Variant.Length == 0 ? Language : $"{Language}+{Variant}";

    public override string ToString() => EspeakName;
}
