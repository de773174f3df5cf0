using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Tutorial;

/// <summary>
/// Keeps a step's ring around the elements it points at, wherever the layout has put them and however their
/// panels are scaled; the ring sits on a full-screen overlay, so canvas space is its parent's space.
/// </summary>
public sealed class TutorialHighlight : Component
{
    /// <summary>How far the ring stands off the elements it surrounds.</summary>
    public const float Padding = 18f;

    public List<SceneObject> targets = [];

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>The canvas rectangle around every shown target, or null when none is shown.</summary>
    public Rect? TargetRect()
    {
        Rect? union = null;
        foreach (var target in targets)
        {
            if (!target.ActiveInHierarchy || target.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var world = rect.WorldRect;
            union = union is { } u ? Rect.FromMinMax(Vector2.Min(u.Min, world.Min), Vector2.Max(u.Max, world.Max)) : world;
        }

        return union;
    }

    private void Follow()
    {
        if (TargetRect() is not { } around || SceneObject.GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        own.AnchorMin = Vector2.Zero;
        own.AnchorMax = Vector2.Zero;
        own.Pivot = Vector2.Zero;
        own.SizeDelta = around.Size + new Vector2(2f * Padding);
        own.AnchoredPosition = around.Min - new Vector2(Padding);
    }
}
