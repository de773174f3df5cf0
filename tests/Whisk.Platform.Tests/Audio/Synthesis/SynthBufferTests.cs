using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class SynthBufferTests
{
    private const int Rate = SynthBuffer.Rate22k;

    [Fact]
    public void ToneLandsAtItsOffsetAndSilenceSurroundsIt()
    {
        var buffer = new SynthBuffer(1.0).Add(Tone.Note(Waveform.Sine, 441, 0.25) with { Gain = 0.5 }, at: 0.5);
        var samples = buffer.Samples;

        Assert.True(samples[..(Rate / 2)].ToArray().All(s => s == 0));
        Assert.True(samples[(int)(Rate * 0.76)..].ToArray().All(s => s == 0));
        Assert.Equal(0.5, buffer.Peak, tolerance: 0.01);
        Assert.Equal(441, SignalMeasure.ZeroCrossingHz(samples[(int)(Rate * 0.5)..(int)(Rate * 0.75)], Rate), tolerance: 5);
    }

    [Fact]
    public void GlideSweepsThePitchFromStartToEnd()
    {
        var buffer = new SynthBuffer(1.0).Add(Tone.Glide(Waveform.Sine, 200, 800, 1.0));
        var tenth = Rate / 10;

        Assert.Equal(215, SignalMeasure.ZeroCrossingHz(buffer.Samples[..tenth], Rate), tolerance: 20);
        Assert.Equal(745, SignalMeasure.ZeroCrossingHz(buffer.Samples[^tenth..], Rate), tolerance: 40);
    }

    [Fact]
    public void VibratoWobblesPitchAndTremoloWobblesLoudness()
    {
        var steady = new SynthBuffer(1.0).Add(Tone.Note(Waveform.Sine, 1000, 1.0) with { Vibrato = new Lfo(5, 2) });
        var pulsing = new SynthBuffer(1.0).Add(Tone.Note(Waveform.Sine, 1000, 1.0) with { Tremolo = new Lfo(5, 1) });

        // Half a vibrato cycle sits above the note, the other half below it.
        var up = SignalMeasure.ZeroCrossingHz(steady.Samples[(Rate / 50)..(Rate / 10 - (Rate / 50))], Rate);
        var down = SignalMeasure.ZeroCrossingHz(steady.Samples[(Rate / 10 + (Rate / 50))..(Rate / 5 - (Rate / 50))], Rate);
        Assert.True(up > 1060 && down < 940, $"{up} / {down}");

        // Full-depth tremolo at 5 Hz: loud at a twentieth of a second, silent at three twentieths.
        var loud = SignalMeasure.Rms(pulsing.Samples[(Rate / 20 - 200)..(Rate / 20 + 200)]);
        var quiet = SignalMeasure.Rms(pulsing.Samples[(3 * Rate / 20 - 200)..(3 * Rate / 20 + 200)]);
        Assert.True(loud > 0.3 && quiet < 0.02, $"{loud} / {quiet}");
    }

    [Fact]
    public void NonLoopingBufferCutsWhatRunsPastItsEnd()
    {
        var buffer = new SynthBuffer(0.5).Add(Tone.Note(Waveform.Sine, 441, 1.0) with { Envelope = Envelope.Flat }, at: 0.25);

        Assert.True(buffer.Samples[..(Rate / 4)].ToArray().All(s => s == 0));
        Assert.Equal(Rate / 2, buffer.Length);
    }

    [Fact]
    public void LoopingBufferWrapsTailsOntoItsStartSoTheSeamIsContinuous()
    {
        var loop = new SynthBuffer(1.0, loop: true).Add(Tone.Note(Waveform.Sine, 5, 0.5) with { Envelope = Envelope.Flat, Gain = 1 }, at: 0.75);
        var samples = loop.Samples;

        // The note starts at 0.75 s and carries on at the very start of the buffer.
        Assert.True(samples[Rate / 5] > 0.9f);
        Assert.Equal(samples[^1], samples[0], tolerance: 0.01f);
        Assert.True(samples[(Rate / 2)..(Rate * 3 / 4 - 1)].ToArray().All(s => s == 0));
    }

    [Fact]
    public void SameRecipeRendersTheSameSamples()
    {
        static float[] Render() => new SynthBuffer(0.3)
            .Add(Tone.Noise(0.3, seed: 5) with { Formants = [new Formant(Contour.Sweep(500, 3000), 4)], LowPass = Contour.Sweep(4000, 800) })
            .Samples.ToArray();

        Assert.Equal(Render(), Render());
    }

    [Fact]
    public void NormalizeSetsThePeakAndEchoRepeatsAfterItsDelay()
    {
        var buffer = new SynthBuffer(1.0).Add(Tone.Note(Waveform.Sine, 441, 0.05) with { Gain = 0.2 });
        buffer.Echo(0.5, 0.5).Normalize(0.8f);

        Assert.Equal(0.8, buffer.Peak, tolerance: 1e-4);
        var first = SignalMeasure.Rms(buffer.Samples[..(Rate / 20)]);
        var repeat = SignalMeasure.Rms(buffer.Samples[(Rate / 2)..(Rate / 2 + (Rate / 20))]);
        Assert.Equal(0.5, repeat / first, tolerance: 0.02);
        Assert.Equal(0, SignalMeasure.Rms(buffer.Samples[(Rate / 10)..(Rate * 4 / 10)]));
    }

    [Fact]
    public void MixAddsAnotherBufferAtAnOffset()
    {
        var target = new SynthBuffer(1.0);
        var burst = new SynthBuffer(0.1).Add(Tone.Note(Waveform.Square, 441, 0.1) with { Envelope = Envelope.Flat, Gain = 0.5 });

        target.Mix(burst, at: 0.2, gain: 0.5).Mix(burst, at: 0.2, gain: 0.5);

        Assert.Equal(burst.Samples[Rate / 20], target.Samples[(Rate / 5) + (Rate / 20)], tolerance: 1e-6f);
        Assert.Throws<ArgumentException>(() => target.Mix(new SynthBuffer(0.1, SynthBuffer.Rate44k)));
    }

    [Fact]
    public void OneShotClipStartsAndEndsSilentButALoopIsLeftAlone()
    {
        var held = Tone.Note(Waveform.Square, 100, 1.0) with { Envelope = new Envelope(0, 0, 1, 0), Gain = 0.5 };

        var oneShot = new SynthBuffer(0.5).Add(held).ToClip("held").Samples.Span;
        var loop = new SynthBuffer(0.5, loop: true).Add(held).ToClip("loop").Samples.Span;

        Assert.Equal(0f, oneShot[0]);
        Assert.True(Math.Abs(oneShot[^1]) < 0.01f);
        Assert.True(Math.Abs(loop[^1]) > 0.4f);
    }

    [Fact]
    public void TheClipKeeps16BitSamplesWithinHalfAStepClippedAtFullScale()
    {
        var buffer = new SynthBuffer(0.01, loop: true);
        float[] given = [0.1f, -0.2f, 0.999f, 1.5f, -2f, float.NaN];
        given.CopyTo(buffer.Samples);

        var kept = buffer.ToClip("steps").Samples.Span;

        float[] expected = [0.1f, -0.2f, 0.999f, 32767 / 32768f, -1f, 0f];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], kept[i], tolerance: 0.5f / 32768);
        }

        Assert.True(kept[given.Length..].IndexOfAnyExcept(0f) < 0);
    }

    [Theory]
    [InlineData(0.5, 16_000)]
    [InlineData(0.0, Rate)]
    [InlineData(-1.0, Rate)]
    [InlineData(601.0, Rate)]
    public void UnsupportedRatesAndLengthsAreRefused(double seconds, int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SynthBuffer(seconds, rate));

    [Fact]
    public void FullQualityRateRendersTheSameSoundAtTwiceTheSamples()
    {
        var tone = Tone.Note(Waveform.Triangle, 300, 0.4);
        var low = new SynthBuffer(0.4).Add(tone);
        var high = new SynthBuffer(0.4, SynthBuffer.Rate44k).Add(tone);

        Assert.Equal(2 * low.Length, high.Length);
        Assert.Equal(low.Rms, high.Rms, tolerance: 0.01);
        Assert.Equal(300, SignalMeasure.ZeroCrossingHz(high.Samples, SynthBuffer.Rate44k), tolerance: 5);
    }
}
