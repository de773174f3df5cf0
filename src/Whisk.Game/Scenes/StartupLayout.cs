using System.Numerics;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>The look the start and loading scenes share: the living-room wall, Mira's portrait and the game's name.</summary>
internal static class StartupLayout
{
    public static readonly Color Wall = Color.FromHex("#FBE3CF");

    public static SceneObject Canvas(Scene scene)
    {
        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A full-screen panel with the wall, the portrait and the title; returns the panel.</summary>
    public static SceneObject Backdrop(SceneObject canvas, string name, string caption)
    {
        var screen = ScreenStyle.FullScreen(canvas, name);
        ScreenStyle.Fill(screen, Wall);
        BuildRoom(screen);

        var portrait = ScreenStyle.Element(screen, "Portrait", ScreenStyle.Center, new Vector2(0f, 260f), new Vector2(420f, 420f));
        ScreenStyle.Fill(portrait, Color.White, "circle").RaycastTarget = false;
        var face = new SceneObject("Mira", portrait);
        face.AddComponent<RectTransform>().Stretch(32f, 32f, 28f, 12f);
        var image = ScreenStyle.Fill(face, Color.White, "mira_portrait");
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var title = ScreenStyle.Label(screen, "Title", "Whisk", 120, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        title.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, -60f), new Vector2(900f, 160f));
        var line = ScreenStyle.Label(screen, "Caption", caption, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        line.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, -180f), new Vector2(900f, 80f));
        return screen;
    }

    // The living room Mira is about to appear in: a window on the wall and the wooden floor.
    private static void BuildRoom(SceneObject screen)
    {
        var frame = ScreenStyle.Element(screen, "Window", ScreenStyle.TopCenter, new Vector2(0f, -96f), new Vector2(460f, 340f));
        ScreenStyle.Fill(frame, Color.White, radius: 24f).RaycastTarget = false;
        var sky = ScreenStyle.Element(frame, "Sky", ScreenStyle.Center, Vector2.Zero, new Vector2(412f, 292f));
        ScreenStyle.Fill(sky, Color.FromHex("#BFE3F7"), radius: 16f).RaycastTarget = false;
        var sun = ScreenStyle.Element(sky, "Sun", ScreenStyle.TopRight, new Vector2(-70f, -60f), new Vector2(80f, 80f));
        ScreenStyle.Fill(sun, Color.FromHex("#FFD23F"), "circle").RaycastTarget = false;
        ScreenStyle.Fill(ScreenStyle.Element(frame, "Upright", ScreenStyle.Center, Vector2.Zero, new Vector2(16f, 292f)), Color.White).RaycastTarget = false;
        ScreenStyle.Fill(ScreenStyle.Element(frame, "Crossbar", ScreenStyle.Center, Vector2.Zero, new Vector2(412f, 16f)), Color.White).RaycastTarget = false;

        var floor = ScreenStyle.Element(screen, "Floor", ScreenStyle.BottomCenter, new Vector2(0f, 0f), new Vector2(1080f, 470f));
        ScreenStyle.Fill(floor, Color.FromHex("#E2B07A")).RaycastTarget = false;
        for (var plank = 1; plank < 5; plank++)
        {
            var line = ScreenStyle.Element(floor, "Plank" + plank, ScreenStyle.BottomCenter, new Vector2(0f, plank * 94f), new Vector2(1080f, 6f));
            ScreenStyle.Fill(line, Color.FromHex("#C98F58")).RaycastTarget = false;
        }

        var rug = ScreenStyle.Element(floor, "Rug", ScreenStyle.TopCenter, new Vector2(0f, -40f), new Vector2(640f, 120f));
        ScreenStyle.Fill(rug, Color.FromHex("#F2A37A"), "pill").RaycastTarget = false;
    }
}
