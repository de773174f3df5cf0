using Whisk.Platform.Engine;

namespace Whisk.Platform.Tweening;

/// <summary>Runs every live tween once per frame, after LateUpdate.</summary>
public sealed class TweenManager
{
    private readonly Engine.Engine _engine;

    internal TweenManager(Engine.Engine engine) => _engine = engine;

    internal void Update(GameTime time)
    {
        _ = _engine;
        _ = time;
    }
}
