using Whisk.Platform.Animation;

namespace Whisk.Platform.Tests.Animation;

public class AnimationEventTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    [InlineData(0.7f)]
    public void OneShotEventsFireOnceEachFromEntryToEnd(float frame)
    {
        var (host, animator) = AnimatorTests.Build(frame: frame);
        var raised = new List<string>();
        animator.AnimationEventRaised += name =>
        {
            if (name.StartsWith("Wave", StringComparison.Ordinal))
            {
                raised.Add(name);
            }
        };

        animator.SetTrigger("Wave");
        host.Step();
        Assert.Equal("WaveStart", raised[0]);

        host.RunFor(3);
        Assert.Equal(["WaveStart", "WaveMid", "WaveEnd"], raised);
    }

    [Fact]
    public void LoopingEventsFireOncePerCycleIncludingAtEntry()
    {
        var (host, animator) = AnimatorTests.Build(frame: 0.1f);
        var breaths = new List<double>();
        var blinks = 0;
        animator.AddEventHandler("Breathe", () => breaths.Add(Math.Round(host.Time.Time, 2)));
        animator.AddEventHandler("Blink", () => blinks++);

        // Idle is 2 s long: Breathe at 0 s, 2 s, 4 s, Blink at 1 s and 3 s.
        host.RunFor(4.5);

        Assert.Equal([0.1, 2.0, 4.0], breaths);
        Assert.Equal(2, blinks);
    }

    [Fact]
    public void RemovedHandlerIsNotCalledAndAThrowingOneDoesNotStopPlayback()
    {
        var (host, animator) = AnimatorTests.Build();
        var calls = 0;
        void Count() => calls++;
        animator.AddEventHandler("WaveMid", () => throw new InvalidOperationException("bad handler"));
        animator.AddEventHandler("WaveEnd", Count);
        animator.AddEventHandler("WaveStart", Count);
        animator.RemoveEventHandler("WaveStart", Count);

        animator.SetTrigger("Wave");
        host.RunFor(2);

        Assert.Equal(1, calls);
        Assert.Contains(host.Exceptions, e => e.Error.Message == "bad handler");
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void HandlerThatChangesStateEndsTheOldStatesEvents()
    {
        var (host, animator) = AnimatorTests.Build(frame: 0.7f);
        var raised = new List<string>();
        animator.AnimationEventRaised += raised.Add;
        animator.AddEventHandler("WaveStart", () => animator.Play("Dance"));

        animator.SetTrigger("Wave");
        host.Step();

        Assert.Equal(["WaveStart"], raised);
        Assert.Equal("Dance", animator.CurrentStateName);
    }
}
