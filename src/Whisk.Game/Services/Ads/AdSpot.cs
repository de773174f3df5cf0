namespace Whisk.Game.Services.Ads;

/// <summary>How the little scene on a house ad card moves.</summary>
public enum AdMotion
{
    /// <summary>Three balls loop over Mira's head.</summary>
    Juggle,

    /// <summary>The prop floats up and down beside her.</summary>
    Bob,

    /// <summary>The prop swells and settles like a heartbeat.</summary>
    Pulse,

    /// <summary>Hearts rise from her head and fade.</summary>
    Hearts,

    /// <summary>The room goes dark and Mira naps, then the light comes back.</summary>
    LightsOut,
}

/// <summary>One house ad: a trick of Mira's or a tip about the game, with the prop and motion of its little scene.</summary>
/// <param name="Title">The card's heading.</param>
/// <param name="Text">Two or three lines under it.</param>
/// <param name="Line">The one line a banner has room for.</param>
/// <param name="Prop">Sprite of what moves beside her.</param>
/// <param name="Motion">How the scene moves.</param>
/// <param name="PropColor">The prop's colour: one-colour glyphs take it, illustrated sprites keep white.</param>
public sealed record AdSpot(string Title, string Text, string Line, string Prop, AdMotion Motion, string PropColor = "#FFFFFF")
{
    /// <summary>
    /// Every ad the house shows, taken in turn. They are all about this game, so an ad is never a dead end: each one
    /// tells the player something they can go and do right after closing it.
    /// </summary>
    public static readonly IReadOnlyList<AdSpot> All =
    [
        new("Mira's juggling act", "Tap the juggle button and Mira keeps three balls in the air. She practises every day!", "Mira juggles! Tap to see how", "ball", AdMotion.Juggle),
        new("Ask her out loud", "Hold the mic button, say your question and let go. Mira listens and answers in her own voice.", "Hold the mic and just ask Mira", "icon_mic", AdMotion.Bob, "#6C9BF2"),
        new("Hungry? Feed her", "Open the food menu and pick a treat. A full tummy gives Mira energy for more of your questions.", "A treat gives Mira more energy", "icon_food", AdMotion.Bob),
        new("A fresh start every day", "Mira's energy fills up again once a day, so come back tomorrow for a full bar.", "Her energy refills every day", "icon_energy", AdMotion.Pulse),
        new("Say hello with a touch", "Tap her face, her tummy or her feet: each one gets a different reaction from Mira.", "Tap Mira and see what she does", "heart", AdMotion.Hearts),
        new("Lights out", "Flip the light switch and the room goes dark. Mira curls up for a nap until you turn it back on.", "Switch off the light for a nap", "icon_light", AdMotion.LightsOut),
    ];
}
