using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;
using Whisk.Proxy.Upstreams;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// POST /v1/chat/completions, OpenAI style. With <c>"stream": true</c> the answer is a series of
/// <c>data: {chunk}</c> events carrying <c>choices[0].delta.content</c>, ended by <c>data: [DONE]</c>.
/// The response is committed only when the first words arrive, so an upstream that fails before then still gets
/// a proper 502/504 JSON error; one that fails later ends the stream with an error event and no [DONE].
/// </summary>
internal sealed class ChatCompletionsEndpoint(IChatUpstream upstream, AccessRules access, ProxyOptions options)
{
    public const string Path = "/v1/chat/completions";

    private const string ChunkObject = "chat.completion.chunk";

    public async Task HandleAsync(HttpContext context)
    {
        ProxyItems.SetUpstream(context, upstream.Name);
        if (access.HasKeys)
        {
            access.Demand(context.Request);
        }

        RequestBody.DemandContentType(context.Request, "application/json");
        var body = await RequestBody.ReadAsync(context, options.Limits).ConfigureAwait(false);
        var parsed = CompletionRequestParser.Parse(body, options.Limits);
        var request = new ChatRequest(
            parsed.Messages,
            parsed.Temperature ?? options.Upstream.Temperature,
            Math.Min(parsed.MaxTokens ?? options.Upstream.MaxTokens, options.Upstream.MaxTokens));

        var id = "chatcmpl-" + Convert.ToHexStringLower(KernelRandom.GetBytes(12));
        var created = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (!parsed.Stream)
        {
            var answer = await upstream.CompleteAsync(request, context.RequestAborted).ConfigureAwait(false);
            var completion = new Completion(id, "chat.completion", created, answer.Model,
                [new CompletionChoice(0, new ReplyMessage(ChatMessage.Assistant, answer.Content), answer.FinishReason)]);
            await JsonResponses.WriteAsync(context, completion, ProxyJsonContext.Wire.Completion).ConfigureAwait(false);
            return;
        }

        await StreamAsync(context, request, id, created).ConfigureAwait(false);
    }

    private async Task StreamAsync(HttpContext context, ChatRequest request, string id, long created)
    {
        var response = context.Response;
        var aborted = context.RequestAborted;
        var started = false;

        async Task OnDelta(string delta, CancellationToken cancellationToken)
        {
            if (!started)
            {
                started = true;
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentType = "text/event-stream; charset=utf-8";
                response.Headers.CacheControl = "no-cache";
                response.Headers.XContentTypeOptions = "nosniff";

                // Tells nginx and friends not to hold the events back.
                response.Headers["X-Accel-Buffering"] = "no";
                context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
                await WriteChunkAsync(response, Chunk(id, created, new ChunkDelta(ChatMessage.Assistant, string.Empty), null), cancellationToken).ConfigureAwait(false);
            }

            await WriteChunkAsync(response, Chunk(id, created, new ChunkDelta(null, delta), null), cancellationToken).ConfigureAwait(false);
        }

        try
        {
            await upstream.StreamAsync(request, OnDelta, aborted).ConfigureAwait(false);
        }
        catch (UpstreamException ex) when (started)
        {
            // Too late for a status: say so in the stream and leave out [DONE], so the reply is not taken as complete.
            ProxyItems.SetProblem(context, ex.Code, ex.Message + " (after the stream began)");
            var error = JsonSerializer.Serialize(new ErrorReply(new ErrorDetail(ex.Code, ex.Message)), ProxyJsonContext.Wire.ErrorReply);
            await WriteEventAsync(response, error, aborted).ConfigureAwait(false);
            return;
        }

        if (!started)
        {
            throw UpstreamException.BadAnswer("the upstream answered with no text");
        }

        await WriteChunkAsync(response, Chunk(id, created, new ChunkDelta(null, null), "stop"), aborted).ConfigureAwait(false);
        await WriteEventAsync(response, "[DONE]", aborted).ConfigureAwait(false);
    }

    private CompletionChunk Chunk(string id, long created, ChunkDelta delta, string? finishReason) =>
        new(id, ChunkObject, created, upstream.Model, [new ChunkChoice(0, delta, finishReason)]);

    private static Task WriteChunkAsync(HttpResponse response, CompletionChunk chunk, CancellationToken cancellationToken)
    {
        // Simple clients split a read at every "data: ", so the text never carries one: \u0020 reads back as the same space.
        var json = JsonSerializer.Serialize(chunk, ProxyJsonContext.Wire.CompletionChunk).Replace("data: ", "data:\\u0020", StringComparison.Ordinal);
        return WriteEventAsync(response, json, cancellationToken);
    }

    private static async Task WriteEventAsync(HttpResponse response, string data, CancellationToken cancellationToken)
    {
        // One write and one flush per event, so an event never straddles two network reads on a quiet connection.
        await response.WriteAsync("data: " + data + "\n\n", cancellationToken).ConfigureAwait(false);
        await response.Body.FlushAsync(cancellationToken).ConfigureAwait(false);
    }
}
