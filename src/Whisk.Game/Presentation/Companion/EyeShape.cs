namespace Whisk.Game.Presentation.Companion;

/// <summary>How the companion's eyes are drawn; <see cref="CompanionPose.EyeOpen"/> squeezes whichever shape it is.</summary>
public enum EyeShape
{
    /// <summary>Big round eyes with highlights.</summary>
    Round,

    /// <summary>Upturned arcs, smiling eyes (laughing, happy).</summary>
    Happy,

    /// <summary>Gently closed lines (sleeping, content).</summary>
    Closed,

    /// <summary>Round eyes under slanted brows (angry wake-up).</summary>
    Angry,

    /// <summary>Spirals (dizzy, fallen).</summary>
    Dizzy,

    /// <summary>Squeezed shut "&gt; &lt;" (pain, a hit).</summary>
    Squeezed,

    /// <summary>Half-lidded, drooping (tired, low energy, hungry).</summary>
    Sleepy,
}
