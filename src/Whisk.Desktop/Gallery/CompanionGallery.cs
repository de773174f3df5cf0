/*
 * Builds the ordered list of gallery shots once, when the class is first used. Each shot holds a
 * name, a moment in seconds, a set-up and optional timed cues. The lambdas are only stored here;
 * GallerySession.Take later resets the stage, lets it settle, runs the set-up and steps the clock
 * through the cues to the shot's moment. GalleryCommand walks the list in order and uses each name
 * both as a PNG file name and as a contact-sheet label, so names must be unique and valid in a
 * path.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Gallery;

/// <summary>
/// Every look of the companion, one shot each: her looping states, the one-shot reactions, every prop and effect
/// with the motion that shows it, and the rooms. Both the gallery command and the visual test take their
/// pictures from this one list.
/// </summary>
internal static class CompanionGallery
{
    public const string IdleName = "idle";

    /// <summary>The two talking shots: taken at a loud and at a silent moment of the same voice.</summary>
    public const string TalkingOpenName = "talking-open";

    public const string TalkingShutName = "talking-shut";

    private static readonly PropKind[] Foods =
        [PropKind.Burger, PropKind.Fries, PropKind.IceCream, PropKind.CupCake, PropKind.SoftDrink, PropKind.Biscuit, PropKind.Water];

    private static readonly (string Trigger, PropKind Prop)[] Gifts =
    [
        ("FlowerAnimation", PropKind.Flower),
        ("TeddyBearAnimation", PropKind.TeddyBear),
        ("DollAnimation", PropKind.Doll),
        ("PompomsAnimation", PropKind.Pompom),
    ];

    /// <summary>
    /// Must stay below Foods and Gifts: static initializers run from top to bottom, and Build loops
    /// over both arrays, which would still be null if this ran first.
    /// </summary>
    public static IReadOnlyList<GalleryShot> Shots { get; } = Build();

    private static List<GalleryShot> Build()
    {
        // The number is seconds after set-up, on top of the settling time. Shots may share a
        // set-up and differ only in moment: the talking pair are a quarter of a second apart, at
        // 1.125 and 1.375.
        var shots = new List<GalleryShot>
        {
            new(IdleName, 1f, _ => { }),
            new(TalkingOpenName, 1.125f, s => s.Speak()),
            new(TalkingShutName, 1.375f, s => s.Speak()),
            new("thinking", 1f, s => s.State(AnimationType.Thinking)),
            new("listening", 1f, s => s.State(AnimationType.Listening)),
            new("dancing", 1f, s => s.State(AnimationType.Dancing)),
            new("dancing-late", 2.6f, s => s.State(AnimationType.Dancing)),
            new("juggling", 1f, s =>
            {
                s.State(AnimationType.Juggling);
                s.Show(PropKind.JugglingBalls);
            }),
            new("laughing", 1f, s => s.State(AnimationType.Laughing)),
            new("selfie", 0.9f, s =>
            {
                s.State(AnimationType.Selfie);
                s.Show(PropKind.SelfieCamera);
            }),
            new("selfie-stick", 1f, s =>
            {
                s.State(AnimationType.Selfie);
                s.Show(PropKind.SelfieStick);
            }),
            new("book", 1f, s =>
            {
                s.State(AnimationType.Skiting);
                s.Show(PropKind.Book);
            }),
            new("book-page-turn", 2.2f, s =>
            {
                s.State(AnimationType.Skiting);
                s.Show(PropKind.Book);
            }),
            new("low-energy", 1f, s => s.State(AnimationType.lowEnergy)),
            new("sleep", 1f, s =>
            {
                s.Light(false);
                s.Trigger("sleep");
                s.Play(EffectKind.SleepZ);
            }),
            new("sleeping", 3.5f, s =>
            {
                // Same set-up as the shot before, pictured 2.5 seconds further into the motion.
                s.Light(false);
                s.Trigger("sleep");
                s.Play(EffectKind.SleepZ);
            }),
            new("angry-wake-up", 0.6f, s =>
            {
                s.Light(false);
                s.Trigger("angrymorning");
            }),
            new("happy-wake-up", 1f, s => s.Trigger("happymorning")),
            new("pain", 0.4f, s => s.Trigger("pain")),
            new("balloon-hit", 0.25f, s =>
            {
                s.Bool("Idle", false);
                s.Trigger("balloonhit");
            }),
            new("dizzy", 1f, s =>
            {
                s.Trigger("dizzy");
                s.Play(EffectKind.StunStars);
            }),
            new("dizzy-fallen", 3.2f, s =>
            {
                // Cue times count from set-up, not from the previous cue. Take runs 2.6 seconds,
                // plays the dust, then runs the remaining 0.6 before capturing. Cues must
                // therefore be in rising order and no later than the shot's own moment, or a step
                // would be negative.
                s.Trigger("dizzy");
                s.Play(EffectKind.StunStars);
            }, [new GalleryCue(2.6f, st => st.Play(EffectKind.Dust))]),
            new("stand-up", 3.8f, s => s.Trigger("dizzy"), [new GalleryCue(3.4f, st => st.Bool("rise", true))]),
            new("fall", 1f, s =>
            {
                s.Trigger("fall");
                s.Play(EffectKind.HitBurst);
            }, [new GalleryCue(0.5f, st => st.Play(EffectKind.Dust))]),
            new("hungry", 1f, s =>
            {
                s.Trigger("hungry");
                s.Play(EffectKind.FoodCloud);
            }),
            new("tease", 0.6f, s => s.Trigger("tease")),
            new("phone", 0.75f, s =>
            {
                s.Trigger("mobile");
                s.Show(PropKind.MobilePhone);
            }),
        };

        foreach (var food in Foods)
        {
            // A bite a second, the paw at her mouth a quarter of the way in.
            shots.Add(new("eating-" + food.ToString().ToLowerInvariant(), 1.25f, s =>
            {
                // Runs long after the loop has ended; each iteration has its own food variable, so
                // every shot keeps its own prop.
                s.Trigger("EatingAnimTrigger");
                s.Show(food);
            }));
        }

        foreach (var (trigger, prop) in Gifts)
        {
            // The name comes from the prop, not the trigger, so PompomsAnimation gives gift-pompom
            // and TeddyBear gives gift-teddybear.
            shots.Add(new("gift-" + prop.ToString().ToLowerInvariant(), 0.6f, s =>
            {
                s.Trigger(trigger);
                s.Show(prop);
            }));
        }

        shots.Add(new("bedroom", 1f, s => s.ShowRoom(1)));
        shots.Add(new("dark-room", 1f, s => s.Light(false)));
        return shots;
    }
}
