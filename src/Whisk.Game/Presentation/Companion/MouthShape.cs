namespace Whisk.Game.Presentation.Companion;

/// <summary>How the companion's mouth is drawn; <see cref="CompanionPose.MouthOpen"/> opens whichever shape it is.</summary>
public enum MouthShape
{
    /// <summary>The small cat "w" smile; opens into a round mouth.</summary>
    Smile,

    /// <summary>A wide open grin (laughing, dancing, happy).</summary>
    Grin,

    /// <summary>A small round "o" (surprise, yawn, thinking hum).</summary>
    Round,

    /// <summary>Downturned (pain, angry, tired).</summary>
    Frown,

    /// <summary>Tongue out (tease).</summary>
    Tongue,

    /// <summary>Chewing (eating); open and shut with <see cref="CompanionPose.MouthOpen"/>.</summary>
    Chew,
}
