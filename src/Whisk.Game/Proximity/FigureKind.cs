namespace Whisk.Game.Proximity;

/// <summary>What a figure in the garden is drawn as.</summary>
public enum FigureKind
{
    /// <summary>The player, dressed as the avatar they chose.</summary>
    Player,
    Bunny,
    Bear,
    Cat,
}
