using System.Text.Json.Serialization;

namespace Whisk.Proxy.Protocol;

// The JSON the proxy writes. Member order is the order on the wire.

/// <summary>The /chatGPT answer: <c>{"message":[{"index":0,"message":{"role","content"},"finish_reason"}]}</c>.</summary>
internal sealed record ChatGptReply([property: JsonPropertyName("message")] IReadOnlyList<ChatGptReplyEntry> Message);

internal sealed record ChatGptReplyEntry(
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("message")] ReplyMessage Message,
    [property: JsonPropertyName("finish_reason")] string FinishReason);

internal sealed record ReplyMessage(
    [property: JsonPropertyName("role")] string Role,
    [property: JsonPropertyName("content")] string Content);

/// <summary>One streamed event of a chat completion.</summary>
internal sealed record CompletionChunk(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("object")] string Object,
    [property: JsonPropertyName("created")] long Created,
    [property: JsonPropertyName("model")] string Model,
    [property: JsonPropertyName("choices")] IReadOnlyList<ChunkChoice> Choices);

internal sealed record ChunkChoice(
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("delta")] ChunkDelta Delta,
    [property: JsonPropertyName("finish_reason")] string? FinishReason);

internal sealed record ChunkDelta(
    [property: JsonPropertyName("role"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Role,
    [property: JsonPropertyName("content"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Content);

/// <summary>A whole chat completion, for callers that do not stream.</summary>
internal sealed record Completion(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("object")] string Object,
    [property: JsonPropertyName("created")] long Created,
    [property: JsonPropertyName("model")] string Model,
    [property: JsonPropertyName("choices")] IReadOnlyList<CompletionChoice> Choices);

internal sealed record CompletionChoice(
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("message")] ReplyMessage Message,
    [property: JsonPropertyName("finish_reason")] string FinishReason);

/// <summary><c>{"error":{"code","message"}}</c>, the body of every refusal.</summary>
internal sealed record ErrorReply([property: JsonPropertyName("error")] ErrorDetail Error);

internal sealed record ErrorDetail(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("message")] string Message);

internal sealed record HealthReply(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("upstream")] string Upstream);
