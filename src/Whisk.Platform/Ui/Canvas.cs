using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// The root of an interface tree. Canvases draw in ascending <see cref="SortOrder"/> (later on top); canvases
/// with the same order draw in the order they were enabled. A canvas at the top of its tree always covers the
/// 1080×1920 reference canvas.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Draw and hit-test order among top-level canvases; nested canvases draw with their parent.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Order of enabling, to keep equal sort orders stable.</summary>
    internal long EnableSequence { get; set; }

    public RectTransform RectTransform => SceneObject.GetRectTransform();

    protected internal override void Awake() => _ = SceneObject.GetRectTransform();

    protected internal override void OnEnable() => Engine.Ui.RegisterCanvas(this);

    protected internal override void OnDisable() => Engine.Ui.UnregisterCanvas(this);

    protected internal override void OnDestroy() => Engine.Ui.UnregisterCanvas(this);
}
