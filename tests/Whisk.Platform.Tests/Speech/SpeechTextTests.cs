/*
 * Pins down the text and number handling that comes before any sound is made: escaping markup,
 * capping length, counting words, estimating duration and turning game factors into eSpeak values.
 * Each test calls a static method and compares the result, so no synthesiser or host is needed.
 * The cut of a long text is also checked through the shared log.
 */
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

public sealed class SpeechTextTests
{
    /// <summary>
    /// Escaping is not idempotent: text that is already escaped gets escaped again, so it must run
    /// only once.
    /// </summary>
    [Theory]
    [InlineData("Tom & Jerry <3", "Tom &amp; Jerry &lt;3")]
    [InlineData("<b>bold</b>", "&lt;b&gt;bold&lt;/b&gt;")]
    [InlineData("already &amp; escaped", "already &amp;amp; escaped")]
    [InlineData("say \"hi\" and 'bye'", "say \"hi\" and 'bye'")]
    [InlineData("bell\u0007 and nul\0 go", "bell  and nul  go")]
    [InlineData("lines\nand\ttabs stay", "lines\nand\ttabs stay")]
    [InlineData("", "")]
    public void MarkupCharactersBecomeText(string text, string escaped) =>
        Assert.Equal(escaped, TextToSpeech.EscapeMarkup(text));

    [Fact]
    public void PairedSurrogatesStayAndLoneOnesBecomeSpaces() =>
        Assert.Equal("cat 🐱 &amp; lone   half", TextToSpeech.EscapeMarkup("cat 🐱 & lone " + '\ud800' + " half"));

    [Fact]
    public void ShortTextIsNotCut()
    {
        var text = new string('a', TextToSpeech.MaxTextLength);
        Assert.Same(text, TextToSpeech.Cap(text));
    }

    [Fact]
    public void LongTextIsCutAtAWordBoundaryWithALogLine()
    {
        // 5,000 characters in words of four letters and one space. A word boundary is therefore
        // found at most four characters below the cap, which the range below allows for.
        var text = string.Concat(Enumerable.Repeat("meow purr ", 500));

        var capped = TextToSpeech.Cap(text);

        Assert.InRange(capped.Length, TextToSpeech.MaxTextLength - 5, TextToSpeech.MaxTextLength);
        Assert.StartsWith(capped, text, StringComparison.Ordinal);
        Assert.True(char.IsWhiteSpace(text[capped.Length]), "the cut falls between words");
        Assert.False(char.IsWhiteSpace(capped[^1]));
        Assert.True(Log.Contains($"Speech text of {text.Length} characters cut to {capped.Length}"));
    }

    [Fact]
    public void AnUnbrokenRunIsCutAtTheCapWithoutSplittingASurrogatePair()
    {
        // The first cat's two halves fall on either side of the cap, at indexes MaxTextLength - 1
        // and MaxTextLength. With no space to fall back to, the cut must step one character lower
        // or keep half a pair.
        var text = new string('x', TextToSpeech.MaxTextLength - 1) + "🐱🐱";

        var capped = TextToSpeech.Cap(text);

        Assert.Equal(TextToSpeech.MaxTextLength - 1, capped.Length);
        Assert.False(char.IsHighSurrogate(capped[^1]));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("Hello there, friend!", 3)]
    [InlineData("Tom & Jerry <3 -- ok", 4)]
    [InlineData("one\ntwo\tthree", 3)]
    public void WordsAreRunsWithALetterOrDigit(string text, int words) =>
        Assert.Equal(words, TextToSpeech.CountWords(text));

    /// <summary>
    /// The base pace is 175 words a minute, so 35 words take 12 s. NaN counts as rate 1, and 0 is
    /// raised to a floor of 0.25: 35 / 43.75 x 60 = 48 s.
    /// </summary>
    [Theory]
    [InlineData(175, 1f, 60 + TextToSpeech.UtterancePauseSeconds)]
    [InlineData(175, 2f, 30 + TextToSpeech.UtterancePauseSeconds)]
    [InlineData(0, 1f, TextToSpeech.UtterancePauseSeconds)]
    [InlineData(35, float.NaN, 12 + TextToSpeech.UtterancePauseSeconds)]
    [InlineData(35, 0f, 48 + TextToSpeech.UtterancePauseSeconds)]
    public void EstimateFollowsTheSpeakingRate(int words, float rate, double seconds)
    {
        var text = string.Join(' ', Enumerable.Repeat("word", words));
        Assert.Equal(seconds, TextToSpeech.EstimateSeconds(text, rate), precision: 6);
    }

    /// <summary>
    /// Neutral 1 means 175, 50 and 100; 0.1 would give 17.5 words a minute and is held at 80.
    /// Non-finite factors fall back to neutral instead of being clamped, so infinite pitch gives
    /// 50, not 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 175, 50, 100)]
    [InlineData(1.2f, 0.5f, 0.8f, 210, 25, 80)]
    [InlineData(0.1f, -1f, 5f, 80, 0, 200)]
    [InlineData(9f, 3f, 0f, 450, 100, 0)]
    [InlineData(float.NaN, float.PositiveInfinity, float.NaN, 175, 50, 100)]
    public void GameFactorsMapToEspeakValues(float rate, float pitch, float volume, int wpm, int espeakPitch, int espeakVolume) =>
        Assert.Equal((wpm, espeakPitch, espeakVolume), EspeakTextToSpeech.MapParameters(new SpeechParameters(rate, pitch, volume)));

    [Theory]
    [InlineData("en_GB", "en-gb")]
    [InlineData(" EN-us ", "en-us")]
    [InlineData("", "en")]
    public void CulturesAreNormalised(string culture, string normalised) =>
        Assert.Equal(normalised, SpeechVoice.ForGender(VoiceGender.Female, culture).Culture);
}
