using Whisk.Platform.Engine;

namespace Whisk.Game.Scenes;

/// <summary>
/// Creates the conversation, care and screen objects of the main scene and wires their references to each other.
/// </summary>
public static class MainSceneWiring
{
    public static void Build(Scene scene, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
    }
}
