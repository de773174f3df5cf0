namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// Names of the companion controller's states that are not named after a parameter, and of the bools besides
/// the ten conversation states.
/// </summary>
public static class CompanionStates
{
    /// <summary>Held after the curl-up of "sleep" until another trigger wakes her.</summary>
    public const string Sleeping = "Sleeping";

    /// <summary>Held on the floor after the dizzy topple or a fall, until "rise" (or a while has passed).</summary>
    public const string Lying = "Lying";

    /// <summary>Getting back up from the floor.</summary>
    public const string Standup = "Standup";

    /// <summary>The bool that lets her get up from <see cref="Lying"/>.</summary>
    public const string Rise = "rise";
}
