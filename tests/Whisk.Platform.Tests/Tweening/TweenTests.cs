using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Tweening;

namespace Whisk.Platform.Tests.Tweening;

public class TweenTests
{
    private static (HeadlessHost Host, SceneObject Obj) Build(float frame = 0.25f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        SceneObject obj = null!;
        host.LoadScene("T", scene => obj = new SceneObject("A", scene));
        return (host, obj);
    }

    [Theory]
    [InlineData(null, 75f)]
    [InlineData(Ease.OutQuad, 75f)]
    [InlineData(Ease.Linear, 50f)]
    [InlineData(Ease.InQuad, 25f)]
    [InlineData(Ease.InOutQuad, 50f)]
    [InlineData(Ease.OutCubic, 87.5f)]
    public void ValueAtHalfTimeFollowsTheEase(Ease? ease, float expected)
    {
        var (host, obj) = Build();
        var tween = obj.TweenLocalMoveX(100f, 1f);
        if (ease is { } e)
        {
            tween.SetEase(e);
        }

        host.RunFor(0.5);
        Assert.Equal(expected, obj.LocalPosition.X, 3);
    }

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void FinalFrameWritesExactlyTheEndValueAndCompletesOnce(Ease ease)
    {
        var (host, obj) = Build(1f / 60f);
        obj.LocalPosition = new Vector3(0.1f, 0.3f, -7.7f);
        var end = new Vector3(0.7f, -1.3f, 3.3f);
        var completions = 0;
        var tween = obj.TweenLocalMove(end, 0.7f).SetEase(ease).OnComplete(() => completions++);

        host.RunFor(2);

        Assert.Equal(end, obj.LocalPosition);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.False(host.Engine.Tweens.IsTweening(obj));
    }

    [Fact]
    public void StartValueIsReadWhenTheTweenIsCreated()
    {
        var (host, obj) = Build();
        obj.LocalScale = new Vector3(2f);
        obj.TweenScale(4f, 1f).SetEase(Ease.Linear);
        obj.LocalScale = new Vector3(100f);

        host.Step();

        Assert.Equal(new Vector3(2.5f), obj.LocalScale);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 4, 1.21875f, 0.75f)]
    [InlineData(LoopType.Yoyo, 3, 1.21875f, 1.25f)]
    [InlineData(LoopType.Yoyo, 200, 1.21875f, 0.75f)]
    [InlineData(LoopType.Restart, 3, 0.96875f, 1.25f)]
    public void LoopsPlayTheirLegsAndEndWhereTheLastLegEnds(LoopType type, int legs, float quarterIntoSecondLeg, float final)
    {
        var (host, obj) = Build(0.125f);
        obj.LocalScale = new Vector3(0.75f);
        var completions = 0;
        var steps = 0;
        var tween = obj.TweenScale(1.25f, 0.5f).SetLoops(legs, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        host.RunFor(0.625);
        Assert.Equal(quarterIntoSecondLeg, obj.LocalScale.X, 5);

        host.RunFor((legs * 0.5) + 1);
        Assert.Equal(new Vector3(final), obj.LocalScale);
        Assert.Equal(legs, tween.CompletedLoops);
        Assert.Equal(legs - 1, steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void InfiniteLoopsRunUntilCompletedByHand()
    {
        var (host, obj) = Build(0.1f);
        obj.LocalScale = new Vector3(0.75f);
        var completions = 0;
        var tween = obj.TweenScale(1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        host.RunFor(100.05);

        Assert.True(tween.IsPlaying);
        Assert.Equal(200, tween.CompletedLoops);
        Assert.InRange(obj.LocalScale.X, 0.75f, 1.25f);
        Assert.Equal(0, completions);

        // The 201st leg runs forwards, so completing it lands on the end value.
        tween.Complete();
        Assert.Equal(new Vector3(1.25f), obj.LocalScale);
        Assert.Equal(1, completions);
        host.RunFor(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void SnappingWritesOnlyWholeNumbers()
    {
        var (host, obj) = Build();
        var written = new List<float>();
        var value = 0f;
        host.Engine.Tweens.To(obj, () => value, v => written.Add(value = v), 2f, 1f).SetEase(Ease.Linear).SetSnapping(true);

        host.RunFor(2);

        // Linear steps 0.5, 1, 1.5, 2, with halves rounded away from zero.
        Assert.Equal([1f, 1f, 2f, 2f], written);
    }

    [Fact]
    public void SnappingRoundsEachComponentOfAVector()
    {
        var (host, obj) = Build();
        obj.TweenLocalMove(new Vector3(10f, -10f, 3f), 1f).SetEase(Ease.Linear).SetSnapping(true);

        host.Step();

        Assert.Equal(new Vector3(3f, -3f, 1f), obj.LocalPosition);
    }

    [Fact]
    public void DelayHoldsTheStartValueThenPlaysTheFullDuration()
    {
        var (host, obj) = Build();
        var tween = obj.TweenLocalMoveY(100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.RunFor(0.5);
        Assert.Equal(0f, obj.LocalPosition.Y);
        Assert.True(tween.IsPlaying);

        host.RunFor(0.5);
        Assert.Equal(50f, obj.LocalPosition.Y, 4);

        host.RunFor(0.5);
        Assert.Equal(100f, obj.LocalPosition.Y);
        Assert.False(tween.IsActive);
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
    }

    [Fact]
    public void SingleAxisMovesLeaveTheOtherAxesToOthers()
    {
        var (host, obj) = Build();
        obj.LocalPosition = new Vector3(1f, 2f, 3f);
        obj.TweenLocalMoveX(10f, 1f);
        obj.TweenLocalMoveY(-10f, 0.5f);

        host.RunFor(1);

        Assert.Equal(new Vector3(10f, -10f, 3f), obj.LocalPosition);
    }

    [Fact]
    public void ZeroDurationTweenLandsOnTheEndInItsFirstFrame()
    {
        var (host, obj) = Build();
        var completions = 0;
        obj.TweenScale(3f, 0f).SetLoops(5, LoopType.Yoyo).OnComplete(() => completions++);

        host.Step();

        Assert.Equal(new Vector3(3f), obj.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ASetterThatThrowsStopsItsTweenAndIsReported()
    {
        var (host, obj) = Build();
        var calls = 0;
        var tween = host.Engine.Tweens.To(obj, () => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("broken setter");
        }, 1f, 1f);

        host.RunFor(1);

        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Contains(host.Exceptions, e => e.Error.Message == "broken setter");
    }

    [Fact]
    public void InvalidArgumentsAreRejected()
    {
        var (_, obj) = Build();
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.TweenScale(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.TweenScale(1f, float.NaN));
        var tween = obj.TweenScale(1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));
    }
}
