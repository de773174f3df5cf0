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

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            host.Engine.Frame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(host.Exceptions);
    }
}
