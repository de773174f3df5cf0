using Whisk.Platform.Engine;

namespace Whisk.Game.Care;

/// <summary>
/// Builds the care objects of the main scene: "GameCurrencyManager" and "EnergyManager" with their components.
/// Both find the labels, bars and indicators they drive through the screens' slots when they need them.
/// </summary>
public static class CareObjects
{
    public const string EnergyManagerName = "EnergyManager";
    public const string WalletName = "GameCurrencyManager";

    public static EnergyManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new SceneObject(EnergyManagerName, scene).AddComponent<EnergyManager>();
    }

    /// <summary>The wallet, made before the screens so it holds its slot by the time the main screen grants coins.</summary>
    public static GameCurrencyManager BuildWallet(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new SceneObject(WalletName, scene).AddComponent<GameCurrencyManager>();
    }
}
