using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>A 400×400 view centred on (540, 960) holding 400×1000 of content pinned to its top.</summary>
    private static UiScene View(out ScrollRect scroll, out RectTransform content, List<string>? clicks = null)
    {
        ScrollRect s0 = null!;
        RectTransform c0 = null!;
        var ui = new UiScene(s =>
        {
            var view = UiScene.Box(s.Canvas, "View", new Vector2(540f, 960f), new Vector2(400f, 400f));
            s0 = view.AddComponent<ScrollRect>();
            var c = new SceneObject("Content", view);
            c0 = c.GetRectTransform();
            c0.AnchorMin = new Vector2(0f, 1f);
            c0.AnchorMax = new Vector2(1f, 1f);
            c0.Pivot = new Vector2(0.5f, 1f);
            c0.SizeDelta = new Vector2(0f, 1000f);
            UiScene.Button(c, "Row", new Vector2(200f, 900f), new Vector2(400f, 100f), clicks);
            s0.Content = c0;
        });
        (scroll, content) = (s0, c0);
        return ui;
    }

    [Fact]
    public void NormalisedPositionMovesTheContentAndClamps()
    {
        using var ui = View(out var scroll, out var content);
        var events = new List<Vector2>();
        scroll.OnValueChanged.AddListener(events.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.NotNull(scroll.Viewport!.GetComponent<RectMask2D>());

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(760f, content.WorldRect.YMin, 3);
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);

        scroll.NormalizedPosition = new Vector2(0f, 7f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal([0f, 0.5f, 1f], events.Select(e => e.Y));
    }

    [Fact]
    public void WheelAndDragScrollWithinTheLimits()
    {
        using var ui = View(out var scroll, out var content);

        // Rolling towards the player looks further down: the content goes up.
        ui.Host.Scroll("Canvas/View", -1f);
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 3);

        ui.Host.Scroll("Canvas/View", 5f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        ui.Host.PointerAt(PointerEventKind.Down, UiScene.Screen(540f, 900f));
        ui.Host.PointerAt(PointerEventKind.Move, UiScene.Screen(540f, 1000f));
        Assert.True(scroll.IsDragging);
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        ui.Host.PointerAt(PointerEventKind.Move, UiScene.Screen(540f, 3000f));
        ui.Host.PointerAt(PointerEventKind.Up, UiScene.Screen(540f, 3000f));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.False(scroll.IsDragging);

        // Switched off, the view ignores the player but still obeys code.
        scroll.Enabled = false;
        ui.Host.Scroll("Canvas/View", 1f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingFromAButtonScrollsInsteadOfClicking()
    {
        var clicks = new List<string>();
        using var ui = View(out _, out var content, clicks);

        ui.Host.Click("Canvas/View/Content/Row");
        Assert.Equal(["Row"], clicks);

        var row = ui.Host.CentreOf("Canvas/View/Content/Row");
        ui.Host.PointerAt(PointerEventKind.Down, row);
        ui.Host.PointerAt(PointerEventKind.Move, row - new Vector2(0f, 50f));
        ui.Host.PointerAt(PointerEventKind.Up, row - new Vector2(0f, 50f));

        Assert.Equal(["Row"], clicks);
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ContentThatShrinksIsPulledBackInsideTheView()
    {
        using var ui = View(out var scroll, out var content);
        scroll.VerticalNormalizedPosition = 0f;

        content.SizeDelta = new Vector2(0f, 500f);
        ui.Host.Step();

        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
