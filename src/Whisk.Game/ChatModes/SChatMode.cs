namespace Whisk.Game.ChatModes;

/// <summary>One entry of the router's list: a mode and the state that carries it out.</summary>
public sealed class SChatMode
{
    public SChatMode()
    {
    }

    public SChatMode(EChatMode mode, ChatModeState? state)
    {
        eChatMode = mode;
        chatState = state;
    }

    /// <summary>What a lookup for a mode without an entry gives: no state to install.</summary>
    public static SChatMode Empty => new();

    public EChatMode eChatMode;

    public ChatModeState? chatState;
}
