using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

public sealed class VoiceResolutionTests
{
    // A slice of what espeak-ng ships: plain voices are male, several list "en" at different priorities.
    private static readonly EspeakVoiceEntry[] Voices =
    [
        new("gmw/en-US", "English (America)", VoiceGender.Male, [("en-us", 2), ("en", 3)]),
        new("gmw/en", "English (Great Britain)", VoiceGender.Male, [("en-gb", 2), ("en", 2)]),
        new("gmw/en-GB-scotland", "English (Scotland)", VoiceGender.Male, [("en-gb-scotland", 2), ("en", 4)]),
        new("gmw/de", "German", VoiceGender.Male, [("de", 5)]),
        new("roa/fr-x-test", "Test French", VoiceGender.Female, [("fr-x-test", 5)]),
        new("roa/fr-x-other", "Other French", VoiceGender.Female, [("fr-x-other", 5)]),
    ];

    [Theory]
    [InlineData(VoiceGender.Female, "en", 0, "en", false, "gmw/en+f3")]
    [InlineData(VoiceGender.Female, "en", 1, "en", false, "gmw/en+f4")]
    [InlineData(VoiceGender.Female, "en-us", 0, "en", false, "gmw/en-US+f3")]
    [InlineData(VoiceGender.Male, "en", 0, "en", false, "gmw/en")]
    [InlineData(VoiceGender.Male, "en", 1, "en", false, "gmw/en-US")]
    [InlineData(VoiceGender.Unknown, "de", 0, "en", false, "gmw/de")]
    [InlineData(VoiceGender.Female, "xx", 0, "de", false, "gmw/de+f3")]
    [InlineData(VoiceGender.Female, "fr", 0, "de", false, "gmw/de+f3")]
    [InlineData(VoiceGender.Female, "fr", 1, "de", true, "roa/fr-x-other")]
    [InlineData(VoiceGender.Female, "en-au", 0, "xx", false, "gmw/en+f3")]
    [InlineData(VoiceGender.Female, "en-au", 0, "xx", true, "gmw/en+f3")]
    public void RequestsResolveToAVoiceOfTheData(VoiceGender gender, string culture, int index, string fallback, bool fuzzy, string expected) =>
        Assert.Equal(expected, EspeakRuntime.Resolve(Voices, SpeechVoice.ForGender(gender, culture, index, fallback, fuzzy)));

    [Fact]
    public void WithNoVoiceDataTheCompanionStillGetsTheFemaleEnglishVariant() =>
        Assert.Equal("en+f3", EspeakRuntime.Resolve([], SpeechVoice.FemaleEnglish));
}
