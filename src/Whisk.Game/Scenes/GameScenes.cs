/*
 * Registers the four scenes with the engine, pairing each scene's name and build index with the
 * Build method that fills it; other code then asks for a scene by name, as GardenExit.Leave does.
 */
using Whisk.Platform.Engine;

namespace Whisk.Game.Scenes;

/// <summary>The game's scenes by name and build index.</summary>
public static class GameScenes
{
    public const int StartBuildIndex = 0;
    public const int LoadingBuildIndex = 1;
    public const int MainBuildIndex = 2;
    public const int GardenBuildIndex = 3;

    public static void RegisterAll(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(StartScene.Name, StartBuildIndex, StartScene.Build);
        engine.Scenes.Register(LoadingScene.Name, LoadingBuildIndex, LoadingScene.Build);
        engine.Scenes.Register(MainScene.Name, MainBuildIndex, MainScene.Build);
        engine.Scenes.Register(GardenScene.Name, GardenBuildIndex, GardenScene.Build);
    }
}
