using Whisk.Game.Services.Widgets;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;

namespace Whisk.Game.Services;

/// <summary>
/// Tells the player, once per launch, when the saved game had to be restored or could not be opened, so a
/// lost day of progress never passes silently.
/// </summary>
public sealed class SaveRecoveryNotice : Component
{
    public const string RestoredText = "Your save was damaged, so the last backup was restored.";
    public const string StartedEmptyText = "Your save was damaged and no backup could be used, so the game starts fresh.";
    public const string UnavailableText = "Your save could not be opened; progress made now will not be kept.";

    /// <summary>Long enough for the room to appear first.</summary>
    public const float DelaySeconds = 1.5f;

    private const float ShowSeconds = 5f;

    protected override void Start()
    {
        var message = MessageFor(Engine.Services.Find<PreferenceStore>()?.RecoveryOutcome ?? RecoveryOutcome.None);
        if (message is not null)
        {
            Invoke(() => Toast._instance?.ShowText(message, ShowSeconds), DelaySeconds);
        }
    }

    public static string? MessageFor(RecoveryOutcome outcome) => outcome switch
    {
        RecoveryOutcome.RestoredFromBackup => RestoredText,
        RecoveryOutcome.StartedEmpty => StartedEmptyText,
        RecoveryOutcome.Unavailable => UnavailableText,
        _ => null,
    };
}
