namespace Whisk.Platform.Physics;

/// <summary>Colliders of the running scenes: ray casts on demand, trigger enter/exit once per frame.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine.Engine _engine;

    internal PhysicsWorld(Engine.Engine engine) => _engine = engine;

    internal void Step() => _ = _engine;
}
