namespace Whisk.Proxy.Protocol;

/// <summary>A chat-completions request as read: the turns with content, and what the caller asked for.</summary>
internal sealed record CompletionRequest(IReadOnlyList<ChatMessage> Messages, bool Stream, double? Temperature, int? MaxTokens);
