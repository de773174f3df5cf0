using Whisk.Platform.Engine;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// What the streaming client talks to: a screen or bubble that shows a reply while it is written and owns the
/// conversation it belongs to.
/// </summary>
public abstract class AIChatController : Component
{
    public AIChatStorage? chatStorage;

    /// <summary>The player's message, before the request that carries it is built.</summary>
    public virtual void OnSubmitChat(string content) => AddMessage(Role.user, content);

    /// <summary>The whole reply, once the stream has ended properly.</summary>
    public virtual void OnReceiveResponse(string content) => AddMessage(Role.assistant, content);

    /// <summary>The whole reply received so far, after every piece that adds to it.</summary>
    public abstract void OnReceiveChunkResponse(string content);

    /// <summary>
    /// The reply will not come (no connection, a refused or broken answer, a stall): <paramref name="text"/> is
    /// for the player. Nothing goes into the conversation; by default nothing else happens either.
    /// </summary>
    public virtual void OnReceiveFailure(string text)
    {
    }

    protected void AddMessage(Role role, string content)
    {
        var storage = chatStorage ?? throw new InvalidOperationException($"{this} has no chat storage.");
        storage.messages.Add(new AIMessage(RoleName(role), content));
    }

    public static string RoleName(Role role) => role switch
    {
        Role.system => "system",
        Role.user => "user",
        Role.assistant => "assistant",
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "Not a chat role."),
    };
}
