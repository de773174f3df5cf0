namespace Whisk.Game.Conversation;

/// <summary>How one request to the AI proxy ended: the body of a good reply, or the error text of a failed one.</summary>
public sealed record ProxyReply(bool Succeeded, string Body, string Error)
{
    public static ProxyReply Success(string body) => new(true, body, string.Empty);

    public static ProxyReply Failure(string error) => new(false, string.Empty, error);
}
