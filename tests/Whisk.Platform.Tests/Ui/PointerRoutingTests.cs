using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class PointerRoutingTests
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Size = new(300f, 200f);

    /// <summary>Records presses, releases and clicks on its object.</summary>
    private sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    [Fact]
    public void TopmostElementTakesTheClick()
    {
        var clicks = new List<string>();
        using var ui = new UiScene(s =>
        {
            UiScene.Button(s.Canvas, "Under", Centre, Size, clicks);
            UiScene.Button(s.Canvas, "Over", Centre, Size, clicks);

            // Created later but sorted below: must not win.
            var back = new SceneObject("Back", s.Scene);
            back.AddComponent<Canvas>().SortOrder = -1;
            UiScene.Button(back, "Behind", Centre, Size, clicks);
        });

        ui.Host.Click("Canvas/Under");
        Assert.Equal(["Over"], clicks);

        ui.Host.Get("Canvas/Over").SetActive(false);
        ui.Host.Click("Canvas/Under");
        Assert.Equal(["Over", "Under"], clicks);

        ui.Host.Get("Back").GetComponent<Canvas>()!.SortOrder = 5;
        ui.Host.Click("Canvas/Under");
        Assert.Equal(["Over", "Under", "Behind"], clicks);
    }

    [Theory]
    [InlineData(false, 1f, "Under")]
    [InlineData(true, 0f, "")]
    [InlineData(false, 0f, "Under")]
    public void CanvasGroupDecidesWhetherTheLayerAboveCatchesThePointer(bool blocksRaycasts, float alpha, string expected)
    {
        var clicks = new List<string>();
        using var ui = new UiScene(s =>
        {
            UiScene.Button(s.Canvas, "Under", Centre, Size, clicks);
            var overlay = UiScene.Box(s.Canvas, "Overlay", Centre, Size);
            var group = overlay.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = blocksRaycasts;
            group.Alpha = alpha;
        });

        ui.Host.Click("Canvas/Under");

        // A panel faded to nothing still blocks; only switching off BlocksRaycasts lets the press through.
        Assert.Equal(expected, string.Join(",", clicks));
        Assert.True(ui.Ui.LastPointerOverUi);
    }

    [Fact]
    public void NonInteractableButtonSwallowsThePressAndDoesNotFire()
    {
        var clicks = new List<string>();
        Button over = null!;
        using var ui = new UiScene(s =>
        {
            UiScene.Button(s.Canvas, "Under", Centre, Size, clicks);
            over = UiScene.Button(s.Canvas, "Over", Centre, Size, clicks);
            over.Interactable = false;
        });

        ui.Host.Click("Canvas/Over");

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, over.CurrentState);
    }

    [Fact]
    public void NonInteractableGroupDisablesTheButtonsBelowIt()
    {
        var clicks = new List<string>();
        CanvasGroup group = null!;
        Button button = null!;
        using var ui = new UiScene(s =>
        {
            var panel = UiScene.Element(s.Canvas, "Panel", Centre, new Vector2(800f, 800f));
            group = panel.AddComponent<CanvasGroup>();
            var inner = UiScene.Element(panel, "Inner", new Vector2(400f, 400f), new Vector2(800f, 800f));
            inner.AddComponent<CanvasGroup>();
            button = UiScene.Button(inner, "Button", new Vector2(400f, 400f), Size, clicks);
        });

        group.Interactable = false;
        ui.Host.Click("Canvas/Panel/Inner/Button");
        Assert.Empty(clicks);
        Assert.False(button.IsInteractableInHierarchy);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        group.Interactable = true;
        ui.Host.Click("Canvas/Panel/Inner/Button");
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameElementAndReleaseGoesToThePressedOne()
    {
        var clicks = new List<string>();
        PressProbe probe = null!;
        using var ui = new UiScene(s =>
        {
            UiScene.Button(s.Canvas, "Left", new Vector2(300f, 960f), Size, clicks);
            UiScene.Button(s.Canvas, "Right", new Vector2(780f, 960f), Size, clicks);
            probe = UiScene.Box(s.Canvas, "Hold", new Vector2(540f, 400f), Size).AddComponent<PressProbe>();
        });

        ui.Host.PointerDown("Canvas/Left");
        ui.Host.PointerUp("Canvas/Right");
        Assert.Empty(clicks);

        ui.Host.PointerDown("Canvas/Hold");
        Assert.Equal(["down"], probe.Events);
        ui.Host.PointerUp("Canvas/Right");
        Assert.Equal(["down", "up"], probe.Events);

        ui.Host.PointerDown("Canvas/Hold");
        ui.Host.PointerUp("Canvas/Hold");
        Assert.Equal(["down", "up", "down", "up", "click"], probe.Events);
    }

    [Fact]
    public void PressOnALabelReachesTheButtonItBelongsTo()
    {
        var clicks = new List<string>();
        using var ui = new UiScene(s =>
        {
            var button = UiScene.Button(s.Canvas, "Button", Centre, Size, clicks);
            var label = new SceneObject("Label", button.SceneObject);
            label.GetRectTransform().Stretch();
            label.AddComponent<Text>().Content = "OK";
            var icon = UiScene.Box(button.SceneObject, "Icon", new Vector2(150f, 100f), new Vector2(50f, 50f));
            _ = icon;
        });

        ui.Host.Click("Canvas/Button/Label");
        ui.Host.Click("Canvas/Button/Icon");

        Assert.Equal(["Button", "Button"], clicks);
    }

    [Fact]
    public void PointerMissingEveryElementGoesToTheWorld()
    {
        var world = new List<(PointerEventKind Kind, Vector2 Position)>();
        using var ui = new UiScene(s => UiScene.Box(s.Canvas, "Panel", Centre, Size));
        ui.Ui.WorldPointer += (kind, position) => world.Add((kind, position));

        var empty = UiScene.Screen(100f, 100f);
        ui.Host.PointerAt(PointerEventKind.Down, empty);
        ui.Host.PointerAt(PointerEventKind.Up, empty);
        Assert.Equal([(PointerEventKind.Down, empty), (PointerEventKind.Up, empty)], world);
        Assert.False(ui.Ui.LastPointerOverUi);
        Assert.False(ui.Ui.IsPointerOverUi(empty));

        // A plain panel has no handler but still keeps the press from the world.
        ui.Host.Click("Canvas/Panel");
        Assert.Equal(2, world.Count);
        Assert.True(ui.Ui.LastPointerOverUi);
        Assert.True(ui.Ui.IsPointerOverUi(UiScene.Screen(540f, 960f)));
    }

    [Fact]
    public void MaskedPartsOfAChildCannotBeHit()
    {
        var clicks = new List<string>();
        using var ui = new UiScene(s =>
        {
            var viewport = UiScene.Box(s.Canvas, "Viewport", Centre, new Vector2(400f, 400f));
            viewport.AddComponent<RectMask2D>();

            // Half of the button sticks out above the viewport.
            UiScene.Button(viewport, "Button", new Vector2(200f, 400f), new Vector2(200f, 200f), clicks);
        });

        ui.Host.PointerAt(PointerEventKind.Down, UiScene.Screen(540f, 1200f));
        ui.Host.PointerAt(PointerEventKind.Up, UiScene.Screen(540f, 1200f));
        Assert.Empty(clicks);

        ui.Host.PointerAt(PointerEventKind.Down, UiScene.Screen(540f, 1130f));
        ui.Host.PointerAt(PointerEventKind.Up, UiScene.Screen(540f, 1130f));
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void ThrowingListenerIsReportedAndTheOthersStillRun()
    {
        var calls = new List<int>();
        using var ui = new UiScene(s =>
        {
            var button = UiScene.Button(s.Canvas, "Button", Centre, Size);
            button.OnClick.AddListener(() => calls.Add(1));
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => calls.Add(3));
        });

        ui.Host.Click("Canvas/Button");

        Assert.Equal([1, 3], calls);
        var failure = Assert.Single(ui.Host.Exceptions);
        Assert.Equal("boom", failure.Error.Message);
        Assert.IsType<Button>(failure.Source);
    }

    [Fact]
    public void ButtonStateFollowsThePointer()
    {
        Button button = null!;
        using var ui = new UiScene(s => button = UiScene.Button(s.Canvas, "Button", Centre, Size));

        ui.Host.PointerDown("Canvas/Button");
        Assert.Equal(SelectionState.Pressed, button.CurrentState);

        ui.Host.PointerAt(PointerEventKind.Move, UiScene.Screen(10f, 10f));
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        ui.Host.PointerUp("Canvas/Button");
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(ColorBlock.Default.HighlightedColor, button.TargetGraphic!.DrawColor);
    }
}
