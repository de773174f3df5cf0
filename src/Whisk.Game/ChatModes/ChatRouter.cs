using Whisk.Game.ChatScreen;
using Whisk.Platform.Engine;

namespace Whisk.Game.ChatModes;

/// <summary>Builds the chat-mode router, or finds the one an earlier scene left running.</summary>
public static class ChatRouter
{
    public const string Name = "ChatRouter";

    /// <summary>
    /// The router of the running game: the one that has survived from an earlier scene, else a new one in
    /// <paramref name="scene"/> starting in <paramref name="defaultMode"/>. Its two modes sit on children of its
    /// object, so they travel with it.
    /// </summary>
    public static ChatManager Ensure(Scene scene, EChatMode defaultMode)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ChatManager.For(scene.Engine) is { } living)
        {
            return living;
        }

        var root = new SceneObject(Name, scene);
        root.AddComponent<ChatGPT>();
        var mode = root.AddComponent<ChatMode>();
        var ai = new SceneObject(nameof(AIState), root).AddComponent<AIState>();
        var global = new SceneObject(nameof(GlobalState), root).AddComponent<GlobalState>();
        SChatMode[] modes = [new(EChatMode.AI, ai), new(EChatMode.Global, global)];
        mode.listChatMode = [.. modes.OrderBy(m => m.eChatMode == defaultMode ? 0 : 1)];
        return root.AddComponent<ChatManager>();
    }

    public static AIState? AI(ChatManager router) => router.ChatMode?.GetChatMode(EChatMode.AI).chatState as AIState
        ?? router.SceneObject.GetComponentInChildren<AIState>(includeInactive: true);

    public static GlobalState? Global(ChatManager router) => router.ChatMode?.GetChatMode(EChatMode.Global).chatState as GlobalState
        ?? router.SceneObject.GetComponentInChildren<GlobalState>(includeInactive: true);
}
