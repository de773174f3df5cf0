using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// Asks the layout for as much height as its label needs, up to <see cref="maxHeight"/> rounded down to whole
/// lines; beyond that the label scrolls inside this element. Keeps a long answer from pushing the dialog off the
/// screen without cutting a line in half at its bottom edge.
/// </summary>
public sealed class CappedTextHeight : Component
{
    public Text? text;

    public float minHeight;

    public float maxHeight = 400f;

    private LayoutElement? _element;

    protected override void Awake() => _element = SceneObject.GetOrAddComponent<LayoutElement>();

    protected override void LateUpdate()
    {
        if (text is null || _element is null)
        {
            return;
        }

        var width = SceneObject.GetRectTransform().Rect.Width;
        var wanted = text.PreferredSize(width).Y;
        var line = text.LineHeight;
        var cap = line > 0f ? MathF.Max(1f, MathF.Floor(maxHeight / line)) * line : maxHeight;
        _element.PreferredHeight = Math.Clamp(wanted, minHeight, Math.Max(minHeight, cap));
    }
}
