using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void IdleFramesAndTheDrawListAllocateNothing()
    {
        using var ui = new UiScene(s =>
        {
            var list = new SceneObject("List", s.Canvas);
            list.GetRectTransform().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(600f, 10f));
            list.AddComponent<VerticalLayoutGroup>().Spacing = 8f;
            list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            list.AddComponent<CanvasGroup>().Alpha = 0.5f;
            for (var i = 0; i < 5; i++)
            {
                var label = new SceneObject("Label" + i, list).AddComponent<Text>();
                label.Content = $"<color=#FF8A5B>Line</color> number {i} that wraps somewhere along the way";
            }

            UiScene.Button(s.Canvas, "Button", new Vector2(540f, 300f), new Vector2(300f, 120f)).OnClick.AddListener(() => { });
            var view = UiScene.Box(s.Canvas, "View", new Vector2(540f, 900f), new Vector2(400f, 400f));
            view.AddComponent<ScrollRect>().Content = new SceneObject("Content", view).GetRectTransform();
            UiScene.Box(s.Canvas, "Field", new Vector2(540f, 600f), new Vector2(400f, 100f)).AddComponent<InputField>();
        });
        var items = new List<UiDrawItem>();
        ui.Host.RunFor(1);
        ui.Ui.BuildDrawList(items);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            ui.Host.Engine.Frame(1f / 60f);
            ui.Ui.BuildDrawList(items);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(ui.Ui.IsLayoutDirty);
        Assert.Equal(8, items.Count);
    }
}
