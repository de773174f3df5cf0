using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>Small scenes for the rendering tests, laid out the way the game lays out its own.</summary>
internal static class RenderingScenes
{
    public static readonly Color Primary = Color.FromHex("#FF8A5B");
    public static readonly Color Ink = Color.FromHex("#3B2F2F");

    /// <summary>The main-screen framing: camera a little above head height, companion at the origin.</summary>
    public static void CameraAndCompanion(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera", scene)
        {
            LocalPosition = new Vector3(0f, 1.05f, 4.6f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -4.5f * MathF.PI / 180f),
        };
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 40f;
        var whisk = new SceneObject("Whisk", scene);
        _ = new SceneObject("WhiskPlaceholder", whisk);
    }

    /// <summary>The room markers as the game keeps them: both rooms and the tint exist, the flags say which show.</summary>
    public static void Room(Scene scene, int index, bool dark)
    {
        var room = new SceneObject("Room", scene);
        new SceneObject("Room0", room).SetActive(index == 0);
        new SceneObject("Room1", room).SetActive(index == 1);
        new SceneObject("DarkTint", room).SetActive(dark);
    }

    public static SceneObject Canvas(Scene scene, int sortOrder = 0)
    {
        var o = new SceneObject("Canvas", scene);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A box placed by anchor, position and size in reference pixels (y up from the anchor).</summary>
    public static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        var o = new SceneObject(name, parent);
        o.GetRectTransform().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.SpriteName = sprite;
        return image;
    }

    public static Text Label(SceneObject parent, string content, int size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject("Label", parent);
        o.GetRectTransform().Stretch();
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    public static Button Button(SceneObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Box(parent, caption + "Button", anchor, position, size, color, "pill");
        var button = image.SceneObject.AddComponent<Button>();
        Label(image.SceneObject, caption, 48, Color.White, bold: true);
        return button;
    }
}
