using Whisk.Platform.Net;

namespace Whisk.Game.Conversation;

/// <summary>The header values a question carries to a remote proxy; empty for the game's own proxy on this machine.</summary>
public readonly record struct ProxyKeys(string? Authorization, string? AccessKey)
{
    /// <summary>The keys to send to <paramref name="endpoints"/>: none on loopback, the configured ones elsewhere.</summary>
    public static ProxyKeys For(AiEndpoints? endpoints) =>
        endpoints is null || endpoints.ChatGptUrl.IsLoopback ? default : new ProxyKeys(endpoints.Authorization, endpoints.AccessKey);
}
