using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;

namespace Whisk.Desktop.Tests;

[Collection(EngineStateCollection.Name)]
public sealed class DesktopHapticsTests : IDisposable
{
    public DesktopHapticsTests() => DesktopHaptics.Reset();

    public void Dispose() => DesktopHaptics.Reset();

    [Fact]
    public void PulseShakesTheFrameForItsDurationAndThenStops()
    {
        var time = new GameTime();
        var haptics = new Haptics(time);
        haptics.Pulsed += DesktopHaptics.Begin;

        haptics.Pulse(HapticKind.Heavy);
        var pulse = haptics.Pulses.Single();
        var offsets = new List<Vector2>();
        for (var t = 0.0; t < pulse.DurationSeconds; t += 0.01)
        {
            DesktopHaptics.Update(t);
            offsets.Add(DesktopHaptics.ShakeOffset);
        }

        Assert.Contains(offsets, o => o.Length() > 1f);
        Assert.All(offsets, o => Assert.True(o.Length() <= DesktopHaptics.MaxShakePixels * pulse.Intensity * 1.5f));

        DesktopHaptics.Update(pulse.DurationSeconds + 0.01);
        Assert.Equal(Vector2.Zero, DesktopHaptics.ShakeOffset);
    }

    [Fact]
    public void SwitchedOffHapticsDoNotShake()
    {
        var haptics = new Haptics(new GameTime(), enabled: false);
        haptics.Pulsed += DesktopHaptics.Begin;

        haptics.Vibrate();
        DesktopHaptics.Update(0.05);

        Assert.Equal(Vector2.Zero, DesktopHaptics.ShakeOffset);
    }
}
