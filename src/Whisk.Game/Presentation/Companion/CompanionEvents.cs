namespace Whisk.Game.Presentation.Companion;

/// <summary>The animation events the companion's clips raise for the effects around her.</summary>
public static class CompanionEvents
{
    /// <summary>Once she is curled up asleep: the sleep "Z"s start.</summary>
    public const string PlaySleepVFX = "PlaySleepVFX";

    /// <summary>The moment of an impact: the hit burst and a haptic pulse.</summary>
    public const string PlayHitVFX = "PlayHitVFX";

    /// <summary>She lands on the floor: a puff of dust.</summary>
    public const string ShowDust = "ShowDust";
}
