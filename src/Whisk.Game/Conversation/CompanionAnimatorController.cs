using Whisk.Platform.Animation;

namespace Whisk.Game.Conversation;

/// <summary>
/// The companion's animation controller as the conversation drives it: one bool per <see cref="AnimationType"/>,
/// each selecting a looping state of the same name.
/// </summary>
public static class CompanionAnimatorController
{
    /// <summary>The controller's bool for each state, indexed by the state's value.</summary>
    public static IReadOnlyList<string> Parameters { get; } =
        ["Idle", "isTalking", "Thinking", "Listen", "Dancing", "Juggling", "Laughing", "Selfie", "Skitting", "lowenergy"];

    public static AnimatorController Create()
    {
        var controller = new AnimatorController("Whisk");
        foreach (var parameter in Parameters)
        {
            controller.AddBool(parameter);
        }

        foreach (var parameter in Parameters)
        {
            controller.AddState(parameter, 1f);
            controller.AddBoolState(parameter, parameter);
        }

        controller.DefaultState = "Idle";
        return controller;
    }
}
