using Whisk.Game.ChatScreen;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.ChatModes;

/// <summary>
/// The entry of the streaming route: hands a typed message to the chat mode in use. Not to be confused with the
/// conversation pipeline <see cref="Conversation.chatManager"/>, whose name differs only in its first letter;
/// the two live in different namespaces so neither can be reached by the other's name by accident.
/// </summary>
public sealed class ChatManager : Component
{
    public static ChatManager? Instance { get; private set; }

    public ChatGPT? ChatGPT { get; private set; }

    public ChatMode? ChatMode { get; private set; }

    /// <summary>The living router of <paramref name="engine"/>, or null.</summary>
    public static ChatManager? For(Engine engine) => Singletons.IsVacant(Instance, engine) ? null : Instance;

    protected override void Awake()
    {
        if (!Singletons.IsVacant(Instance, Engine))
        {
            Destroy();
            return;
        }

        Instance = this;
        ChatGPT = GetComponent<ChatGPT>();
        ChatMode = GetComponent<ChatMode>();
        Singletons.SurviveSceneChanges(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void SubmitChat(string content)
    {
        if (ChatMode?.CurrentState is not { } state)
        {
            Log.Warning("ChatManager: no chat mode is installed; the message goes nowhere");
            return;
        }

        state.SubmitChat(content);
    }
}
