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

        // A one-off allocation from the runtime itself (a method recompiled while the machine is busy) can land in
        // any one window; a frame that allocates would show up in every window, so the quietest one is the figure.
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
        Assert.True(idle.Updates > 600);
    }
}
