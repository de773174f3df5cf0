using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The house look for the screens built in code: palette, type sizes, shapes, and small builders for the
/// pieces every screen is made of (panels, labels, tags, round icon buttons, pill buttons, full-screen frames).
/// Positions are reference-canvas pixels, y up from the anchor.
/// </summary>
internal static class ScreenStyle
{
    public const float Margin = 48f;
    public const float PanelRadius = 28f;
    public const float IconButtonSize = 120f;

    public const int TitleSize = 72;
    public const int QuestionSize = 48;
    public const int ButtonSize = 48;
    public const int BodySize = 40;
    public const int CaptionSize = 32;

    /// <summary>Width of a panel that spans the screen inside the safe margins.</summary>
    public const float FullWidth = UiSystem.ReferenceWidth - (2f * Margin);

    public static readonly Color Panel = Color.White.WithAlpha(0.92f);
    public static readonly Color PanelShadow = Color.FromHex("#00000022");
    public static readonly Color Primary = Color.FromHex("#FF8A5B");
    public static readonly Color Secondary = Color.FromHex("#6C9BF2");
    public static readonly Color Ink = Color.FromHex("#3B2F2F");
    public static readonly Color InkSoft = Color.FromHex("#7A6A63");
    public static readonly Color Coin = Color.FromHex("#FFC83D");
    public static readonly Color Dim = Color.FromHex("#3B2F2F").WithAlpha(0.55f);
    public static readonly Color Track = Color.FromHex("#00000022");

    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>An element covering its parent: a screen, a popup's dimmed backdrop.</summary>
    public static SceneObject FullScreen(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A white card: 92 % white, radius 28, the soft drop shadow.</summary>
    public static Image Card(SceneObject o)
    {
        var image = o.AddComponent<Image>();
        image.SpriteName = "panel";
        image.Color = Panel;
        image.CornerRadius = PanelRadius;
        image.Shadow = true;
        image.ShadowColor = PanelShadow;
        return image;
    }

    public static Image Fill(SceneObject o, Color color, string? sprite = null, float radius = 0f)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.SpriteName = sprite;
        image.CornerRadius = radius;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, int size, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A small coloured pill with a bold caption, sized to its text (inside a layout group).</summary>
    public static Text Tag(SceneObject parent, string name, string caption, Color background)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().SetSize(200f, 56f);
        Fill(o, background, "pill");
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(28f, 28f, 8f, 8f);
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var fit = o.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        var label = new SceneObject("Text", o);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = CaptionSize;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// Sits a tag on the top edge of its card, half in and half out, near the left corner; the card's layout
    /// leaves it alone.
    /// </summary>
    public static void StraddleTopEdge(Text tag, float left = 40f)
    {
        var o = tag.SceneObject.Parent!;
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        var rect = o.GetRectTransform();
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopLeft;
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(left, 0f);
    }

    /// <summary>A 120 px round button in <paramref name="color"/> with a one-colour glyph on it.</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, Color color, Vector2 anchor, Vector2 position, float size = IconButtonSize)
    {
        var o = Element(parent, name, anchor, position, new Vector2(size, size));
        var circle = Fill(o, color, "circle");
        circle.Shadow = true;
        circle.ShadowColor = PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = circle;
        var glyph = new SceneObject("Icon", o);
        glyph.AddComponent<RectTransform>().Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        var image = Fill(glyph, Color.White, icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }

    /// <summary>A pill button with a bold white caption.</summary>
    public static Button PillButton(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Element(parent, name, anchor, position, size);
        var pill = Fill(o, color, "pill");
        pill.Shadow = true;
        pill.ShadowColor = PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = pill;
        Label(o, "Text", caption, ButtonSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        return button;
    }
}
