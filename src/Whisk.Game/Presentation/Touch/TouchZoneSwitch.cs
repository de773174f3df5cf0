using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>
/// Switches the companion's touch zones as the screen it sits on comes and goes: off while the chat screen covers
/// her and on again when the player leaves it. (They first come on with the tutorial: at its end, when it is found
/// completed, or when it is put away early.)
/// </summary>
public sealed class TouchZoneSwitch : Component
{
    /// <summary>The zones' state when the screen shows; null leaves them.</summary>
    public bool? whenShown;

    /// <summary>The zones' state when the screen goes; null leaves them.</summary>
    public bool? whenHidden;

    protected override void OnEnable()
    {
        if (whenShown is { } on)
        {
            Switch(on);
        }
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
