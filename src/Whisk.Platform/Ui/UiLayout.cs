using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>The layout pass: content size fitters and layout groups, one axis at a time.</summary>
internal sealed class UiLayout
{
    private readonly UiSystem _ui;

    public UiLayout(UiSystem ui) => _ui = ui;

    public void Run(SceneObject root)
    {
        _ = _ui;
        _ = root;
    }
}
