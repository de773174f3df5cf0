using Whisk.Platform.Engine;

namespace Whisk.Game.Screens;

/// <summary>
/// Left behind by a place the player walks back from (the garden), for the main scene that loads next: the
/// player was already greeted this launch, so the room opens on the main screen instead of the welcome line and
/// the entrance. Taken once.
/// </summary>
public sealed class Homecoming
{
    public static void Leave(Engine engine) => engine.Services.Set(new Homecoming());

    public static bool Take(Engine engine)
    {
        return engine.Services.Find<Homecoming>() is { } note && engine.Services.Remove(note);
    }
}
