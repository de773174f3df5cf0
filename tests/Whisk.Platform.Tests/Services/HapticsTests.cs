using Whisk.Platform.Hosting;
using Whisk.Platform.Services;

namespace Whisk.Platform.Tests.Services;

public sealed class HapticsTests
{
    [Fact]
    public void PulsesAreRecordedAndAnnouncedOnlyWhileSwitchedOn()
    {
        using var host = new HeadlessHost();
        var haptics = Haptics.For(host.Engine);
        var heard = new List<HapticKind>();
        haptics.Pulsed += p => heard.Add(p.Kind);

        host.RunFor(1.0);
        Assert.True(haptics.Pulse(HapticKind.Success));
        haptics.HapticsEnabled = false;
        Assert.False(haptics.Vibrate());
        haptics.HapticsEnabled = true;
        Assert.True(haptics.Vibrate());

        Assert.Same(haptics, Haptics.For(host.Engine));
        Assert.Equal([HapticKind.Success, HapticKind.Vibrate], heard);
        Assert.Equal([HapticKind.Success, HapticKind.Vibrate], haptics.Pulses.Select(p => p.Kind));
        Assert.All(haptics.Pulses, p => Assert.Equal(host.Time.UnscaledTime, p.Time));
    }
}
