using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class RectTransformTests
{
    /// <summary>Builds Canvas/Parent at (100, 200) sized 400×300 (pivot at its bottom-left) and a child under it.</summary>
    private static UiScene Build(out RectTransform parent, out RectTransform child)
    {
        RectTransform p = null!, c = null!;
        var ui = new UiScene(s =>
        {
            var o = new SceneObject("Parent", s.Canvas);
            p = o.GetRectTransform();
            p.Place(Vector2.Zero, new Vector2(100f, 200f), new Vector2(400f, 300f));
            c = new SceneObject("Child", o).GetRectTransform();
        });
        (parent, child) = (p, c);
        return ui;
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in canvas space
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 50f), Vector2.Zero, new Rect(250f, 325f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20f, -40f), Vector2.Zero, new Rect(110f, 220f, 380f, 260f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(50f, 60f), new(10f, -20f), new Rect(110f, 420f, 50f, 60f) },
        { new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(80f, 0f), new(-5f, 0f), new Rect(415f, 200f, 80f, 300f) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0f), new(0f, 40f), new(0f, 10f), new Rect(200f, 360f, 200f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectFollowsAnchorsPivotSizeAndPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        using var ui = Build(out _, out var child);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = position;

        Assert.Equal(expected, child.Rect);
        Assert.Equal(expected, child.WorldRect);
    }

    [Theory]
    [InlineData(1f, 0.5f, 275f, 337.5f, 50f, 25f)]
    [InlineData(2f, 1f, 400f, 450f, 200f, 100f)]
    [InlineData(2f, 0.5f, 450f, 475f, 100f, 50f)]
    public void WorldRectScalesAboutEachPivotUpTheHierarchy(float parentScale, float childScale, float x, float y, float w, float h)
    {
        using var ui = Build(out var parent, out var child);
        child.SizeDelta = new Vector2(100f, 50f);
        parent.SceneObject.LocalScale = new Vector3(parentScale, parentScale, 1f);
        child.SceneObject.LocalScale = new Vector3(childScale, childScale, 1f);

        Assert.Equal(new Rect(x, y, w, h), child.WorldRect);

        // Scale never feeds back into layout.
        Assert.Equal(new Rect(250f, 325f, 100f, 50f), child.Rect);

        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector2(x, y), corners[0]);
        Assert.Equal(new Vector2(x, y + h), corners[1]);
        Assert.Equal(new Vector2(x + w, y + h), corners[2]);
        Assert.Equal(new Vector2(x + w, y), corners[3]);
    }

    [Fact]
    public void AnchoredPositionIsTheLocalPositionWithYUp()
    {
        using var ui = Build(out _, out var child);
        child.SizeDelta = new Vector2(100f, 50f);
        child.SceneObject.LocalPosition = new Vector3(0f, 100f, 7f);

        Assert.Equal(new Vector2(0f, 100f), child.AnchoredPosition);
        Assert.Equal(425f, child.Rect.YMin);

        child.AnchoredPosition = new Vector2(-50f, 0f);
        Assert.Equal(new Vector3(-50f, 0f, 7f), child.SceneObject.LocalPosition);

        // The renderer's space has its origin at the top-left with y down.
        Assert.Equal(new Rect(200f, 1920f - 375f, 100f, 50f), child.ScreenRect);
    }

    [Fact]
    public void ConvenienceSettersProduceTheRectTheyDescribe()
    {
        using var ui = Build(out _, out var child);

        child.Stretch(left: 10f, right: 20f, top: 30f, bottom: 40f);
        Assert.Equal(new Rect(110f, 240f, 370f, 230f), child.Rect);

        child.SetSize(100f, 60f);
        Assert.Equal(new Vector2(100f, 60f), child.Rect.Size);

        child.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 100f));
        Assert.Equal(new Rect(200f, 380f, 200f, 100f), child.Rect);
    }

    [Fact]
    public void RootCanvasCoversTheReferenceCanvasWhateverItsAnchors()
    {
        using var ui = new UiScene();
        var rt = ui.Canvas.GetRectTransform();
        rt.SizeDelta = new Vector2(5f, 5f);
        rt.AnchoredPosition = new Vector2(300f, 300f);

        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), rt.Rect);
    }
}
