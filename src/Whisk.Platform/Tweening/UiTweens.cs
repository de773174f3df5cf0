using System.Numerics;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tweening;

/// <summary>Tweens of interface elements; the component tweened is the target, and destroying it ends them.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Engine.Tweens.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);
    }

    public static Tween TweenFill(this Image image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.Engine.Tweens.To(image, () => image.FillAmount, v => image.FillAmount = v, to, duration);
    }
}
