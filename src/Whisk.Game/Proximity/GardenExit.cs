using Whisk.Game.ChatModes;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;

namespace Whisk.Game.Proximity;

/// <summary>
/// The garden's door. Coming in is coming into the proximity mode, however the player got here; going out is
/// going back to talking with Mira, in her room.
/// </summary>
public sealed class GardenExit : Component
{
    public string homeScene = "Main";

    /// <summary>The garden's name, shown as the player comes in and put away a few seconds later to give the bubbles the sky.</summary>
    public SceneObject? banner;

    public float bannerSeconds = 4f;

    protected override void Start()
    {
        if (banner is not null)
        {
            Invoke(() => banner.SetActive(false), bannerSeconds);
        }

        if (ChatManager.For(Engine)?.ChatMode is { } mode && mode.CurrentState is not GlobalState)
        {
            mode.SetChatMode(EChatMode.Global);
        }
    }

    public void Leave()
    {
        ChatManager.For(Engine)?.ChatMode?.SetChatMode(EChatMode.AI);
        Homecoming.Leave(Engine);
        Engine.Scenes.LoadScene(homeScene);
    }
}
