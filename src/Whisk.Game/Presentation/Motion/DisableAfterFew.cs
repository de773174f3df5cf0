using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Motion;

/// <summary>Shows its element with its scale-in running, and hides it again 4 s after each showing.</summary>
public sealed class DisableAfterFew : Component
{
    public const float VisibleSeconds = 4f;

    /// <summary>The scale-in to resume; the one on this element when not set.</summary>
    public TweenAnimation? scaleAnim { get; set; }

    protected override void OnEnable()
    {
        scaleAnim ??= GetComponent<TweenAnimation>();
        if (scaleAnim is not null)
        {
            Engine.Tweens.Resume(scaleAnim);
        }

        // Each showing gets its full time; a hide left over from an earlier one would cut it short.
        CancelInvoke(Hide);
        Invoke(Hide, VisibleSeconds);
    }

    private void Hide() => SceneObject.SetActive(false);
}
