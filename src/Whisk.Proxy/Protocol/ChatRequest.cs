namespace Whisk.Proxy.Protocol;

/// <summary>What the proxy asks an upstream for: the conversation (no empty turns) and the sampling limits.</summary>
internal sealed record ChatRequest(IReadOnlyList<ChatMessage> Messages, double Temperature, int MaxTokens)
{
    /// <summary>The first system turn, which carries the persona, or null.</summary>
    public string? Persona => Messages.FirstOrDefault(m => m.Role == ChatMessage.System)?.Content;

    /// <summary>The last user turn: the question being answered.</summary>
    public string? Question => Messages.LastOrDefault(m => m.Role == ChatMessage.User)?.Content;
}
