using Whisk.Platform.Engine;

namespace Whisk.Game.Care;

/// <summary>
/// Builds the care objects of the main scene: "EnergyManager" with its component. It finds the bars, labels
/// and indicator it drives through the screen manager, so it only needs the screens to exist by the time it starts.
/// </summary>
public static class CareObjects
{
    public const string EnergyManagerName = "EnergyManager";

    public static EnergyManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new SceneObject(EnergyManagerName, scene).AddComponent<EnergyManager>();
    }
}
