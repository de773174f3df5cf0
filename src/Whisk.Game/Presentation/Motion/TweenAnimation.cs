using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;

namespace Whisk.Game.Presentation.Motion;

/// <summary>
/// Grows its element to full size over 1 s each time it is shown, and shrinks it back to 0.2 when hidden so the
/// next showing grows again. An optional pointing-hand hint appears once the element has grown.
/// </summary>
public sealed class TweenAnimation : Component
{
    public const float Duration = 1f;

    public const float HiddenScale = 0.2f;

    private Tween? _scale;

    /// <summary>A hint with its own animator, shown <see cref="Duration"/> after the element.</summary>
    public SceneObject? handAnimation { get; set; }

    protected override void OnEnable()
    {
        ScaleTo(1f);
        if (handAnimation is not null)
        {
            CancelInvoke(ShowHand);
            Invoke(ShowHand, Duration);
        }
    }

    protected override void OnDisable() => ScaleTo(HiddenScale);

    // The tweens carry this component as their id, so others can pause and resume "the tweens of" this animation.
    private void ScaleTo(float scale)
    {
        _scale?.Kill();
        _scale = SceneObject.TweenScale(scale, Duration).SetId(this);
    }

    private void ShowHand()
    {
        if (handAnimation is null || handAnimation.IsDestroyed)
        {
            return;
        }

        handAnimation.SetActive(true);
        if (handAnimation.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }
}
