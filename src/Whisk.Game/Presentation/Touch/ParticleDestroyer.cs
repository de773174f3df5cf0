using Whisk.Game.Presentation.Companion;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// Sits on every effect the effect manager spawns and takes it out of the scene: when asked, when a timed run
/// has finished, or when <see cref="endWhen"/> says the moment it belongs to is over (the sleep "Z"s once the light
/// is back on). A looping effect is never left behind with nothing to end it.
/// </summary>
public sealed class ParticleDestroyer : Component
{
    /// <summary>The effect this sits on; taken from its own object when left empty.</summary>
    public CompanionEffect? ps;

    /// <summary>Ends the effect as soon as it turns true; checked every frame.</summary>
    public Func<bool>? endWhen;

    public void DestroyFx()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    protected override void Start() => ps ??= GetComponent<CompanionEffect>();

    protected override void Update()
    {
        // A timed effect that does not remove itself has stopped for good once it no longer plays.
        if (ps is { IsPlaying: false } || endWhen?.Invoke() == true)
        {
            DestroyFx();
        }
    }
}
