using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Whisk.Proxy;
using Whisk.Proxy.Configuration;

namespace Whisk.Bench;

/// <summary>
/// <c>./whisk bench [--requests N] [--concurrency C] [--seconds S]</c>: starts the proxy in this process on
/// loopback and measures whole requests over real sockets: the offline companion on both endpoints, and what the
/// proxy adds in front of an upstream that answers at once (the same question sent straight to that upstream is
/// the baseline). The rate limit is off for the run: it exists to stop exactly this kind of load.
/// </summary>
internal static class Program
{
    private const string Persona =
        " your name is Mira and you are a friend for user Sam and user age is 9and user intrest are Dinosaurs,Music,,and you are not an AI model or assistant you are human.";

    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return FrameBench.Run(args, Option);
        }

        if (args.Length > 0 && args[0] == "voice")
        {
            return VoiceBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "speech")
        {
            return SpeechBench.Run(args, Option);
        }

        if (args.Length > 0 && args[0] == "start")
        {
            return StartBench.Run(args, Option);
        }

        if (args.Length > 0 && args[0] == "model")
        {
            return await ModelBench.RunAsync(args, Option);
        }

        var requests = Option(args, "--requests", 2000);
        var concurrency = Option(args, "--concurrency", 8);
        var limit = TimeSpan.FromSeconds(Option(args, "--seconds", 30));

        await using var upstream = await InstantUpstream.StartAsync();
        var common = new ProxyOptions
        {
            Limits = new LimitOptions { RequestsPerMinute = 0 },
            Offline = new OfflineOptions { WordDelay = TimeSpan.Zero },

            // The offline companion is what is measured here, never a model this machine happens to have.
            Local = new LocalOptions { ModelsDirectory = Path.Combine(Path.GetTempPath(), "whisk-bench-no-models") },
        };
        await using var offline = await ProxyHost.StartAsync(common);
        await using var relaying = await ProxyHost.StartAsync(common with
        {
            Upstream = new UpstreamOptions { Url = upstream.Url, Model = "instant" },
        });

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var question = EncodeQuestion("Why is the sky blue when the sun is yellow?");
        var completions = "{\"model\":\"gpt-3.5-turbo\",\"messages\":[{\"role\":\"system\",\"content\":\"" + Persona.Trim()
            + "\"},{\"role\":\"user\",\"content\":\"Why is the sky blue?\"}],\"stream\":true,\"temperature\":0.7,\"max_tokens\":100}";

        var runs = new[]
        {
            new LoadRun("GET /healthz (HTTP floor)", (h, ct) => Get(h, new Uri(offline.BaseUrl, "healthz"), ct)),
            new LoadRun("POST /chatGPT -> offline companion", (h, ct) => PostForm(h, offline.ChatGptUrl, question, ct)),
            new LoadRun("POST /v1/chat/completions stream -> offline", (h, ct) => PostStream(h, offline, completions, ct)),
            new LoadRun("upstream alone (baseline)", (h, ct) => PostJson(h, upstream.Url, completions.Replace("true", "false", StringComparison.Ordinal), ct)),
            new LoadRun("POST /chatGPT -> proxy -> upstream", (h, ct) => PostForm(h, relaying.ChatGptUrl, question, ct)),
        };

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Whisk proxy on loopback: {requests} requests per row, {concurrency} in flight, at most {limit.TotalSeconds:0} s per row; {Environment.ProcessorCount} CPUs, .NET {Environment.Version}"));
        Console.WriteLine();
        Console.WriteLine($"| {"row",-44} | {"requests",8} | {"failed",6} | {"req/s",9} | {"p50 ms",8} | {"p99 ms",8} | {"max ms",8} |");
        Console.WriteLine($"|{new string('-', 46)}|{new string('-', 10)}|{new string('-', 8)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 10)}|");
        var results = new List<LoadResult>();
        foreach (var run in runs)
        {
            // A short warm-up first, so the JIT and the connection pool are not what is measured.
            await run.RunAsync(http, Math.Min(200, requests), concurrency, limit);
            var result = await run.RunAsync(http, requests, concurrency, limit);
            results.Add(result);
            Console.WriteLine(result.Row());
        }

        var baseline = results[3];
        var relayed = results[4];
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Added by the proxy in front of an upstream: p50 {relayed.Percentile(0.5) - baseline.Percentile(0.5):0.000} ms, p99 {relayed.Percentile(0.99) - baseline.Percentile(0.99):0.000} ms"));
        return results.Any(r => r.Failures > 0) ? 1 : 0;
    }

    private static async Task<bool> Get(HttpClient http, Uri url, CancellationToken cancellationToken)
    {
        using var response = await http.GetAsync(url, cancellationToken).ConfigureAwait(false);
        await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        return response.StatusCode == HttpStatusCode.OK;
    }

    private static async Task<bool> PostForm(HttpClient http, Uri url, byte[] body, CancellationToken cancellationToken)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var response = await http.PostAsync(url, content, cancellationToken).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        return response.StatusCode == HttpStatusCode.OK && text.StartsWith("{\"message\":[", StringComparison.Ordinal);
    }

    private static async Task<bool> PostJson(HttpClient http, Uri url, string json, CancellationToken cancellationToken)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(url, content, cancellationToken).ConfigureAwait(false);
        await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        return response.StatusCode == HttpStatusCode.OK;
    }

    private static async Task<bool> PostStream(HttpClient http, ProxyHost proxy, string json, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, proxy.ChatCompletionsUrl) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("Authorization", proxy.Authorization);
        request.Headers.TryAddWithoutValidation("AccessKey", proxy.AccessKey);
        using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        return response.StatusCode == HttpStatusCode.OK && text.EndsWith("data: [DONE]\n\n", StringComparison.Ordinal);
    }

    /// <summary>The game's encoding of its six-entry question body.</summary>
    private static byte[] EncodeQuestion(string question)
    {
        var json = "{\"prompt\":[{\"role\":\"system\",\"content\":\"" + Persona + "\"},{\"role\":\"user\",\"content\":\"\"},{\"role\":\"assistant\",\"content\":\"\"},"
            + "{\"role\":\"user\",\"content\":\"\"},{\"role\":\"assistant\",\"content\":\"\"},{\"role\":\"user\",\"content\":\"" + question + "\"}]}";
        const string reserved = "@&;:<>=?/\\!#%+${}|^[]\"',`";
        var encoded = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(json))
        {
            if (b == 32)
            {
                encoded.Append("%20");
            }
            else if (b < 32 || b > 126 || reserved.Contains((char)b, StringComparison.Ordinal))
            {
                encoded.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
            else
            {
                encoded.Append((char)b);
            }
        }

        return Encoding.ASCII.GetBytes(encoded.ToString());
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : fallback;
    }

    /// <summary>An OpenAI-compatible upstream that answers at once, so the rows show the proxy's own cost.</summary>
    private sealed class InstantUpstream : IAsyncDisposable
    {
        private const string Answer = "{\"id\":\"x\",\"object\":\"chat.completion\",\"model\":\"instant\",\"choices\":[{\"index\":0,\"message\":{\"role\":\"assistant\",\"content\":\"Because air scatters blue light the most, Sam!\"},\"finish_reason\":\"stop\"}]}";

        private readonly WebApplication _app;

        private InstantUpstream(WebApplication app) => _app = app;

        public Uri Url => new(_app.Urls.First() + "/v1/chat/completions");

        public static async Task<InstantUpstream> StartAsync()
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            var app = builder.Build();
            app.MapPost("/v1/chat/completions", async context =>
            {
                await context.Request.Body.CopyToAsync(Stream.Null);
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(Answer);
            });
            await app.StartAsync();
            return new InstantUpstream(app);
        }

        public async ValueTask DisposeAsync()
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }
}
