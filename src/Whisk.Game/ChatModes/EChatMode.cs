namespace Whisk.Game.ChatModes;

/// <summary>Where a message typed for the streaming route goes.</summary>
public enum EChatMode
{
    /// <summary>To the chat screen's conversation with Mira.</summary>
    AI = 0,

    /// <summary>To the companions standing near the player in the garden.</summary>
    Global = 1,
}
