using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The game's Escape key: each press closes the one thing open on top, the shown <see cref="EscapeCloses"/> mark
/// drawn last. Marks on every canvas count, the canvas drawn on top first (an ad or a form over the screens), and
/// within a canvas later in the tree draws over earlier. It hears only the presses no input field took, so the
/// first Escape in a field just ends the typing, and it never sends anything itself. One sits on the screens'
/// canvas; the overlays on canvases of their own put marks only.
/// </summary>
public sealed class EscapeKey : Component
{
    private readonly List<EscapeCloses> _marks = [];
    private UiSystem? _ui;

    protected override void OnEnable()
    {
        _ui = Engine.Ui;
        _ui.KeyPressed += OnKeyPressed;
    }

    protected override void OnDisable()
    {
        _ui?.KeyPressed -= OnKeyPressed;
        _ui = null;
    }

    /// <summary>The mark Escape would close now, or null when nothing is open on top.</summary>
    public EscapeCloses? Topmost()
    {
        var canvases = Engine.Ui.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            _marks.Clear();
            _marks.AddRange(canvases[c].SceneObject.GetComponentsInChildren<EscapeCloses>());
            for (var i = _marks.Count - 1; i >= 0; i--)
            {
                if (_marks[i].IsActiveAndEnabled)
                {
                    return _marks[i];
                }
            }
        }

        return null;
    }

    private void OnKeyPressed(Key key)
    {
        if (key != Key.Escape || Topmost() is not { } top)
        {
            return;
        }

        Log.Debug($"Escape closes '{top.SceneObject.Path}'");
        top.Close();
    }
}
