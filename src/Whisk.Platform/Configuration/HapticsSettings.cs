namespace Whisk.Platform.Configuration;

/// <summary>The starting value of the game-wide haptics switch.</summary>
public sealed record HapticsSettings
{
    public bool Enabled { get; init; } = true;
}
