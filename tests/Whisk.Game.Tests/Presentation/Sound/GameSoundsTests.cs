/*
 * Checks the synthesised game sounds by measuring their samples, without playing anything. Length,
 * peak and loudness are tested for each clip against a table of names, while pulse rate, click
 * spacing and brightness are measured on the clips where they matter. The helpers at the end turn
 * samples into a loudness curve and score how strongly that curve repeats. The remaining tests
 * cover the loop seam, repeatable synthesis and the export to wave files.
 */
using System.Buffers.Binary;
using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Audio;

namespace Whisk.Game.Tests.Presentation.Sound;

public class GameSoundsTests
{
    private static GameSounds Sounds => GameSounds.Shared;

    /// <summary>
    /// The number of rows is also compared with the number of clips, so adding a clip means adding
    /// a row here.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        // Voice reactions are short; the tunes and the laugh last about as long as their animations.
        { "purr", 1.5, 3.0 },
        { "yawn", 1.0, 2.5 },
        { "angry-hiss", 0.5, 1.5 },
        { "pain-mrrp", 0.2, 0.8 },
        { "tap", 0.05, 0.3 },
        { "body-fall", 0.3, 1.0 },
        { "happy-chirp", 0.2, 0.8 },
        { "hungry-meow", 0.6, 1.5 },
        { "tease-giggle", 0.5, 1.5 },
        { "laugh", 2.0, 3.3 },
        { "dizzy-wobble", 0.8, 2.0 },
        { "wave-whoosh", 0.4, 1.5 },
        { "eating-crunch", 0.8, 2.1 },
        { "dance-tune", 3.4, 4.5 },
        { "juggling-tune", 2.0, 3.2 },
        { "camera-shutter", 0.1, 0.6 },
        { "page-turns", 2.0, 6.3 },
        { "slurp", 0.6, 2.0 },
        { "gift-sparkle", 0.6, 2.0 },
        { "energy-chime", 0.5, 1.6 },
        { "energy-droop", 0.7, 2.0 },
        { "reward-jingle", 0.3, 1.2 },
        { "chat-send", 0.05, 0.4 },
        { "chat-receive", 0.1, 0.6 },
        { "button-click", 0.02, 0.15 },
        { "background-tune", 15, 40 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipHasASaneLengthAndLevelWithoutClipping(string name, double minSeconds, double maxSeconds)
    {
        var clip = Assert.Single(Sounds.All, c => c.Name == name);
        var samples = clip.Samples.Span;

        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        Assert.Equal((1, 22_050), (clip.Channels, clip.SampleRate));
        var peak = 0f;
        double sum = 0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * s;
        }

        var rms = Math.Sqrt(sum / samples.Length);
        // The peak limit keeps the clip below full scale, which is 1. The RMS floor catches a clip
        // that is almost silent apart from one spike.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(rms, 0.03, 0.4);
    }

    [Fact]
    public void EveryClipIsListedOnceUnderItsOwnName()
    {
        // Each row already finds exactly one clip by name, so equal counts mean that no clip lacks
        // a row.
        Assert.Equal(Clips.Count, Sounds.All.Count);
        Assert.Equal(Sounds.All.Count, Sounds.All.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void OneShotsStartAndEndInSilence()
    {
        foreach (var clip in Sounds.All.Where(c => c != Sounds.Background))
        {
            var samples = clip.Samples.Span;
            Assert.True(Math.Abs(samples[0]) < 1e-3 && Math.Abs(samples[^1]) < 1e-3, clip.Name);
        }
    }

    [Fact]
    public void BackgroundTuneLoopsWithoutAClickOrAGapAtTheSeam()
    {
        var samples = Sounds.Background.Samples.Span;
        // The biggest jump between neighbouring samples inside the tune sets the measure: the jump
        // from the last sample back to the first may not exceed it.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        var seamStep = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seamStep <= largestStep && seamStep < 0.02f, $"seam {seamStep}, largest step {largestStep}");

        // Music carries on across the seam rather than fading out to silence and in again.
        var fiftyMs = Sounds.Background.SampleRate / 20;
        Assert.True(Rms(samples[..fiftyMs]) > 0.01 && Rms(samples[^fiftyMs..]) > 0.01);
    }

    [Fact]
    public void PurrThrobsAtAboutTwentyFivePulsesASecond()
    {
        var clip = Sounds.Purr;
        var envelope = Envelope(clip, windowSeconds: 0.004);
        // One envelope value per 0.004 seconds makes 250 a second, so this must change together
        // with the window.
        var stepsPerSecond = 250;

        // The strongest repetition of the loudness between 15 and 40 Hz is the pulse rate.
        var bestLag = 0;
        var best = double.MinValue;
        // Integer division gives lags 6 to 16, or about 41.7 down to 15.6 pulses a second.
        for (var lag = stepsPerSecond / 40; lag <= stepsPerSecond / 15; lag++)
        {
            var score = Autocorrelation(envelope, lag);
            if (score > best)
            {
                (best, bestLag) = (score, lag);
            }
        }

        // Only lags 9, 10 and 11 pass, at 27.8, 25 and 22.7 pulses a second.
        Assert.InRange(stepsPerSecond / (double)bestLag, 21, 29);
    }

    [Fact]
    public void ShutterIsTwoClicksATenthOfASecondApart()
    {
        var envelope = Envelope(Sounds.Selfie, windowSeconds: 0.004);
        var loud = envelope.Max() * 0.5;
        var onsets = new List<int>();
        for (var i = 0; i < envelope.Length; i++)
        {
            // Counts only the window where loudness rises to half the maximum, so a click that
            // stays loud over several windows is one onset.
            if (envelope[i] >= loud && (i == 0 || envelope[i - 1] < loud))
            {
                onsets.Add(i);
            }
        }

        Assert.Equal(2, onsets.Count);
        // Onsets 25 windows apart, for example, give 25 * 0.004 = 0.1 seconds.
        Assert.InRange((onsets[1] - onsets[0]) * 0.004, 0.08, 0.15);
    }

    [Theory]
    [InlineData("angry-hiss", 2500, 11_000)]
    [InlineData("camera-shutter", 2000, 11_000)]
    [InlineData("body-fall", 0, 400)]
    [InlineData("purr", 0, 400)]
    [InlineData("hungry-meow", 400, 1500)]
    public void BrightAndDarkSoundsSitWhereTheyShould(string name, double minHz, double maxHz)
    {
        var clip = Sounds.All.Single(c => c.Name == name);
        var samples = clip.Samples.Span;
        var crossings = 0;
        var loud = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Near-silent samples would add random sign changes or dilute the rate, so they count
            // neither as crossings nor as length.
            if (Math.Abs(samples[i]) < 0.01f)
            {
                continue;
            }

            loud++;
            // A tone crosses zero twice a cycle: 1,000 Hz gives 2,000 crossings a second, and
            // halving that returns 1,000.
            if (Math.Sign(samples[i]) != Math.Sign(samples[i - 1]))
            {
                crossings++;
            }
        }

        // Half the zero-crossing rate of the audible part: a rough centre of its spectrum.
        Assert.InRange(crossings * clip.SampleRate / 2.0 / loud, minHz, maxHz);
    }

    [Fact]
    public void SynthesisIsRepeatableAndFullQualityLastsAsLong()
    {
        var again = GameSounds.Synthesise();
        var full = GameSounds.Synthesise(44_100);

        // Clips are paired by index, so every synthesis has to list them in the same order.
        for (var i = 0; i < Sounds.All.Count; i++)
        {
            Assert.True(Sounds.All[i].Samples.Span.SequenceEqual(again.All[i].Samples.Span), Sounds.All[i].Name);
            Assert.Equal(44_100, full.All[i].SampleRate);
            Assert.Equal(Sounds.All[i].LengthSeconds, full.All[i].LengthSeconds, tolerance: 1e-3);
        }
    }

    [Fact]
    public void ExportWritesEveryClipAsAWaveFile()
    {
        var directory = Path.Combine(Path.GetTempPath(), "whisk-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither directory level exists yet, so the export has to create both.
            var files = GameSounds.ExportWav(Path.Combine(directory, "nested"));

            Assert.Equal(Sounds.All.Count, files.Count);
            foreach (var clip in Sounds.All)
            {
                var bytes = File.ReadAllBytes(Path.Combine(directory, "nested", clip.Name + ".wav"));
                Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
                // In a plain 44-byte wave header the sample rate is at byte 24 and the size of the
                // sample data at byte 40.
                Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
                // Two bytes a frame, as one channel of 16-bit samples needs.
                Assert.Equal(clip.FrameCount * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Needs at least one sample, since an empty span divides zero by zero and returns NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Loudness as one RMS value per window, without overlap. At 22,050 Hz a 0.004-second window is
    /// cut to 88 samples, and leftover samples that don't fill a window are dropped.
    /// </summary>
    private static double[] Envelope(AudioClip clip, double windowSeconds)
    {
        var samples = clip.Samples.Span;
        var window = (int)(clip.SampleRate * windowSeconds);
        var envelope = new double[samples.Length / window];
        for (var w = 0; w < envelope.Length; w++)
        {
            envelope[w] = Rms(samples.Slice(w * window, window));
        }

        return envelope;
    }

    private static double Autocorrelation(double[] values, int lag)
    {
        // Without taking off the mean, steady loudness would score high at every lag and hide the
        // pulse.
        var mean = values.Average();
        double sum = 0;
        for (var i = lag; i < values.Length; i++)
        {
            sum += (values[i] - mean) * (values[i - lag] - mean);
        }

        // Dividing by the number of pairs keeps long lags, which have fewer pairs, comparable with
        // short ones. The lag must be smaller than the number of values.
        return sum / (values.Length - lag);
    }
}
