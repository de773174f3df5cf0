/*
 * Checks the slide of a text indicator under simulated time: activating its object starts a
 * one-second rise to TargetY, after which the object deactivates itself with the panel back at its
 * start. Each test builds its own host and an inactive indicator, then drives it only through
 * SetActive and RunFor. The cases are a full run and a repeat, a second activation during the
 * slide, and a hide during the slide.
 */
using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Motion;

public class ComingSoonTextTests
{
    private static readonly Vector2 Start = new(40f, 120f);

    [Fact]
    public void IndicatorSlidesUpInOneSecondHidesItselfAndIsBackAtItsStart()
    {
        using var host = GameHost.Start();
        var indicator = BuildIndicator(host);
        indicator.text!.Content = "+10";

        indicator.SceneObject.SetActive(true);
        Assert.Equal(Start, indicator.originalPosition);

        host.RunFor(0.5);
        var y = indicator.panelRect!.AnchoredPosition.Y;
        // Halfway, the panel must be at least 50 units from both ends (above 170 at the lower
        // one), so a jump straight to either end fails.
        Assert.InRange(y, Start.Y + 50f, ComingSoonText.TargetY - 50f);
        Assert.Equal(Start.X, indicator.panelRect.AnchoredPosition.X);

        host.RunFor(0.45);
        Assert.True(indicator.SceneObject.ActiveSelf);
        Assert.InRange(indicator.panelRect.AnchoredPosition.Y, ComingSoonText.TargetY - 5f, ComingSoonText.TargetY);

        // The three runs add up to 0.5 + 0.45 + 0.05 = 1 second, so the slide ends inside this
        // last one.
        host.RunFor(0.05);
        Assert.False(indicator.SceneObject.ActiveSelf);
        Assert.Equal(Start, indicator.panelRect.AnchoredPosition);
        Assert.Equal("+10", indicator.text.Content);

        // The next showing runs the whole path again.
        indicator.SceneObject.SetActive(true);
        host.RunFor(0.5);
        Assert.Equal(y, indicator.panelRect.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void ShowingAgainWhileSlidingOnlyChangesTheText()
    {
        using var host = GameHost.Start();
        var indicator = BuildIndicator(host);
        indicator.text!.Content = "+10";
        indicator.SceneObject.SetActive(true);
        host.RunFor(0.5);

        indicator.text.Content = "+20";
        // The object is already active, so no second slide may start: the end still comes one
        // second after the first activation, not after this one.
        indicator.SceneObject.SetActive(true);

        Assert.Equal(Start, indicator.originalPosition);
        host.RunFor(0.5);
        Assert.False(indicator.SceneObject.ActiveSelf);
        Assert.Equal(Start, indicator.panelRect!.AnchoredPosition);
        Assert.Equal("+20", indicator.text.Content);
    }

    [Fact]
    public void IndicatorHiddenMidSlideStartsFromItsRealPlaceWhenShownAgain()
    {
        using var host = GameHost.Start();
        var indicator = BuildIndicator(host);
        indicator.SceneObject.SetActive(true);
        host.RunFor(0.5);

        indicator.SceneObject.SetActive(false);
        indicator.SceneObject.SetActive(true);

        // Had the new showing taken the half-risen place as its start, this would differ from
        // Start and the panel would later come to rest too high.
        Assert.Equal(Start, indicator.originalPosition);
        host.RunFor(1);
        Assert.False(indicator.SceneObject.ActiveSelf);
        Assert.Equal(Start, indicator.panelRect!.AnchoredPosition);
    }

    private static ComingSoonText BuildIndicator(HeadlessHost host)
    {
        var o = new SceneObject("CoinIndicator", host.Get("Canvas"));
        // Inactive while the component is added and its fields are filled, so a showing begins
        // only when a test calls SetActive(true).
        o.SetActive(false);
        var rect = o.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), Start, new Vector2(200f, 80f));
        var indicator = o.AddComponent<ComingSoonText>();
        indicator.panelRect = rect;
        indicator.text = new SceneObject("Text", o).AddComponent<Text>();
        return indicator;
    }
}
