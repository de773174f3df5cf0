namespace Whisk.Platform.Ui;

/// <summary>
/// Sizes its element to its content on each axis it is asked to: a label's measured text, a layout group's
/// children plus padding and spacing. Runs in the layout pass while enabled.
/// </summary>
public sealed class ContentSizeFitter : Engine.Component
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    protected internal override void Awake() => _ = SceneObject.GetRectTransform();

    protected internal override void OnEnable() => Engine.Ui.MarkLayoutDirty();

    protected internal override void OnDisable() => Engine.Ui.MarkLayoutDirty();

    internal FitMode FitFor(int axis) => axis == 0 ? _horizontalFit : _verticalFit;

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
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
