using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Engine;

public class FrameAllocationTests
{
    private sealed class Idle : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        Idle idle = null!;
        host.LoadScene("T", scene =>
        {
            var root = new SceneObject("Root", scene);
            idle = new SceneObject("Child", root).AddComponent<Idle>();
            new SceneObject("Hidden", root).SetActive(false);
        });
        host.RunFor(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            host.Engine.Frame(1f / 60f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(idle.Updates > 600);
    }
}
