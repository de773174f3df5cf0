using Whisk.Game.Proximity;
using Whisk.Platform.Diagnostics;

namespace Whisk.Game.ChatModes;

/// <summary>
/// The proximity mode: what the player says shows in their own bubble and goes to every companion standing near
/// enough to hear it, each answering in her own bubble.
/// </summary>
public sealed class GlobalState : ChatModeState
{
    public AIChatPlayer? aiChatPlayer;

    /// <summary>
    /// Points the mode at the player's figure. The router outlives the garden, so each garden hands in its own
    /// player when it wakes; the installed mode switches the new sensor on.
    /// </summary>
    public void Bind(AIChatPlayer? player)
    {
        aiChatPlayer = player;
        if (ChatManager.Instance?.ChatMode?.CurrentState == this)
        {
            OnSetup();
        }
    }

    public override void OnSetup() => Player()?.SetEnableTrigger(true);

    public override void OnUninstall()
    {
        if (Player() is { } player)
        {
            player.ResetHandler();
            player.SetEnableTrigger(false);
        }
    }

    public override void SubmitChat(string content)
    {
        if (Player() is not { } player)
        {
            Log.Warning("GlobalState: there is nobody here to speak");
            return;
        }

        player.Bark(content);
        if (ChatManager.Instance?.ChatGPT is not { } client)
        {
            Log.Warning("GlobalState: no chat client to ask the companions through");
            return;
        }

        foreach (var listener in player.Listeners())
        {
            client.Send(content, listener);
        }
    }

    private AIChatPlayer? Player() => aiChatPlayer is { IsDestroyed: false } player ? player : null;
}
