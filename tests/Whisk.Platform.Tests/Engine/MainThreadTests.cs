/*
 * Checks that work from other threads comes back to the engine's main thread and runs there during
 * a frame. One test awaits pool work inside a component; the other posts callbacks from four
 * threads and steps the host by hand.
 */
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Engine;

public class MainThreadTests
{
    private sealed class AsyncUser : Component
    {
        public List<(string Step, bool OnMain)> Steps { get; } = [];

        public Task? Work { get; private set; }

        protected internal override void Start() => Work = RunAsync();

        private async Task RunAsync()
        {
            Steps.Add(("before", Engine.MainThread.IsMainThread));
            // Forces a real hop to a pool thread, so the step recorded next shows where the await
            // resumed.
            await Task.Run(() => Thread.Yield());
            Steps.Add(("after", Engine.MainThread.IsMainThread));
        }
    }

    [Fact]
    public void AwaitInAComponentResumesOnTheMainThreadBetweenFrames()
    {
        // The awaited work runs on a pool thread, so the virtual frames must take real time too.
        using var host = new HeadlessHost { PaceRealTime = true };
        AsyncUser user = null!;
        host.LoadScene("T", scene => user = new SceneObject("A", scene).AddComponent<AsyncUser>());
        Assert.True(host.RunUntil(() => user.Steps.Count == 2, 5));
        Assert.Equal([("before", true), ("after", true)], user.Steps);
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsInOrderAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        host.LoadScene("T", _ => { });
        // A plain list is enough, since the posted callbacks run on the thread that steps the
        // host.
        var seen = new List<int>();
        var threads = Enumerable.Range(0, 4)
            .Select(t => new Thread(() => host.Engine.MainThread.Post(() => seen.Add(t))))
            .ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(4, seen.Count);
        // The threads race to post, so their arrival order is not fixed and the values are sorted
        // before comparing.
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }
}
