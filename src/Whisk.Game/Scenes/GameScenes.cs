using Whisk.Platform.Engine;

namespace Whisk.Game.Scenes;

/// <summary>The game's scenes by name and build index.</summary>
public static class GameScenes
{
    // Indices leave room for the start-up and loading scenes that come before the main one.
    public const int MainBuildIndex = 2;

    public static void RegisterAll(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(MainScene.Name, MainBuildIndex, MainScene.Build);
    }
}
