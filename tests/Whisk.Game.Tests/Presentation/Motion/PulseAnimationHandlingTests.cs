/*
 * Checks the scale pulse of an image by stepping a headless host and reading the object's
 * LocalScale. One test follows the first full pulse frame by frame for both values of mainScreen;
 * the other runs all 200 half pulses and looks for the completion message in the log.
 */
using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Motion;

public class PulseAnimationHandlingTests
{
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 1.25f)]
    public void PulseRunsFromThreeQuartersToItsPeakAndBack(bool mainScreen, float peak)
    {
        using var host = GameHost.Start();
        var image = new SceneObject("Heart", host.Get("Canvas")).AddComponent<Image>();
        var pulse = image.AddComponent<PulseAnimationHandling>();
        pulse.image = image;
        pulse.mainScreen = mainScreen;

        var low = float.MaxValue;
        var high = float.MinValue;
        while (host.Time.Time < 2 * pulse.pulseSpeed)
        {
            // Reading the scale after every frame finds the extremes. A frame seldom lands exactly
            // on the peak, so the high value may fall 0.01 short of it but must not pass it.
            host.Step();
            var s = image.SceneObject.LocalScale;
            Assert.Equal(s.X, s.Y);
            low = MathF.Min(low, s.X);
            high = MathF.Max(high, s.X);
        }

        // Two half pulses end exactly back at the resting size.
        Assert.Equal(0.75f, low, 0.001f);
        Assert.InRange(high, peak - 0.01f, peak);
        Assert.Equal(200, pulse.Pulse!.Loops);
        Assert.Equal(LoopType.Yoyo, pulse.Pulse.LoopType);
    }

    [Fact]
    public void AfterAHundredPulsesItRestsAndReportsCompletion()
    {
        using var host = GameHost.Start();
        // Long frames keep this cheap: 300 simulated seconds take about 3,000 steps.
        host.FrameSeconds = 0.1f;
        var image = new SceneObject("Heart", host.Get("Canvas")).AddComponent<Image>();
        var pulse = image.AddComponent<PulseAnimationHandling>();

        host.RunFor(299.5);
        Assert.False(Log.Contains("Pulse animation complete"));
        Assert.True(pulse.Pulse!.IsActive);

        // Completion must fall between 299.5 and 300.5 seconds, which puts each of the 200 half
        // pulses at about 1.5 seconds.
        host.RunFor(1);
        Assert.True(Log.Contains("Pulse animation complete"));
        Assert.Equal(new Vector3(0.75f), image.SceneObject.LocalScale);
    }
}
