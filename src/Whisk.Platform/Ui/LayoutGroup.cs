namespace Whisk.Platform.Ui;

/// <summary>
/// Arranges the active children of its element in a row or column, in sibling order, skipping inactive ones
/// and those whose <see cref="LayoutElement.IgnoreLayout"/> is set. Children are anchored to the top-left and
/// placed inside the padding with <see cref="Spacing"/> between them. Runs in the layout pass while enabled.
/// </summary>
public abstract class LayoutGroup : Engine.Component
{
    private RectOffset _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    public RectOffset Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Gap between neighbouring children along the group's axis.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>The group sets its children's widths (to their preferred width, or to the full width when they flex).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>Children take a share of the spare width as though they were flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    public RectTransform RectTransform => SceneObject.GetRectTransform();

    /// <summary>True for a column, false for a row.</summary>
    internal abstract bool IsVertical { get; }

    protected internal override void Awake() => _ = SceneObject.GetRectTransform();

    protected internal override void OnEnable() => Engine.Ui.MarkLayoutDirty();

    protected internal override void OnDisable() => Engine.Ui.MarkLayoutDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (SceneObject is not null)
        {
            Engine.Ui.MarkLayoutDirty();
        }
    }
}
