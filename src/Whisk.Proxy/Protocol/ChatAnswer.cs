namespace Whisk.Proxy.Protocol;

/// <summary>A whole answer from an upstream.</summary>
internal sealed record ChatAnswer(string Content, string FinishReason, string Model);
