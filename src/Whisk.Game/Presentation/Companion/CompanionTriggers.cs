namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// The companion controller's one-shot triggers. Each one plays a state of the same name, so asking whether the
/// state playing is named after a trigger tells whether a one-shot runs.
/// </summary>
public static class CompanionTriggers
{
    public const string Sleep = "sleep";
    public const string AngryMorning = "angrymorning";
    public const string HappyMorning = "happymorning";
    public const string Pain = "pain";
    public const string BalloonHit = "balloonhit";
    public const string Dizzy = "dizzy";
    public const string Fall = "fall";
    public const string Hungry = "hungry";
    public const string Tease = "tease";
    public const string Eating = "EatingAnimTrigger";
    public const string Flower = "FlowerAnimation";
    public const string TeddyBear = "TeddyBearAnimation";
    public const string Doll = "DollAnimation";
    public const string Pompoms = "PompomsAnimation";
    public const string Mobile = "mobile";

    public static IReadOnlyList<string> All { get; } =
    [
        Sleep, AngryMorning, HappyMorning, Pain, BalloonHit, Dizzy, Fall, Hungry, Tease,
        Eating, Flower, TeddyBear, Doll, Pompoms, Mobile,
    ];
}
