namespace Whisk.Game.ChatScreen;

/// <summary>Who said a chat message; written into messages as the lower-case name.</summary>
public enum Role
{
    system = 0,
    user = 1,
    assistant = 2,
}
