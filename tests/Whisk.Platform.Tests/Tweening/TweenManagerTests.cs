using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Tests.Engine;
using Whisk.Platform.Tweening;

namespace Whisk.Platform.Tests.Tweening;

public class TweenManagerTests
{
    private static (HeadlessHost Host, SceneObject A, SceneObject B) Build()
    {
        var host = new HeadlessHost(frameSeconds: 0.25f);
        SceneObject a = null!, b = null!;
        host.LoadScene("T", scene =>
        {
            a = new SceneObject("A", scene);
            b = new SceneObject("B", scene);
        });
        return (host, a, b);
    }

    [Fact]
    public void PauseResumeAndKillActOnTheTargetsTweensOnly()
    {
        var (host, a, b) = Build();
        var tweens = host.Engine.Tweens;
        var aDone = 0;
        var bDone = 0;
        a.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        b.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);

        Assert.Equal(1, tweens.Pause(a));
        host.Step();
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(25f, b.LocalPosition.X);
        Assert.True(tweens.IsTweening(a));
        Assert.False(tweens.IsTweening(a, playingOnly: true));

        Assert.Equal(1, tweens.Play(a));
        host.Step();
        Assert.Equal(25f, a.LocalPosition.X);

        Assert.Equal(1, tweens.Kill(a));
        host.RunFor(2);
        Assert.Equal(25f, a.LocalPosition.X);
        Assert.Equal(0, aDone);
        Assert.False(tweens.IsTweening(a));
        Assert.Equal(1, bDone);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsCompletion()
    {
        var (host, a, _) = Build();
        var done = 0;
        a.TweenScale(2f, 1f).OnComplete(() => done++);
        a.TweenLocalMoveY(5f, 1f).SetLoops(4, LoopType.Yoyo);
        host.Step();

        Assert.Equal(2, a.KillTweens(complete: true));

        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(0f, a.LocalPosition.Y);
        Assert.Equal(1, done);
        host.RunFor(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TweenHandlesPauseAndKillThemselves()
    {
        var (host, a, _) = Build();
        var done = 0;
        var tween = a.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        tween.Pause();
        host.Step();
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        host.Step();
        tween.Kill();
        host.RunFor(1);
        Assert.Equal(25f, a.LocalPosition.X);
        Assert.Equal(0, done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void IdIsMatchedLikeATarget()
    {
        var (host, a, b) = Build();
        a.TweenScale(2f, 1f).SetId("pulse");
        b.TweenScale(2f, 1f).SetId("pulse");
        a.TweenLocalMoveX(1f, 1f);

        Assert.Equal(2, host.Engine.Tweens.Kill("pulse"));
        Assert.True(host.Engine.Tweens.IsTweening(a));
        Assert.False(host.Engine.Tweens.IsTweening("pulse"));
    }

    [Fact]
    public void ZeroTimeScaleStopsScaledTweensButNotUnscaledOnes()
    {
        var (host, a, b) = Build();
        a.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear);
        b.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.Engine.Time.TimeScale = 0f;

        host.RunFor(0.5);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(50f, b.LocalPosition.X);

        host.Engine.Time.TimeScale = 2f;
        host.Step();
        Assert.Equal(50f, a.LocalPosition.X);
        Assert.Equal(75f, b.LocalPosition.X);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensWithoutCompletion()
    {
        var (host, a, b) = Build();
        var probe = b.AddComponent<Probe>();
        var done = 0;
        var onObject = a.TweenScale(2f, 1f).OnComplete(() => done++);
        var onComponent = host.Engine.Tweens.To(probe, () => 0f, _ => { }, 1f, 1f).OnComplete(() => done++);
        host.Step();

        a.Destroy();
        probe.Destroy();
        host.RunFor(2);

        Assert.False(onObject.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenMadeBeforeThePassRunsInItButOneMadeDuringItWaitsAFrame()
    {
        var (host, a, b) = Build();
        a.TweenLocalMoveX(100f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => b.TweenLocalMoveX(100f, 1f).SetEase(Ease.Linear));

        host.Step();
        Assert.Equal(100f, a.LocalPosition.X);
        Assert.Equal(0f, b.LocalPosition.X);
        Assert.True(host.Engine.Tweens.IsTweening(b));

        host.Step();
        Assert.Equal(25f, b.LocalPosition.X);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        SceneObject a = null!;
        host.LoadScene("T", scene => a = new SceneObject("A", scene));
        var updates = 0;
        var fill = 0f;
        a.TweenScale(1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => updates++);
        a.TweenLocalMoveY(3f, 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
        host.Engine.Tweens.To(a, () => fill, v => fill = v, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetSnapping(true);
        host.RunFor(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            host.Engine.Frame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(updates > 600);
    }
}
