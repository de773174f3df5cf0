namespace Whisk.Game.Presentation.Companion;

/// <summary>The things the companion can hold or show; the renderer has one model per kind.</summary>
public enum PropKind
{
    Burger,
    Fries,
    IceCream,
    CupCake,
    SoftDrink,
    Biscuit,
    Water,
    Flower,
    TeddyBear,
    Doll,

    /// <summary>One pom-pom; the companion shakes a pair, one per paw.</summary>
    Pompom,

    /// <summary>The selfie stick with the phone clamped to its end.</summary>
    SelfieStick,

    /// <summary>The phone she looks at before the chat screen opens.</summary>
    MobilePhone,

    /// <summary>The picture book she reads; its pages turn.</summary>
    Book,

    /// <summary>The three juggling balls, thrown in an arc between her paws.</summary>
    JugglingBalls,

    /// <summary>The camera rig of the selfie: a ring light and its flash at the snap.</summary>
    SelfieCamera,
}
