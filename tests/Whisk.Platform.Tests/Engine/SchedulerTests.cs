/*
 * Checks when delayed calls and coroutines run relative to frames, time scale and the life of the
 * component that owns them. Build makes a host with a fixed frame length and one Probe as owner;
 * tests schedule work on the probe, advance virtual time with Step or RunFor, and compare the
 * frame, time or order in which it ran. Since frames have a set length, expected results can be
 * worked out by hand.
 */
using System.Collections;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Engine;

public class SchedulerTests
{
    /// <summary>
    /// The scene builder runs during LoadScene, so probe is assigned before the tuple is returned.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Build(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        Probe probe = null!;
        host.LoadScene("T", scene => probe = new SceneObject("Owner", scene).AddComponent<Probe>());
        return (host, probe);
    }

    /// <summary>
    /// With frames of 0.3 and a delay of 1.0, three frames reach 0.9 and the fourth 1.2, so it
    /// fires on frame 4. Rows such as 270 frames of 1/60 for 4.5 land right on the due time, where
    /// rounding must not cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.0f, 10)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.25f, 1.0f, 4)]
    [InlineData(0.3f, 1.0f, 4)]
    [InlineData(1f / 60f, 4.5f, 270)]
    public void DelayedCallFiresOnFirstFrameAtOrPastItsTime(float frame, float delay, int expectedFrame)
    {
        var (host, probe) = Build(frame);
        long firedAt = -1;
        var start = host.Time.FrameCount;
        probe.Invoke(() => firedAt = host.Time.FrameCount - start, delay);
        // The extra second lets a call that comes too late still fire and show its wrong frame
        // number.
        host.RunFor(delay + 1);
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void DelayedCallSurvivesHidingButEndsWithItsOwner()
    {
        var (host, probe) = Build();
        var fired = 0;
        probe.Invoke(() => fired++, 0.5f);
        probe.SceneObject.SetActive(false);
        host.RunFor(1);
        Assert.Equal(1, fired);

        probe.SceneObject.SetActive(true);
        probe.Invoke(() => fired++, 0.5f);
        var repeat = probe.InvokeRepeating(() => fired += 10, 0.5f, 0.1f);
        probe.SceneObject.Destroy();
        host.RunFor(1);
        // Both calls were due at 0.5 but their owner was destroyed first. A leaked single call
        // would add 1, a leaked repeat 10 at a time.
        Assert.Equal(1, fired);
        Assert.False(repeat.IsPending);
    }

    [Fact]
    public void RepeatingCallKeepsItsCadenceAndCancelsByDelegate()
    {
        var (host, probe) = Build();
        var times = new List<double>();
        void Tick() => times.Add(Math.Round(host.Time.Time, 3));
        probe.InvokeRepeating(Tick, 1f, 1f);
        // The extra 0.05 keeps the third tick, due at 3, clear of the edge of the run; the fourth
        // is not due until 4.
        host.RunFor(3.05);
        Assert.Equal([1.0, 2.0, 3.0], times);
        Assert.True(probe.IsInvoking(Tick));

        // This makes a new delegate, so the match must be by equality of method and target rather
        // than by reference.
        probe.CancelInvoke(Tick);
        Assert.False(probe.IsInvoking());
        host.RunFor(2);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void CallsDueInTheSameFrameFireInTimeOrderAndZeroDelayFromACallbackWaitsAFrame()
    {
        var (host, probe) = Build(frame: 1f);
        var order = new List<string>();
        // Scheduled first but due second. One frame lasts a full second, so both calls fall due
        // together and must be sorted by due time, 0.2 before 0.7.
        probe.Invoke(() => order.Add("late"), 0.7f);
        probe.Invoke(() =>
        {
            order.Add("early");
            probe.Invoke(() => order.Add("chained"), 0f);
        }, 0.2f);
        host.Step();
        Assert.Equal(["early", "late"], order);
        host.Step();
        Assert.Equal(["early", "late", "chained"], order);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledWaitsWhileUnscaledOnesRun()
    {
        var (host, probe) = Build();
        var log = new List<string>();
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            log.Add("scaled");
        }

        IEnumerator Unscaled()
        {
            yield return new WaitForSecondsRealtime(1f);
            log.Add("unscaled");
        }

        probe.StartCoroutine(Scaled());
        probe.StartCoroutine(Unscaled());
        probe.Invoke(() => log.Add("invoke"), 1f);
        probe.InvokeRealtime(() => log.Add("invoke-real"), 1f);
        host.Time.TimeScale = 0f;
        host.RunFor(5);
        // RunFor still advances five seconds of real time while scaled time stands still. The
        // realtime call comes before the coroutine although it was scheduled after it.
        Assert.Equal(["invoke-real", "unscaled"], log);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(5.0, host.Time.RealtimeSinceStartup, 3);

        host.Time.TimeScale = 1f;
        // Scaled time has not moved yet, so the one-second waits still have their full length to
        // run.
        host.RunFor(1);
        Assert.Equal(["invoke-real", "unscaled", "invoke", "scaled"], log);
    }

    [Fact]
    public void CoroutineRunsToFirstYieldAtOnceAndSupportsEveryWait()
    {
        var (host, probe) = Build();
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }

        IEnumerator Routine()
        {
            log.Add("start@" + host.Time.FrameCount);
            yield return null;
            log.Add("next@" + host.Time.FrameCount);
            yield return new WaitUntil(() => gate);
            log.Add("gate@" + host.Time.FrameCount);
            yield return Inner();
            log.Add("after-inner@" + host.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + host.Time.FrameCount);
        }

        var f0 = host.Time.FrameCount;
        // StartCoroutine runs the body up to its first yield before returning, so "start" is
        // logged without a step.
        var co = probe.StartCoroutine(Routine());
        Assert.Equal(["start@" + f0], log);
        host.Step();
        host.Step();
        gate = true;
        host.Step();
        host.Step();
        host.Step();
        // The gate opens before the third step, so the wait ends at f0+3 and Inner starts in that
        // same frame. Inner's null yield costs one frame; at f0+4 it finishes, the outer routine
        // goes on at once, and the end-of-frame wait is met within that frame.
        Assert.Equal(
            ["start@" + f0, "next@" + (f0 + 1), "gate@" + (f0 + 3), "inner", "inner-done", "after-inner@" + (f0 + 4), "eof@" + (f0 + 4)],
            log);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void StoppedOrThrowingCoroutinesEndWithoutHurtingOthers()
    {
        var (host, probe) = Build();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        var forever = probe.StartCoroutine(Forever());
        probe.StartCoroutine(Throws());
        host.RunFor(0.5);
        // The exception is reported once and ends its own routine, while Forever keeps ticking
        // until it is stopped.
        Assert.Single(host.Exceptions);
        probe.StopCoroutine(forever);
        var seen = ticks;
        host.RunFor(0.5);
        Assert.Equal(seen, ticks);
        Assert.Equal(0, host.Engine.Scheduler.RunningCoroutineCount);
    }
}
