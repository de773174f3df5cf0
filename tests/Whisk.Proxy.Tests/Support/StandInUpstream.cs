using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Whisk.Proxy.Tests.Support;

/// <summary>
/// A second loopback server playing the chat-completions service: it records what the proxy sent and answers the
/// way the test says, well or badly.
/// </summary>
internal sealed class StandInUpstream : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StandInUpstream(WebApplication app, Func<HttpContext, Task> answer)
    {
        _app = app;
        Answer = answer;
    }

    public Func<HttpContext, Task> Answer { get; set; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    public Uri Url => new(_app.Urls.First() + "/v1/chat/completions");

    public static async Task<StandInUpstream> StartAsync(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var upstream = new StandInUpstream(app, answer);
        app.MapPost("/v1/chat/completions", async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            upstream.Requests.Enqueue(new Received(body, context.Request.Headers.Authorization.ToString()));
            await upstream.Answer(context);
        });
        await app.StartAsync();
        return upstream;
    }

    /// <summary>A well-formed whole answer.</summary>
    public static Func<HttpContext, Task> Replies(string content) => context =>
    {
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new
        {
            id = "x",
            model = "stand-in-model",
            choices = new[] { new { index = 0, message = new { role = "assistant", content }, finish_reason = "stop" } },
        }));
    };

    /// <summary>A well-formed event stream of <paramref name="pieces"/>, ended with [DONE] when <paramref name="done"/>.</summary>
    public static Func<HttpContext, Task> Streams(string[] pieces, bool done = true) => async context =>
    {
        context.Response.ContentType = "text/event-stream";
        foreach (var piece in pieces)
        {
            var chunk = JsonSerializer.Serialize(new { choices = new[] { new { index = 0, delta = new { content = piece } } } });
            await context.Response.WriteAsync($"data: {chunk}\n\n");
            await context.Response.Body.FlushAsync();
        }

        if (done)
        {
            await context.Response.WriteAsync("data: [DONE]\n\n");
        }
    };

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    internal sealed record Received(string Body, string Authorization)
    {
        public JsonElement Json => JsonDocument.Parse(Body).RootElement;
    }
}
