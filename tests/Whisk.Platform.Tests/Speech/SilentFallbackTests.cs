using Whisk.Platform.Diagnostics;
using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

public sealed class SilentFallbackTests
{
    private const string Answer = "Fish are friends, and boxes are for sitting in all day long.";

    [Fact]
    public async Task AMissingLibraryGivesSilentClipsTimedToTheTextAndLogsOnce()
    {
        var library = $"libwhisk-missing-{Guid.NewGuid():N}.so";
        using var tts = new EspeakTextToSpeech(library);

        Assert.False(await Espeak.Within(tts.Ready));
        var clips = new[]
        {
            await Espeak.Within(tts.SynthesizeAsync(Answer, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "speech-a")),
            await Espeak.Within(tts.SynthesizeAsync(Answer, SpeechVoice.FemaleEnglish, new SpeechParameters(2f, 1f, 1f), "speech-b")),
        };

        Assert.False(tts.IsAudible);
        Assert.Contains(library, tts.FailureReason, StringComparison.Ordinal);
        Assert.Equal(["speech-a", "speech-b"], clips.Select(c => c.Name));
        Assert.Equal(TextToSpeech.EstimateSeconds(Answer, 1f), clips[0].LengthSeconds, precision: 3);
        Assert.Equal(TextToSpeech.EstimateSeconds(Answer, 2f), clips[1].LengthSeconds, precision: 3);
        Assert.All(clips, c => Assert.True(c.Samples.Span.IndexOfAnyExcept(0f) < 0, "the fallback is silent"));
        Assert.Single(Log.Tail(), e => e.Message.Contains(library, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheFactoryFallsBackToSilenceWhenTheLibraryDoesNotLoad()
    {
        var library = $"libwhisk-absent-{Guid.NewGuid():N}.so";

        using var tts = TextToSpeech.Create(library);
        var clip = await tts.SynthesizeAsync("Three little words.", SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "speech-c");

        var silent = Assert.IsType<SilentTextToSpeech>(tts);
        Assert.False(silent.IsAudible);
        Assert.Equal(TextToSpeech.EstimateSeconds("Three little words.", 1f), clip.LengthSeconds, precision: 3);
        Assert.Single(Log.Tail(), e => e.Message.Contains(library, StringComparison.Ordinal));
    }

    [Fact]
    public void TheFactoryGivesTheRealVoiceWhenTheLibraryIsInstalled()
    {
        Espeak.Create().Dispose();

        using var tts = TextToSpeech.CreateDefault();

        Assert.IsType<EspeakTextToSpeech>(tts);
        Assert.True(tts.IsAudible);
    }

    [Fact]
    public async Task SilentClipsAreCappedLikeRealOnes()
    {
        var endless = string.Concat(Enumerable.Repeat("purr ", 2000));
        using var tts = new SilentTextToSpeech();

        var clip = await tts.SynthesizeAsync(endless, SpeechVoice.FemaleEnglish, SpeechParameters.Natural, "speech-long");

        Assert.Equal(TextToSpeech.EstimateSeconds(TextToSpeech.Cap(endless), 1f), clip.LengthSeconds, precision: 3);
        Assert.InRange(clip.LengthSeconds, 200, 300);
    }
}
