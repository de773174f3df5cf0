using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class FilterTests
{
    private const int Rate = 22_050;

    [Theory]
    [InlineData(100, 4000, true)]
    [InlineData(4000, 100, false)]
    public void OnePoleKeepsItsSideOfTheCutoff(double kept, double cut, bool lowPass)
    {
        double Gain(double hz)
        {
            var filter = new OnePoleFilter(800, Rate);
            var input = SignalMeasure.Sine(hz, 0.5);
            var output = input.Select(s => lowPass ? filter.LowPass(s) : filter.HighPass(s)).ToArray();
            return SignalMeasure.Rms(output.AsSpan(Rate / 10)) / SignalMeasure.Rms(input);
        }

        Assert.True(Gain(kept) > 0.85, $"kept {Gain(kept)}");
        Assert.True(Gain(cut) < 0.25, $"cut {Gain(cut)}");
    }

    [Fact]
    public void BandPassRingsAtItsCentreAndRejectsFarAway()
    {
        double Gain(double hz)
        {
            var filter = new StateVariableFilter(1000, 8, Rate);
            var input = SignalMeasure.Sine(hz, 0.5);
            var output = input.Select(filter.BandPass).ToArray();
            return SignalMeasure.Rms(output.AsSpan(Rate / 10)) / SignalMeasure.Rms(input);
        }

        Assert.Equal(1, Gain(1000), tolerance: 0.05);
        Assert.True(Gain(250) < 0.05);
        Assert.True(Gain(4000) < 0.05);
    }

    [Fact]
    public void BandPassStaysStableNearNyquist()
    {
        var filter = new StateVariableFilter(Rate * 0.49, 20, Rate);
        var noise = new NoiseGenerator(3);
        for (var i = 0; i < Rate; i++)
        {
            var y = filter.BandPass(noise.Next());
            Assert.True(float.IsFinite(y) && Math.Abs(y) < 50);
        }
    }
}
