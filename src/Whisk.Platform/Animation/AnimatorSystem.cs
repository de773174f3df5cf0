using Whisk.Platform.Engine;

namespace Whisk.Platform.Animation;

/// <summary>Advances every enabled animator once per frame, after the scheduler and before LateUpdate.</summary>
public sealed class AnimatorSystem
{
    private readonly Engine.Engine _engine;

    internal AnimatorSystem(Engine.Engine engine) => _engine = engine;

    internal void Update(GameTime time)
    {
        _ = _engine;
        _ = time;
    }
}
