using Whisk.Game.Services.Ads;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Tests.Scenes;

public class MainSceneFrameTests
{
    [Fact]
    public void SteadyStateFramesOfTheMainSceneAllocateNothing()
    {
        using var host = GameHost.Start();

        // Let start-up settle: services initialise, the remote fetch reports, first layout runs, the welcome line
        // has been spoken and let go of, and the entrance screen has scaled in.
        host.RunFor(30);

        // The ad network answers from its own thread in real time; its start-up and first video must have landed
        // before the frames are counted, however slow the machine is today.
        if (AdsManager.Instance is MobileAdsManager { Service: HouseAdService house })
        {
            Assert.True(house.WaitForCallbacks(TimeSpan.FromSeconds(10)), "the ad network's thread is stuck");
            Assert.True(host.RunUntil(() => AdsManager.Instance is MobileAdsManager { rewardBasedVideo: not null }, 10));
            Assert.True(house.WaitForCallbacks(TimeSpan.FromSeconds(10)), "the ad network's thread is stuck");
        }

        host.RunFor(1);

        // Something arriving late from a background thread, or the runtime recompiling a method on a busy machine,
        // lands in one window; a frame that allocates shows in every window, so the quietest one is the figure.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
            {
                host.Engine.Frame(1f / 60f);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Empty(host.Exceptions);
    }
}
