using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// Fades and gates a whole subtree. Nested groups multiply their alpha and AND their flags, unless a group
/// ignores its parents. A group at alpha 0 still catches the pointer unless <see cref="BlocksRaycasts"/> is off.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When off, the selectables below ignore the pointer (and show as disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the pointer passes through this subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the walk up: groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="o"/> and above it.</summary>
    public static float GetEffectiveAlpha(SceneObject o)
    {
        var alpha = 1f;
        Walk(o, ref alpha, static (CanvasGroup g, ref float a) => a *= g._alpha);
        return alpha;
    }

    /// <summary>False when an enabled group on <paramref name="o"/> or above it is not interactable.</summary>
    public static bool IsInteractableAt(SceneObject o)
    {
        var ok = true;
        Walk(o, ref ok, static (CanvasGroup g, ref bool r) => r &= g.Interactable);
        return ok;
    }

    /// <summary>False when an enabled group on <paramref name="o"/> or above it lets the pointer through.</summary>
    public static bool BlocksRaycastsAt(SceneObject o)
    {
        var ok = true;
        Walk(o, ref ok, static (CanvasGroup g, ref bool r) => r &= g.BlocksRaycasts);
        return ok;
    }

    private delegate void Visit<T>(CanvasGroup group, ref T state);

    private static void Walk<T>(SceneObject o, ref T state, Visit<T> visit)
    {
        for (SceneObject? current = o; current is not null; current = current.Parent)
        {
            var comps = current.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    visit(g, ref state);
                    if (g.IgnoreParentGroups)
                    {
                        return;
                    }
                }
            }
        }
    }
}
