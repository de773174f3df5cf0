using Whisk.Platform.Animation;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// The companion's animation controller. The conversation drives it through one bool per state of
/// <c>AnimationType</c>, each selecting a looping state of the same name; the reactions, meals, gifts and the
/// phone fire one-shot triggers, each playing a state named after its trigger and then handing back to the bools.
/// Sleep and the floor are held states of their own: nothing but a trigger (or getting up) ends them.
/// </summary>
public static class CompanionAnimatorController
{
    /// <summary>The controller's bool for each state, indexed by the state's value.</summary>
    public static IReadOnlyList<string> Parameters { get; } =
        ["Idle", "isTalking", "Thinking", "Listen", "Dancing", "Juggling", "Laughing", "Selfie", "Skitting", "lowenergy"];

    /// <summary>Seconds of one cycle of each bool-selected state, in <see cref="Parameters"/> order.</summary>
    public static IReadOnlyList<float> BaseLengths { get; } = [4f, 2f, 3f, 3f, 3.7f, 2.7f, 3.2f, 1.4f, 6.3f, 4f];

    /// <summary>How long each one-shot plays, by trigger.</summary>
    public static IReadOnlyDictionary<string, float> OneShotLengths { get; } = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [CompanionTriggers.Sleep] = 1.6f,
        [CompanionTriggers.AngryMorning] = 1.6f,
        [CompanionTriggers.HappyMorning] = 2.4f,
        [CompanionTriggers.Pain] = 1.2f,
        [CompanionTriggers.BalloonHit] = 0.8f,
        [CompanionTriggers.Dizzy] = 2.6f,
        [CompanionTriggers.Fall] = 1f,
        [CompanionTriggers.Hungry] = 2f,
        [CompanionTriggers.Tease] = 1.4f,

        // As long as the longest meal, so a prop is never left in a paw that has gone back to idle.
        [CompanionTriggers.Eating] = 4f,

        // A touch longer than the gifts' timers (1.2-1.3 s): the prop goes before the arms drop.
        [CompanionTriggers.Flower] = 1.4f,
        [CompanionTriggers.TeddyBear] = 1.4f,
        [CompanionTriggers.Doll] = 1.4f,
        [CompanionTriggers.Pompoms] = 1.4f,
        [CompanionTriggers.Mobile] = 1.6f,
    };

    public const float SleepingLength = 4f;
    public const float LyingLength = 1.5f;
    public const float StandupLength = 1f;

    /// <summary>She lies at least this long (normalised time of <see cref="CompanionStates.Lying"/>) even when "rise" is already set.</summary>
    public const float LyingMinimum = 0.4f;

    /// <summary>Normalised time after which she gets up by herself (6 s), so a lost "rise" never leaves her on the floor.</summary>
    public const float LyingFallback = 4f;

    /// <summary>Animation events: state, normalised time, event.</summary>
    public static IReadOnlyList<(string State, float Time, string Event)> Events { get; } =
    [
        // Curled up by 0.85 of the lie-down.
        (CompanionTriggers.Sleep, 0.85f, CompanionEvents.PlaySleepVFX),

        // The fall's impact is at 0.55 s, the dust settles just after.
        (CompanionTriggers.Fall, 0.55f, CompanionEvents.PlayHitVFX),
        (CompanionTriggers.Fall, 0.6f, CompanionEvents.ShowDust),

        // The flinch of pain.
        (CompanionTriggers.Pain, 0.1f, CompanionEvents.PlayHitVFX),

        // The dizzy spin topples her from 2.4 s; she lands at about 2.55 s.
        (CompanionTriggers.Dizzy, 0.98f, CompanionEvents.ShowDust),
    ];

    public static AnimatorController Create()
    {
        var controller = new AnimatorController("Whisk");
        foreach (var parameter in Parameters)
        {
            controller.AddBool(parameter);
        }

        controller.AddBool(CompanionStates.Rise);
        foreach (var trigger in CompanionTriggers.All)
        {
            controller.AddTrigger(trigger);
        }

        for (var i = 0; i < Parameters.Count; i++)
        {
            controller.AddState(Parameters[i], BaseLengths[i]);
            controller.AddBoolState(Parameters[i], Parameters[i]);
        }

        foreach (var trigger in CompanionTriggers.All)
        {
            controller.AddState(trigger, OneShotLengths[trigger], looping: false);
            controller.AddAnyStateTransition(trigger, trigger);
        }

        controller.AddState(CompanionStates.Sleeping, SleepingLength);
        controller.AddState(CompanionStates.Lying, LyingLength);
        controller.AddState(CompanionStates.Standup, StandupLength, looping: false);

        controller.AddTransition(CompanionTriggers.Sleep, CompanionStates.Sleeping, exitTime: 1f);

        // The angry wake-up only comes from a touch in the dark, and the light stays off after it, so she curls
        // up again. Going through the lie-down (not straight to Sleeping) brings the "Z"s back, which the touch
        // cleared; the happy wake-up comes when the light goes on.
        controller.AddTransition(CompanionTriggers.AngryMorning, CompanionTriggers.Sleep, exitTime: 1f);

        controller.AddTransition(CompanionTriggers.Dizzy, CompanionStates.Lying, exitTime: 1f);
        controller.AddTransition(CompanionTriggers.Fall, CompanionStates.Lying, exitTime: 1f);
        controller.AddTransition(CompanionStates.Lying, CompanionStates.Standup, CompanionStates.Rise, true, LyingMinimum);
        controller.AddTransition(CompanionStates.Lying, CompanionStates.Standup, exitTime: LyingFallback);

        foreach (var (state, time, name) in Events)
        {
            controller.FindState(state)!.AddEvent(time, name);
        }

        controller.DefaultState = "Idle";
        return controller;
    }
}
