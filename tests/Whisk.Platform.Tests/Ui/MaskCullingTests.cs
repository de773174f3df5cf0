using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class MaskCullingTests
{
    [Fact]
    public void WhatAMaskCutsAwayEntirelyIsNotDrawnAndWhatItCutsInPartIs()
    {
        using var ui = new UiScene(s =>
        {
            var view = UiScene.Box(s.Canvas, "View", new Vector2(540f, 900f), new Vector2(400f, 400f));
            view.AddComponent<RectMask2D>();

            // Element centres are relative to the view's bottom-left corner.
            UiScene.Box(view, "Inside", new Vector2(200f, 200f), new Vector2(100f, 100f));
            UiScene.Box(view, "Straddling", new Vector2(200f, 400f), new Vector2(100f, 100f));
            var below = UiScene.Box(view, "Below", new Vector2(200f, -300f), new Vector2(100f, 100f));
            new SceneObject("Label", below).AddComponent<Text>().Content = "far away";
            UiScene.Box(s.Canvas, "Unmasked", new Vector2(540f, 100f), new Vector2(100f, 100f));
        });
        ui.Host.RunFor(0.1);
        var items = new List<UiDrawItem>();

        ui.Ui.BuildDrawList(items);

        Assert.Equal(["View", "Inside", "Straddling", "Unmasked"], items.Select(i => i.Graphic.SceneObject.Name));
    }
}
