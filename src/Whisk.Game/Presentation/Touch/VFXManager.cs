using Whisk.Game.Presentation.Companion;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// Spawns the effects around the companion as copies of their templates, each under the place it plays at, and
/// takes them away again. The first manager that wakes claims <see cref="instance"/> and survives scene changes.
/// </summary>
public sealed class VFXManager : Component
{
    public const string DestroyingLog = "Destroying fx";

    public static VFXManager? instance { get; private set; }

    public CompanionEffect? sleepVfx;
    public CompanionEffect? hitFx;
    public CompanionEffect? stunFx;
    public CompanionEffect? dustFx;

    /// <summary>The effect spawned last, until it is destroyed.</summary>
    public CompanionEffect? currentVfx;

    // Everything spawned that may still be on screen: a new effect must not strand the one before it.
    private readonly List<ParticleDestroyer> _live = [];

    /// <summary>Spawned effects still in the scene, oldest first.</summary>
    public IEnumerable<CompanionEffect> LiveEffects => Prune().Select(d => d.ps ?? d.GetComponent<CompanionEffect>()).OfType<CompanionEffect>();

    public CompanionEffect? PlaySleepFx(SceneObject? parent) => Play(sleepVfx, parent, () => LightManage.Instance is { } light && light.IsLightOn());

    public CompanionEffect? PlayHitFx(SceneObject? parent) => Play(hitFx, parent, null);

    public CompanionEffect? PlayStunFx(SceneObject? parent) => Play(stunFx, parent, null);

    public CompanionEffect? PlayDustFx(SceneObject? parent) => Play(dustFx, parent, null);

    /// <summary>Removes the current effect and every earlier one still showing.</summary>
    public void DestroyCurrentFx()
    {
        Prune();
        if (currentVfx is null && _live.Count == 0)
        {
            return;
        }

        Log.Info(DestroyingLog);
        foreach (var destroyer in _live)
        {
            destroyer.DestroyFx();
        }

        _live.Clear();
        currentVfx = null;
    }

    /// <summary>Removes the spawned effects of one kind, leaving the rest (the stun stars once she is back up).</summary>
    public void DestroyFx(EffectKind kind)
    {
        foreach (var destroyer in Prune().Where(d => d.ps?.Kind == kind || d.GetComponent<CompanionEffect>()?.Kind == kind).ToList())
        {
            destroyer.DestroyFx();
            _live.Remove(destroyer);
            if (ReferenceEquals(currentVfx?.SceneObject, destroyer.SceneObject))
            {
                currentVfx = null;
            }
        }
    }

    protected override void Awake()
    {
        if (!Singletons.IsVacant(instance, Engine))
        {
            return;
        }

        instance = this;
        Singletons.SurviveSceneChanges(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private CompanionEffect? Play(CompanionEffect? template, SceneObject? parent, Func<bool>? endWhen)
    {
        if (template is null || parent is null || parent.IsDestroyed)
        {
            Log.Warning($"VFXManager: no {(template is null ? "effect template" : "place")} to play at");
            return null;
        }

        var copy = CompanionEffects.Spawn(template, parent);
        var destroyer = copy.SceneObject.AddComponent<ParticleDestroyer>();
        destroyer.ps = copy;
        destroyer.endWhen = endWhen;
        Prune().Add(destroyer);
        currentVfx = copy;
        return copy;
    }

    private List<ParticleDestroyer> Prune()
    {
        _live.RemoveAll(d => d.IsDestroyed || d.SceneObject.IsDestroyed);
        if (currentVfx is { } current && current.SceneObject.IsDestroyed)
        {
            currentVfx = null;
        }

        return _live;
    }
}
