using Whisk.Game.ChatScreen;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.ChatModes;

/// <summary>The chat screen's mode: a message streams its reply into the chat log.</summary>
public sealed class AIState : ChatModeState
{
    /// <summary>The conversation column of the chat screen, inside the screen whose controller the replies go to.</summary>
    public SceneObject? chatLog;
    public GUIChatController? guiChatController;

    protected override void Awake() => Bind(chatLog);

    /// <summary>
    /// Points the mode at a chat log. The router outlives the main scene, so each main scene hands in its own
    /// log when it is built; the installed mode shows it straight away.
    /// </summary>
    public void Bind(SceneObject? log)
    {
        chatLog = log;
        guiChatController = null;
        for (var o = log; o is not null && guiChatController is null; o = o.Parent)
        {
            guiChatController = o.GetComponent<GUIChatController>();
        }

        if (ChatManager.Instance?.ChatMode?.CurrentState == this)
        {
            OnSetup();
        }
    }

    public override void OnSetup()
    {
        if (chatLog is { IsDestroyed: false } log)
        {
            log.SetActive(true);
        }
    }

    public override void OnUninstall()
    {
        if (chatLog is { IsDestroyed: false } log)
        {
            log.SetActive(false);
        }
    }

    public override void SubmitChat(string content)
    {
        if (guiChatController is not { IsDestroyed: false } controller || ChatManager.Instance?.ChatGPT is not { } client)
        {
            Log.Warning("AIState: there is no chat log here to stream the reply into");
            return;
        }

        client.Send(content, controller);
    }
}
