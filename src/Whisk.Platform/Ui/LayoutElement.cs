namespace Whisk.Platform.Ui;

/// <summary>
/// Overrides the sizes layout groups and fitters read from an element. A negative value (the default) leaves
/// that size to the element's content.
/// </summary>
public sealed class LayoutElement : Engine.Component
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    /// <summary>A layout group leaves this element where it is and does not count it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    /// <summary>Share of the leftover width a controlling group hands out; 0 or less takes none.</summary>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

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
