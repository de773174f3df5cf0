using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// The placement of an interface element inside its parent's rectangle. Canvas space has its origin at the
/// bottom-left of the 1080×1920 reference canvas with y pointing up. The anchors pick a sub-rectangle of the
/// parent (fractions of its size); the element's size is that sub-rectangle's size plus <see cref="SizeDelta"/>;
/// its <see cref="Pivot"/> sits at the anchor reference point (lerped by the pivot) plus
/// <see cref="AnchoredPosition"/>. The anchored position lives in the object's local position so position
/// tweens move the element. Scale is applied about the pivot and only affects the world rectangle, never layout.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point, as fractions of the element's own size, that the anchored position places and scale pivots about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Size minus the size of the anchor rectangle: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point; stored in the object's local X/Y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = SceneObject.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            var p = SceneObject.LocalPosition;
            if (p.X == value.X && p.Y == value.Y)
            {
                return;
            }

            SceneObject.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The nearest ancestor's rect transform, or null when the parent rectangle is the whole canvas.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                var rt = o.GetComponent<RectTransform>();
                if (rt is not null)
                {
                    return rt;
                }
            }

            return null;
        }
    }

    /// <summary>True for the rect transform of a canvas that is not inside another element: it always covers the canvas.</summary>
    public bool IsCanvasRoot => ParentRect is null && SceneObject.GetComponent<Canvas>() is not null;

    /// <summary>The element's rectangle in canvas space, ignoring scale.</summary>
    public Rect Rect => Frame.Rect;

    /// <summary>The element's rectangle in canvas space after its own and its ancestors' scale (about their pivots).</summary>
    public Rect WorldRect => Frame.WorldRect;

    /// <summary>The world rectangle in the renderer's space: origin top-left of the reference canvas, y down.</summary>
    public Rect ScreenRect => UiSystem.CanvasToScreen(WorldRect);

    /// <summary>The product of the local scales of this element and its ancestors.</summary>
    public Vector2 WorldScale => Frame.Scale;

    /// <summary>The pivot point in canvas space (after the ancestors' scale).</summary>
    public Vector2 WorldPivot
    {
        get
        {
            var rect = WorldRect;
            return rect.Min + (rect.Size * _pivot);
        }
    }

    /// <summary>Fills <paramref name="corners"/> (at least 4) with bottom-left, top-left, top-right, bottom-right in canvas space.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = WorldRect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Whether a canvas-space point lies inside the world rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 canvasPoint) => WorldRect.Contains(canvasPoint);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public void SetAnchors(Vector2 point) => SetAnchors(point, point);

    /// <summary>Fills the parent, less the given insets.</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Sets the size on both axes, whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Makes the element <paramref name="size"/> long on one axis by adjusting <see cref="SizeDelta"/>.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectSize();
        var i = (int)axis;
        var anchorSize = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parent, i);
        var delta = _sizeDelta;
        SetComponent(ref delta, i, size - anchorSize);
        SizeDelta = delta;
    }

    /// <summary>
    /// Anchors the element at one point of its parent with the pivot at the same fraction of itself, then places
    /// and sizes it: <c>Place(new(0.5f, 1f), new(0, -48), new(600, 120))</c> is a 600×120 box 48 px below the top centre.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    protected internal override void OnEnable() => MarkLayoutDirty();

    protected internal override void OnDisable() => MarkLayoutDirty();

    /// <summary>The rectangle and the map from this element's rect space into canvas space, walking up the parents.</summary>
    internal RectFrame Frame
    {
        get
        {
            var parent = ParentRect;
            return ComputeFrame(parent is null ? RectFrame.Canvas : parent.Frame, parent is null);
        }
    }

    /// <summary>Scale of the space the anchored position is measured in.</summary>
    internal Vector2 ParentScale => ParentRect?.Frame.Scale ?? Vector2.One;

    /// <summary>This element's frame given its parent's; <paramref name="isTop"/> when no ancestor has a rect transform.</summary>
    internal RectFrame ComputeFrame(in RectFrame parent, bool isTop)
    {
        Rect rect;
        if (isTop && SceneObject.GetComponent<Canvas>() is not null)
        {
            // A canvas at the top of a tree is driven to the reference canvas; its anchors do not apply.
            rect = parent.Rect;
        }
        else
        {
            var p = parent.Rect;
            var anchorMin = p.Min + (p.Size * _anchorMin);
            var anchorMax = p.Min + (p.Size * _anchorMax);
            var size = anchorMax - anchorMin + _sizeDelta;
            var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, _pivot) + AnchoredPosition;
            var min = pivotPoint - (size * _pivot);
            rect = new Rect(min.X, min.Y, size.X, size.Y);
        }

        // Own scale about the pivot, then the parent's map.
        var pivot = rect.Min + (rect.Size * _pivot);
        var s = LocalScale2();
        var scale = parent.Scale * s;
        var offset = (parent.Scale * (pivot - (pivot * s))) + parent.Offset;
        return new RectFrame(rect, scale, offset);
    }

    private Vector2 LocalScale2()
    {
        var s = SceneObject.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    private Vector2 ParentRectSize()
    {
        var parent = ParentRect;
        return parent is null ? UiSystem.ReferenceSize : parent.Rect.Size;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        MarkLayoutDirty();
    }

    private void MarkLayoutDirty()
    {
        if (SceneObject is not null)
        {
            Engine.Ui.MarkLayoutDirty();
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
