using System.Numerics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// The interface of one engine: its canvases, pointer routing at the start of a frame, keyboard delivery to the
/// focused input field, and the layout pass after tweens.
/// <para>
/// Pointer positions come in as reference pixels from the top-left of the 1080×1920 canvas (as a window reports
/// them, after letterboxing). The topmost active raycast target under the pointer is hit, skipping subtrees whose
/// canvas group lets rays through and parts clipped by masks; the event then goes to the nearest handler from
/// the hit upwards. A press and release on the same handler is a click. When no element is hit the event goes
/// to <see cref="WorldPointer"/> for the 3D world.
/// </para>
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private readonly Engine.Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<ScrollRect> _scrollRects = [];
    private readonly List<QueuedPointer> _pointerQueue = [];
    private readonly List<QueuedPointer> _pointerBatch = [];
    private readonly List<InputState.KeyboardEvent> _keyBatch = [];
    private readonly PointerEventData _eventData = new();
    private readonly Action<InputState.KeyboardEvent> _deliverKey;
    private readonly UiLayout _layout;
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private long _canvasSequence;
    private bool _layoutDirty = true;
    private bool _inLayout;
    private bool _keyEventsThisFrame;

    private SceneObject? _pressTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _hover;
    private bool _pointerHeld;
    private bool _dragging;
    private bool _eligibleForClick;
    private bool _worldPressed;
    private Vector2 _lastPosition;

    internal UiSystem(Engine.Engine engine)
    {
        _engine = engine;
        Keyboard = new InputState();
        _deliverKey = DeliverKey;
        _layout = new UiLayout();
    }

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Keyboard state and the per-frame pointer summary.</summary>
    public InputState Keyboard { get; }

    /// <summary>Metrics used for text sizes in layout; the desktop host installs real font metrics.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_measurer, value))
            {
                return;
            }

            _measurer = value;
            MeasurerVersion++;
            MarkLayoutDirty();
        }
    }

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Whether the last pointer event processed was over an interface element.</summary>
    public bool LastPointerOverUi { get; private set; }

    /// <summary>Distance in reference pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsLayoutDirty => _layoutDirty;

    /// <summary>
    /// A pointer event no interface element took, with its position in reference pixels from the top-left, for
    /// the world's ray casts. Moves and the release of a press that began in the world also come here.
    /// </summary>
    public event Action<PointerEventKind, Vector2>? WorldPointer;

    /// <summary>
    /// A new press of a key while no input field has the keyboard, in the frame's input routing. A focused field
    /// takes every key (Escape there only ends the edit), and a held key repeating is not a new press.
    /// </summary>
    public event Action<Key>? KeyPressed;

    internal int MeasurerVersion { get; private set; }

    /// <summary>Enabled top-level canvases in draw order (ascending sort order, later on top).</summary>
    public IReadOnlyList<Canvas> Canvases => DrawOrder();

    /// <summary>Canvas space (origin bottom-left, y up) to the renderer's space (origin top-left, y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => new(canvasPoint.X, ReferenceHeight - canvasPoint.Y);

    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => new(screenPoint.X, ReferenceHeight - screenPoint.Y);

    /// <summary>A canvas-space rectangle in the renderer's space: X/Y is then its top-left corner.</summary>
    public static Rect CanvasToScreen(Rect canvasRect) =>
        new(canvasRect.X, ReferenceHeight - canvasRect.YMax, canvasRect.Width, canvasRect.Height);

    /// <summary>Queues a pointer event for the start of the next frame; <paramref name="screenPosition"/> is from the top-left.</summary>
    public void QueuePointer(PointerEventKind kind, Vector2 screenPosition, float scrollDelta = 0f) =>
        _pointerQueue.Add(new QueuedPointer(kind, screenPosition, scrollDelta, Keyboard.NextSequence()));

    /// <summary>The topmost element the pointer would hit at <paramref name="screenPosition"/>, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition) => RaycastCanvas(ScreenToCanvas(screenPosition));

    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    /// <summary>Fills <paramref name="into"/> with every graphic to draw this frame, back to front.</summary>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var walker = new DrawWalker(into);
        foreach (var canvas in DrawOrder())
        {
            Walk(canvas.SceneObject, RectFrame.Canvas, true, null, 1f, true, ref walker);
        }
    }

    /// <summary>Lays out every canvas now, whatever the dirty state.</summary>
    public void ForceLayout()
    {
        _layoutDirty = true;
        Layout();
    }

    public void MarkLayoutDirty()
    {
        if (!_inLayout)
        {
            _layoutDirty = true;
        }
    }

    internal void RouteInput()
    {
        // Handlers may queue more (a listener typing); that waits for the next frame.
        Keyboard.TakeQueued(_keyBatch);
        _pointerBatch.AddRange(_pointerQueue);
        _pointerQueue.Clear();

        // Both queues are in the order they were filled; merged, a click then a key reach the game in that order.
        try
        {
            var k = 0;
            var p = 0;
            while (k < _keyBatch.Count || p < _pointerBatch.Count)
            {
                if (p == _pointerBatch.Count || (k < _keyBatch.Count && _keyBatch[k].Sequence < _pointerBatch[p].Sequence))
                {
                    Keyboard.Apply(_keyBatch[k++], _deliverKey);
                }
                else
                {
                    Process(_pointerBatch[p++]);
                }
            }
        }
        finally
        {
            _keyBatch.Clear();
            _pointerBatch.Clear();
        }
    }

    internal void Layout()
    {
        if (!_layoutDirty)
        {
            return;
        }

        _inLayout = true;
        try
        {
            foreach (var canvas in DrawOrder())
            {
                _layout.Run(canvas.SceneObject);
            }
        }
        finally
        {
            _inLayout = false;
            _layoutDirty = false;
        }

        // Content that grew or shrank may now stick out of its scroll view.
        for (var i = 0; i < _scrollRects.Count; i++)
        {
            _scrollRects[i].Clamp();
        }
    }

    internal void EndFrame()
    {
        Keyboard.EndFrame(_keyEventsThisFrame);
        _keyEventsThisFrame = false;
    }

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableSequence = ++_canvasSequence;
            _canvases.Add(canvas);
            MarkLayoutDirty();
        }
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterScrollRect(ScrollRect scrollRect)
    {
        if (!_scrollRects.Contains(scrollRect))
        {
            _scrollRects.Add(scrollRect);
        }
    }

    internal void UnregisterScrollRect(ScrollRect scrollRect) => _scrollRects.Remove(scrollRect);

    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(Focused, field))
        {
            return;
        }

        Focused?.DeactivateInputField();
        Focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(Focused, field))
        {
            Focused = null;
        }
    }

    private void DeliverKey(InputState.KeyboardEvent e)
    {
        _keyEventsThisFrame = true;
        var field = Focused;
        if (field is null || field.IsDestroyed)
        {
            if (e is { Kind: InputState.KeyboardEventKind.KeyDown, Repeat: false })
            {
                RaiseKeyPressed(e.Key);
            }

            return;
        }

        if (e.Kind == InputState.KeyboardEventKind.Text && e.Text is not null)
        {
            field.ReceiveText(e.Text);
        }
        else if (e.Kind == InputState.KeyboardEventKind.KeyDown)
        {
            field.ReceiveKey(e.Key, e.Repeat);
        }
    }

    private void RaiseKeyPressed(Key key)
    {
        var handlers = KeyPressed;
        if (handlers is null)
        {
            return;
        }

        try
        {
            handlers(key);
        }
        catch (Exception ex)
        {
            _engine.ReportException(this, "KeyPressed", ex);
        }
    }

    private void Process(QueuedPointer e)
    {
        var position = ScreenToCanvas(e.Position);
        var hit = RaycastCanvas(position);
        LastPointerOverUi = hit is not null;

        var data = _eventData;
        data.Button = PointerButton.Left;
        data.Delta = position - _lastPosition;
        data.Position = position;
        data.HitObject = hit;
        data.ScrollDelta = e.ScrollDelta;
        _lastPosition = position;
        Keyboard.PointerPosition = e.Position;

        UpdateHover(hit);
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                PointerDown(hit, e.Position);
                break;
            case PointerEventKind.Move:
                PointerMove(hit, e.Position);
                break;
            case PointerEventKind.Up:
                PointerUp(hit, e.Position);
                break;
            case PointerEventKind.Scroll:
                if (hit is null)
                {
                    RaiseWorld(PointerEventKind.Scroll, e.Position);
                }
                else if (FindHandler<IScrollHandler>(hit) is { } scrollTarget)
                {
                    Execute<IScrollHandler>(scrollTarget, data, static (h, d) => h.OnScroll(d), "OnScroll");
                }

                break;
        }
    }

    private void PointerDown(SceneObject? hit, Vector2 screenPosition)
    {
        if (_pointerHeld)
        {
            // A release the host never reported; finish that press before starting this one.
            PointerUp(hit, screenPosition);
        }

        var data = _eventData;
        _pointerHeld = true;
        Keyboard.PointerHeld = true;
        Keyboard.PointerDownThisFrame = true;
        data.PressPosition = data.Position;
        data.IsDragging = false;

        var pressTarget = hit is null ? null : FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);

        // Pressing anything but the focused field ends its edit, as moving the selection would.
        if (Focused is { } focused && !ReferenceEquals(focused.SceneObject, pressTarget))
        {
            focused.DeactivateInputField();
        }

        if (hit is null)
        {
            _worldPressed = true;
            RaiseWorld(PointerEventKind.Down, screenPosition);
            return;
        }

        _pressTarget = pressTarget;
        data.PressedObject = pressTarget;
        _eligibleForClick = true;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _dragging = false;
        if (pressTarget is not null)
        {
            Execute<IPointerDownHandler>(pressTarget, data, static (h, d) => h.OnPointerDown(d), "OnPointerDown");
        }
    }

    private void PointerMove(SceneObject? hit, Vector2 screenPosition)
    {
        var data = _eventData;
        if (_pointerHeld && !_worldPressed && _dragTarget is not null)
        {
            if (!_dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                data.IsDragging = true;
                if (_pressTarget is not null && !ReferenceEquals(_pressTarget, _dragTarget))
                {
                    // The drag belongs to someone else (a scroll view under a button): the press is over, no click.
                    Execute<IPointerUpHandler>(_pressTarget, data, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
                    _pressTarget = null;
                    data.PressedObject = null;
                    _eligibleForClick = false;
                }

                Execute<IBeginDragHandler>(_dragTarget, data, static (h, d) => h.OnBeginDrag(d), "OnBeginDrag");
            }

            if (_dragging)
            {
                Execute<IDragHandler>(_dragTarget, data, static (h, d) => h.OnDrag(d), "OnDrag");
            }
        }

        if (_worldPressed || (hit is null && !_pointerHeld))
        {
            RaiseWorld(PointerEventKind.Move, screenPosition);
        }
    }

    private void PointerUp(SceneObject? hit, Vector2 screenPosition)
    {
        var data = _eventData;
        var wasWorld = _worldPressed;
        var wasHeld = _pointerHeld;
        _pointerHeld = false;
        _worldPressed = false;
        Keyboard.PointerHeld = false;
        Keyboard.PointerUpThisFrame = true;

        var pressTarget = _pressTarget;
        var dragTarget = _dragTarget;
        var dragging = _dragging;
        var eligible = _eligibleForClick;
        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
        _eligibleForClick = false;

        if (pressTarget is not null)
        {
            Execute<IPointerUpHandler>(pressTarget, data, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
            if (eligible && hit is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), pressTarget))
            {
                Execute<IPointerClickHandler>(pressTarget, data, static (h, d) => h.OnPointerClick(d), "OnPointerClick");
            }
        }

        if (dragging && dragTarget is not null)
        {
            Execute<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d), "OnEndDrag");
        }

        data.IsDragging = false;
        data.PressedObject = null;
        if (wasWorld || (!wasHeld && hit is null))
        {
            RaiseWorld(PointerEventKind.Up, screenPosition);
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it moved onto, ancestors included.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        var old = _hover;
        if (ReferenceEquals(old, hit))
        {
            return;
        }

        _hover = hit;
        for (var o = old; o is not null; o = o.Parent)
        {
            if (!IsSelfOrAncestor(o, hit))
            {
                Execute<IPointerExitHandler>(o, _eventData, static (h, d) => h.OnPointerExit(d), "OnPointerExit");
            }
        }

        for (var o = hit; o is not null; o = o.Parent)
        {
            if (!IsSelfOrAncestor(o, old))
            {
                Execute<IPointerEnterHandler>(o, _eventData, static (h, d) => h.OnPointerEnter(d), "OnPointerEnter");
            }
        }
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (var o = of; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live component handling <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call, string stage)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(c, stage, ex);
                }
            }
        }
    }

    private void RaiseWorld(PointerEventKind kind, Vector2 screenPosition)
    {
        var handlers = WorldPointer;
        if (handlers is null)
        {
            return;
        }

        try
        {
            handlers(kind, screenPosition);
        }
        catch (Exception ex)
        {
            _engine.ReportException(this, "WorldPointer", ex);
        }
    }

    private SceneObject? RaycastCanvas(Vector2 canvasPoint)
    {
        var walker = new HitWalker(canvasPoint);
        foreach (var canvas in DrawOrder())
        {
            Walk(canvas.SceneObject, RectFrame.Canvas, true, null, 1f, true, ref walker);
        }

        return walker.Hit;
    }

    private interface IWalker
    {
        void Visit(SceneObject o, Rect worldRect, Rect? clip, float alpha, bool blocksRaycasts);
    }

    /// <summary>Depth first in draw order: parents before children, earlier siblings before later ones.</summary>
    private static void Walk<TWalker>(SceneObject o, in RectFrame parentFrame, bool isTop, Rect? clip, float alpha, bool blocks, ref TWalker walker)
        where TWalker : struct, IWalker
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var frame = parentFrame;
        var hasRect = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform { IsDestroyed: false } rt when !hasRect:
                    frame = rt.ComputeFrame(parentFrame, isTop);
                    hasRect = true;
                    break;
                case CanvasGroup { Enabled: true, IsDestroyed: false } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
            }
        }

        var world = frame.WorldRect;
        walker.Visit(o, world, clip, alpha, blocks);
        if (o.Children.Count == 0)
        {
            return;
        }

        if (o.GetComponent<RectMask2D>() is { Enabled: true })
        {
            clip = clip is { } c ? c.Intersect(world) : world;
        }

        var childTop = isTop && !hasRect;
        for (var i = 0; i < o.Children.Count; i++)
        {
            Walk(o.Children[i], frame, childTop, clip, alpha, blocks, ref walker);
        }
    }

    /// <summary>Rebuilt on every read: sort orders and parents can change without telling anyone, and there are few canvases.</summary>
    private List<Canvas> DrawOrder()
    {
        _drawOrder.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!HasCanvasAncestor(c.SceneObject))
            {
                InsertSorted(c);
            }
        }

        return _drawOrder;
    }

    private static bool HasCanvasAncestor(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private void InsertSorted(Canvas c)
    {
        var i = _drawOrder.Count;
        while (i > 0 && (_drawOrder[i - 1].SortOrder > c.SortOrder ||
                         (_drawOrder[i - 1].SortOrder == c.SortOrder && _drawOrder[i - 1].EnableSequence > c.EnableSequence)))
        {
            i--;
        }

        _drawOrder.Insert(i, c);
    }

    private readonly record struct QueuedPointer(PointerEventKind Kind, Vector2 Position, float ScrollDelta, long Sequence);

    private struct HitWalker(Vector2 point) : IWalker
    {
        public SceneObject? Hit;

        public void Visit(SceneObject o, Rect worldRect, Rect? clip, float alpha, bool blocksRaycasts)
        {
            if (!blocksRaycasts || !worldRect.Contains(point) || (clip is { } c && !c.Contains(point)))
            {
                return;
            }

            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true })
                {
                    // Later in draw order is on top, so the last match wins.
                    Hit = o;
                    return;
                }
            }
        }
    }

    private readonly struct DrawWalker(List<UiDrawItem> items) : IWalker
    {
        public void Visit(SceneObject o, Rect worldRect, Rect? clip, float alpha, bool blocksRaycasts)
        {
            // Whatever a mask cuts away entirely is not handed to the renderer: a long scrolled list costs only
            // the part of it in view.
            if (clip is { } c && !c.Overlaps(worldRect))
            {
                return;
            }

            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                {
                    var color = g.TintColor;
                    items.Add(new UiDrawItem(g, worldRect, color.WithAlpha(color.A * alpha), alpha, clip));
                }
            }
        }
    }
}
