using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class EnvelopeTests
{
    private static readonly Envelope Adsr = new(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.3);

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.2, 0.625)]
    [InlineData(0.3, 0.5)]
    [InlineData(0.6, 0.5)]
    [InlineData(0.85, 0.125)]
    [InlineData(1.0, 0.0)]
    [InlineData(-0.1, 0.0)]
    public void StagesFollowEachOtherOverTheNote(double t, double expected) =>
        Assert.Equal(expected, Adsr.Level(t, length: 1.0), tolerance: 1e-3);

    [Fact]
    public void ReleaseFallsSteadilyToSilenceAtTheEnd()
    {
        var previous = double.MaxValue;
        for (var t = 0.7; t < 1.0; t += 0.01)
        {
            var level = Adsr.Level(t, 1.0);
            Assert.True(level <= previous);
            previous = level;
        }

        Assert.True(Adsr.Level(0.9999, 1.0) < 1e-6);
    }

    [Fact]
    public void ZeroLengthEdgesStillRampSoNothingClicks()
    {
        var abrupt = new Envelope(0, 0, 1, 0);

        Assert.True(abrupt.Level(0, 1) < 0.01);
        Assert.True(abrupt.Level(1 - 1e-5, 1) < 0.01);
        Assert.Equal(1, abrupt.Level(0.5, 1), tolerance: 1e-9);
    }
}
