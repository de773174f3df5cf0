using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// Switches the companion's touch zones as the screen it sits on comes and goes: on when the main screen first
/// shows, so a player can touch her from the start; off while the chat screen covers her and on again when the
/// player leaves it.
/// </summary>
public sealed class TouchZoneSwitch : Component
{
    /// <summary>The zones' state when the screen shows; null leaves them.</summary>
    public bool? whenShown;

    /// <summary>The zones' state when the screen goes; null leaves them.</summary>
    public bool? whenHidden;

    /// <summary>Only the first showing counts.</summary>
    public bool firstShowOnly;

    private bool _shown;

    protected override void OnEnable()
    {
        if (whenShown is { } on && !(firstShowOnly && _shown))
        {
            Switch(on);
        }

        _shown = true;
    }

    protected override void OnDisable()
    {
        if (whenHidden is { } on && !SceneObject.IsDestroyed && SceneObject.Scene.IsLive)
        {
            Switch(on);
        }
    }

    private void Switch(bool on)
    {
        if (WhiskInteractionManager.Instance is not { IsDestroyed: false } touch || !ReferenceEquals(touch.Engine, Engine))
        {
            Log.Warning($"'{SceneObject.Path}' found no companion to switch the touch zones of");
            return;
        }

        touch.SetWhiskColliderStatusUI(on);
    }
}
