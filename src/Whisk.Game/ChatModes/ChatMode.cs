using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.ChatModes;

/// <summary>Keeps exactly one chat mode installed and tells the mode buttons which one it is.</summary>
public sealed class ChatMode : Component
{
    /// <summary>The modes on offer; the first is the one a new router starts in.</summary>
    public List<SChatMode> listChatMode = [];

    public event Action<SChatMode>? OnSetChatMode;

    public ChatModeState? CurrentState { get; private set; }

    protected override void Start() => SetupDefaultChatMode();

    public void SetupDefaultChatMode()
    {
        if (listChatMode.Count == 0)
        {
            Log.Warning("ChatMode: no chat modes are set up");
            return;
        }

        SetChatMode(listChatMode[0].eChatMode);
    }

    public SChatMode GetChatMode(EChatMode mode) => listChatMode.Find(entry => entry.eChatMode == mode) ?? SChatMode.Empty;

    public void SetChatMode(EChatMode mode)
    {
        // Look before taking the current mode down: a mode with nowhere to go must not leave the router with none.
        var entry = GetChatMode(mode);
        if (entry.chatState is null)
        {
            Log.Warning($"ChatMode: there is no {mode} mode here; staying in the current one");
            return;
        }

        CurrentState?.OnUninstall();
        CurrentState = entry.chatState;
        CurrentState.OnSetup();
        OnSetChatMode?.Invoke(entry);
    }
}
