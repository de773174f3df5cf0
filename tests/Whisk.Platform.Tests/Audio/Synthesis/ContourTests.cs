using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class ContourTests
{
    [Fact]
    public void ExponentialSweepPassesTheGeometricMiddle()
    {
        var sweep = Contour.Sweep(200, 800);

        Assert.Equal(200, sweep.At(0), tolerance: 1e-9);
        Assert.Equal(400, sweep.At(0.5), tolerance: 1e-9);
        Assert.Equal(800, sweep.At(1), tolerance: 1e-9);
        Assert.Equal(800, sweep.At(2), tolerance: 1e-9);
    }

    [Fact]
    public void LinearPointsAreJoinedByStraightLines()
    {
        var up = Contour.Linear((0, 0), (0.5, 10), (1, 0));

        Assert.Equal(5, up.At(0.25), tolerance: 1e-9);
        Assert.Equal(10, up.At(0.5), tolerance: 1e-9);
        Assert.Equal(2, up.At(0.9), tolerance: 1e-9);
    }

    [Fact]
    public void BadPointsAreRefused()
    {
        Assert.Throws<ArgumentException>(() => Contour.Linear());
        Assert.Throws<ArgumentException>(() => Contour.Linear((0.5, 1), (0.2, 2)));
        Assert.Throws<ArgumentException>(() => Contour.Exponential((0, 0), (1, 2)));
        Assert.Throws<ArgumentException>(() => Contour.Linear((0, double.NaN)));
    }
}
