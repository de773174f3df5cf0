using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void PlayingAnimatorsAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var animators = new List<Animator>();
        host.LoadScene("T", scene =>
        {
            for (var i = 0; i < 4; i++)
            {
                var a = new SceneObject("A" + i, scene).AddComponent<Animator>();
                a.Controller = AnimatorTests.Companion();
                animators.Add(a);
            }
        });
        var events = 0;
        var changes = 0;
        foreach (var a in animators)
        {
            a.AddEventHandler("Blink", () => events++);
            a.AnimationEventRaised += _ => events++;
            a.StateChanged += (_, _) => changes++;
        }

        host.RunFor(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            var a = animators[i % animators.Count];
            if (i % 90 == 0)
            {
                a.SetTrigger("Wave");
            }

            a.SetBool("Talk", i % 200 < 100);
            host.Engine.Frame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(events > 0);
        Assert.True(changes > 0);
    }
}
