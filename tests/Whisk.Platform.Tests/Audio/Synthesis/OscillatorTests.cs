using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class OscillatorTests
{
    [Theory]
    [InlineData(Waveform.Sine, 441)]
    [InlineData(Waveform.Triangle, 441)]
    [InlineData(Waveform.Square, 441)]
    [InlineData(Waveform.Saw, 441)]
    [InlineData(Waveform.Saw, 2205)]
    public void EveryShapeRunsAtItsFrequencyWithinUnitRange(Waveform wave, double hz)
    {
        var osc = new Oscillator(wave, phase: 0.25);
        var samples = new float[22_050];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = osc.Next(hz, 22_050);
        }

        Assert.Equal(hz, SignalMeasure.ZeroCrossingHz(samples, 22_050), tolerance: 2);
        Assert.All(samples, s => Assert.InRange(s, -1.1f, 1.1f));
        Assert.InRange(SignalMeasure.Rms(samples), 0.5, 1.05);
    }

    [Fact]
    public void SquareDutyCycleSetsTheTimeSpentHigh()
    {
        var osc = new Oscillator(Waveform.Square, pulseWidth: 0.25f);
        var high = 0;
        for (var i = 0; i < 22_050; i++)
        {
            if (osc.Next(100, 22_050) > 0)
            {
                high++;
            }
        }

        Assert.Equal(0.25, high / 22_050.0, tolerance: 0.01);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeedAndDiffersOtherwise()
    {
        static float[] Draw(uint seed)
        {
            var noise = new NoiseGenerator(seed);
            var values = new float[1000];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = noise.Next();
            }

            return values;
        }

        var first = Draw(7);
        Assert.Equal(first, Draw(7));
        Assert.NotEqual(first, Draw(8));
        Assert.All(first, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(0, first.Average(), tolerance: 0.08);

        // Seed 0 is a dead state for xorshift; it must still make noise.
        Assert.Contains(Draw(0), v => v != 0);
    }
}
