using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void AnchoredPositionAndFillReachTheirEndsAndDieWithTheirComponent()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        RectTransform rect = null!;
        Image image = null!;
        host.LoadScene("T", scene =>
        {
            var panel = new SceneObject("Panel", scene);
            rect = panel.AddComponent<RectTransform>();
            image = panel.AddComponent<Image>();
        });
        rect.AnchoredPosition = new Vector2(0f, -400f);
        image.FillAmount = 0f;

        rect.TweenAnchorPos(new Vector2(0f, 120f), 0.5f);
        var fill = image.TweenFill(1f, 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0.25f, image.FillAmount, 4);

        host.RunFor(0.25);
        Assert.Equal(new Vector2(0f, 120f), rect.AnchoredPosition);

        image.Destroy();
        host.RunFor(1);
        Assert.False(fill.IsActive);

        // Destruction lands at the end of the next frame, after that frame's tween pass.
        Assert.Equal(0.75f, image.FillAmount, 4);
    }
}
