using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation.Motion;

/// <summary>
/// The floating indicator ("+10" coins, "40%" energy): when shown it slides its panel up to y = 500, then hides
/// itself and puts the panel back where it started. Showing it again while it slides only changes its text,
/// which the caller sets.
/// </summary>
public sealed class ComingSoonText : Component
{
    public const float TargetY = 500f;

    private Tween? _slide;

    /// <summary>The sliding panel.</summary>
    public RectTransform? panelRect { get; set; }

    public float slideDuration { get; set; } = 1f;

    /// <summary>The indicator's label, written by its users.</summary>
    public Text? text { get; set; }

    /// <summary>The panel's anchored position when the indicator was shown.</summary>
    public Vector2 originalPosition { get; set; }

    protected override void OnEnable()
    {
        if (panelRect is null)
        {
            return;
        }

        // Hidden by someone else mid-slide: start this showing from the real starting place, not from halfway.
        if (_slide is { IsActive: true })
        {
            _slide.Kill();
            panelRect.AnchoredPosition = originalPosition;
        }

        originalPosition = panelRect.AnchoredPosition;
        _slide = panelRect.SceneObject.TweenLocalMoveY(TargetY, slideDuration).OnComplete(ResetPanel);
    }

    /// <summary>The slide's completion: hide and return to the starting place.</summary>
    public void ResetPanel()
    {
        _slide = null;
        SceneObject.SetActive(false);
        if (panelRect is not null)
        {
            panelRect.AnchoredPosition = originalPosition;
        }
    }
}
