using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// Something the renderer draws in an element's rectangle. A graphic with <see cref="RaycastTarget"/> on is what
/// the pointer hits; the handler of the hit is then looked up from its object upwards.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.GetRectTransform();

    /// <summary>The selectable whose state tints this graphic, if any.</summary>
    public Selectable? TintSource { get; internal set; }

    /// <summary>
    /// The colour to draw with: <see cref="Color"/> times the tint of the selectable's current state times the
    /// alpha of the canvas groups above.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var c = TintColor;
            return c.WithAlpha(c.A * CanvasGroup.GetEffectiveAlpha(SceneObject));
        }
    }

    // Every interface element has a rectangle; adding a graphic brings one along.
    protected internal override void Awake() => _ = SceneObject.GetRectTransform();

    /// <summary><see cref="Color"/> times the selectable tint, without canvas-group alpha.</summary>
    internal Color TintColor => TintSource is { } s && !s.IsDestroyed ? _color * s.CurrentTint : _color;
}
