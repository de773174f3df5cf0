using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;
using Whisk.Proxy.Upstreams;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// POST /chatGPT: the game's question request. The body is the form-encoded prompt JSON; the answer is
/// <c>{"message":[{"index":0,"message":{"role":"assistant","content":...},"finish_reason":...}]}</c>.
/// </summary>
internal sealed class ChatGptEndpoint(IChatUpstream upstream, AccessRules access, ProxyOptions options)
{
    public const string Path = "/chatGPT";

    public async Task HandleAsync(HttpContext context)
    {
        ProxyItems.SetUpstream(context, upstream.Name);
        if (access.ChatGptRequiresKeys)
        {
            access.Demand(context.Request);
        }

        // The game labels its form-encoded body application/json; a hand-made request may use the form type.
        RequestBody.DemandContentType(context.Request, "application/json", "application/x-www-form-urlencoded");
        var body = await RequestBody.ReadAsync(context, options.Limits).ConfigureAwait(false);
        var entries = PromptParser.Parse(FormBodyDecoder.Decode(body), options.Limits);
        var request = new ChatRequest(PromptParser.Conversation(entries), options.Upstream.Temperature, options.Upstream.MaxTokens);

        var answer = await upstream.CompleteAsync(request, context.RequestAborted).ConfigureAwait(false);
        var reply = new ChatGptReply([new ChatGptReplyEntry(0, new ReplyMessage(ChatMessage.Assistant, answer.Content), answer.FinishReason)]);
        await JsonResponses.WriteAsync(context, reply, ProxyJsonContext.Wire.ChatGptReply).ConfigureAwait(false);
    }
}
