using System.Numerics;

namespace Whisk.Platform.Ui;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (by default this element), which clips
/// it. Dragging and the mouse wheel move the content on the enabled axes, always clamped so the content covers
/// the viewport. Normalised positions are 0 at the bottom/left end and 1 at the top/right end.
/// Switching the component off stops scrolling by the player; setting a position still works.
/// </summary>
public sealed class ScrollRect : Engine.Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _lastNotified = new(float.NaN, float.NaN);

    public ScrollRect() => OnValueChanged = new UiEvent<Vector2>(this);

    /// <summary>The moving element, normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; gets a <see cref="RectMask2D"/> so the content is clipped to it.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null && value.GetComponent<RectMask2D>() is null)
            {
                value.AddComponent<RectMask2D>();
            }
        }
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Fires with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; }

    public bool IsDragging { get; private set; }

    public RectTransform RectTransform => SceneObject.GetRectTransform();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled)
        {
            IsDragging = true;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsDragging && IsActiveAndEnabled)
        {
            MoveBy(eventData.Delta);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // Rolling the wheel away from the player reveals what is above: the content moves down.
        var amount = -eventData.ScrollDelta * ScrollSensitivity;
        MoveBy(Vertical ? new Vector2(0f, amount) : new Vector2(-amount, 0f));
    }

    /// <summary>Moves the content back inside its limits, for instance after it shrank.</summary>
    public void Clamp() => MoveBy(Vector2.Zero);

    protected internal override void Awake()
    {
        if (_viewport is null)
        {
            Viewport = RectTransform;
        }
    }

    protected internal override void OnEnable() => Engine.Ui.RegisterScrollRect(this);

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Engine.Ui.UnregisterScrollRect(this);
    }

    protected internal override void OnDestroy() => Engine.Ui.UnregisterScrollRect(this);

    /// <summary>Moves the content by a canvas-space delta on the enabled axes, then clamps.</summary>
    internal void MoveBy(Vector2 canvasDelta)
    {
        if (Content is null)
        {
            return;
        }

        var d = new Vector2(Horizontal ? canvasDelta.X : 0f, Vertical ? canvasDelta.Y : 0f);
        if (!Bounds(out var view, out var content))
        {
            return;
        }

        var shifted = new Rect(content.X + d.X, content.Y + d.Y, content.Width, content.Height);
        d += ClampOffset(view, shifted);
        ApplyCanvasDelta(d);
    }

    private bool Bounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        var viewport = _viewport ?? (SceneObject is null ? null : RectTransform);
        if (Content is null || viewport is null)
        {
            return false;
        }

        view = viewport.WorldRect;
        content = Content.WorldRect;
        return true;
    }

    /// <summary>The shift that brings the content back so it covers the view, or starts at its top/left when smaller.</summary>
    private static Vector2 ClampOffset(Rect view, Rect content)
    {
        float x;
        if (content.Width <= view.Width)
        {
            x = view.XMin - content.XMin;
        }
        else
        {
            x = content.XMin > view.XMin ? view.XMin - content.XMin : content.XMax < view.XMax ? view.XMax - content.XMax : 0f;
        }

        float y;
        if (content.Height <= view.Height)
        {
            y = view.YMax - content.YMax;
        }
        else
        {
            y = content.YMax < view.YMax ? view.YMax - content.YMax : content.YMin > view.YMin ? view.YMin - content.YMin : 0f;
        }

        return new Vector2(x, y);
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content))
        {
            return 0f;
        }

        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f)
        {
            // All of it is visible: it sits at its top (or left) end.
            return axis == 0 ? 0f : 1f;
        }

        var offset = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        return Math.Clamp(offset / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var content) || float.IsNaN(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        Vector2 d;
        if (hidden <= 0f)
        {
            d = ClampOffset(view, content);
            d = axis == 0 ? new Vector2(d.X, 0f) : new Vector2(0f, d.Y);
        }
        else if (axis == 0)
        {
            d = new Vector2(view.XMin - (value * hidden) - content.XMin, 0f);
        }
        else
        {
            d = new Vector2(0f, view.YMin - (value * hidden) - content.YMin);
        }

        ApplyCanvasDelta(d);
    }

    private void ApplyCanvasDelta(Vector2 d)
    {
        if (Content is null)
        {
            return;
        }

        if (d != Vector2.Zero)
        {
            // The content's anchored position lives in its parent's space, which may be scaled.
            var scale = Content.ParentScale;
            var local = new Vector2(scale.X == 0f ? 0f : d.X / scale.X, scale.Y == 0f ? 0f : d.Y / scale.Y);
            Content.AnchoredPosition += local;
        }

        var now = NormalizedPosition;
        if (now != _lastNotified)
        {
            _lastNotified = now;
            OnValueChanged.Invoke(now);
        }
    }
}
