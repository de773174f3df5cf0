namespace Whisk.Game.Presentation.Companion;

/// <summary>The effects around the companion; the renderer draws each kind from its age.</summary>
public enum EffectKind
{
    /// <summary>"Z"s rising from the sleeping companion, for as long as it plays.</summary>
    SleepZ,

    /// <summary>A short star-shaped burst where she is hit.</summary>
    HitBurst,

    /// <summary>Little stars circling her head, for as long as it plays.</summary>
    StunStars,

    /// <summary>A puff of dust on the floor where she lands.</summary>
    Dust,

    /// <summary>The thought cloud with a food in it: she is hungry.</summary>
    FoodCloud,
}
