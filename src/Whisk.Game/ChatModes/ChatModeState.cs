using Whisk.Platform.Engine;

namespace Whisk.Game.ChatModes;

/// <summary>A chat mode the router can install: set up when chosen, taken down when another one is.</summary>
public abstract class ChatModeState : Component
{
    public abstract void OnSetup();

    public abstract void OnUninstall();

    public abstract void SubmitChat(string content);
}
