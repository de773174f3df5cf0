using System.Buffers.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Hosting;

namespace Whisk.Proxy;

/// <summary>
/// The proxy running inside another process (the game, tests, the benchmark): always on 127.0.0.1 with a port the
/// system picks. Unless the options carry keys, fresh random ones are made for this run; the caller reads them
/// from <see cref="Authorization"/> and <see cref="AccessKey"/> and nobody else ever sees them.
/// </summary>
public sealed class ProxyHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private readonly Upstreams.IChatUpstream _upstream;

    private ProxyHost(WebApplication app, Uri baseUrl, ProxyOptions options, Upstreams.IChatUpstream upstream)
    {
        _app = app;
        BaseUrl = baseUrl;
        Options = options;
        _upstream = upstream;
    }

    /// <summary>For example <c>http://127.0.0.1:40123/</c>.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Where the game posts its questions.</summary>
    public Uri ChatGptUrl => new(BaseUrl, ChatGptEndpoint.Path.TrimStart('/'));

    /// <summary>Where the streaming chat client posts.</summary>
    public Uri ChatCompletionsUrl => new(BaseUrl, ChatCompletionsEndpoint.Path.TrimStart('/'));

    public Uri HealthUrl => new(BaseUrl, HealthEndpoint.Path.TrimStart('/'));

    /// <summary>The complete "Authorization" value callers must send, or null when none is asked for.</summary>
    public string? Authorization => Options.Auth.Authorization;

    /// <summary>The "AccessKey" value callers must send, or null when none is asked for.</summary>
    public string? AccessKey => Options.Auth.AccessKey;

    /// <summary>The options in force, keys included.</summary>
    public ProxyOptions Options { get; }

    /// <summary>"offline companion", "openai-compatible upstream" or "local model NAME" (the companion again once a model fails to load).</summary>
    public string UpstreamName => _upstream.Name;

    /// <summary>Completes when the local model has loaded or failed to; at once for the other upstreams.</summary>
    public Task UpstreamReady => _upstream is Local.LocalModelUpstream local ? local.Loaded : Task.CompletedTask;

    public static Task<ProxyHost> StartAsync(ProxyOptions options, CancellationToken cancellationToken = default) =>
        StartAsync(options, null, cancellationToken);

    /// <summary>Starts the proxy; its log lines go to <paramref name="logs"/> (nowhere when null).</summary>
    public static Task<ProxyHost> StartAsync(ProxyOptions options, ILoggerProvider? logs, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        return StartAsync(WithKeys(options), logs, listener: null, cancellationToken);
    }

    /// <summary>
    /// Starts the proxy in the background and returns at once with its address and keys, so the caller can carry on
    /// while it comes up; see <see cref="ProxyLaunch"/>. Null where a listening socket cannot be handed over (not
    /// Linux); <see cref="StartAsync(ProxyOptions, ILoggerProvider?, CancellationToken)"/> is the way there.
    /// </summary>
    public static ProxyLaunch? Launch(ProxyOptions options, ILoggerProvider? logs)
    {
        ArgumentNullException.ThrowIfNull(options);
        return OperatingSystem.IsLinux() ? ProxyLaunch.Begin(WithKeys(options), logs) : null;
    }

    internal static async Task<ProxyHost> StartAsync(ProxyOptions options, ILoggerProvider? logs, ListeningSocket? listener, CancellationToken cancellationToken)
    {

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // Its settings come in through the options, so there is no settings file to watch (a thread and a watcher).
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ApplicationName = "Whisk.Proxy",
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });

        // The host process's own files and environment are not the proxy's settings: those come in through the options.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Information",
            ["Logging:LogLevel:Microsoft"] = "Warning",
            ["Logging:LogLevel:System.Net.Http"] = "Warning",
        });
        builder.Logging.ClearProviders();
        if (logs is not null)
        {
            builder.Logging.AddProvider(logs);
        }

        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (listener is null)
        {
            builder.WebHost.UseUrls("http://127.0.0.1:0");
        }
        else
        {
            builder.WebHost.UseUrls();
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.ListenHandle(listener.TakeHandle()));
        }

        var app = ProxyApp.Build(builder, options, new AccessRules(options.Auth, listensBeyondLoopback: false), certificate: null);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var address = listener?.Url ?? app.Urls.First();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ProxyLog.Category);
        var upstream = app.Services.GetRequiredService<Upstreams.IChatUpstream>();
        ProxyServer.Announce(logger, options, [address], upstream.Name);
        return new ProxyHost(app, new Uri(address.TrimEnd('/') + "/"), options, upstream);
    }

    /// <summary>
    /// Runs what the first question would, in this process and without a request: a sample of the game's body through
    /// the decoder and the prompt parser, a reply through the serialiser, and, when the offline companion answers, one
    /// answer of its own (thrown away). Nothing is logged, counted or sent anywhere; an upstream that costs a call is
    /// never asked. Call once the host has started, off the game's main thread.
    /// </summary>
    public async Task WarmUpAsync(CancellationToken cancellationToken = default)
    {
        const string json = "{\"prompt\":[{\"role\":\"system\",\"content\":\"You are Mira.\"},{\"role\":\"user\",\"content\":\"Hello\"},"
            + "{\"role\":\"assistant\",\"content\":\"Hi!\"},{\"role\":\"user\",\"content\":\"\"},{\"role\":\"assistant\",\"content\":\"\"},"
            + "{\"role\":\"user\",\"content\":\"How are you?\"}]}";

        // In the game's form encoding, every sign escaped.
        var sample = string.Concat(json.Select(c => char.IsAsciiLetterOrDigit(c) ? c.ToString() : $"%{(int)c:x2}"));
        var entries = Protocol.PromptParser.Parse(Protocol.FormBodyDecoder.Decode(System.Text.Encoding.ASCII.GetBytes(sample)), Options.Limits);
        var request = new Protocol.ChatRequest(Protocol.PromptParser.Conversation(entries), Options.Upstream.Temperature, Options.Upstream.MaxTokens);
        var content = "Fine, thank you!";
        if (_upstream is Offline.OfflineCompanion)
        {
            content = (await _upstream.CompleteAsync(request, cancellationToken).ConfigureAwait(false)).Content;
        }

        var reply = new Protocol.ChatGptReply([new Protocol.ChatGptReplyEntry(0, new Protocol.ReplyMessage(Protocol.ChatMessage.Assistant, content), "stop")]);
        await System.Text.Json.JsonSerializer.SerializeAsync(Stream.Null, reply, Protocol.ProxyJsonContext.Wire.ChatGptReply, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Stops taking requests and lets those in flight finish (up to the shutdown timeout).</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public override string ToString() => $"ProxyHost {{ BaseUrl = {BaseUrl}, Upstream = {UpstreamName}, keys hidden }}";

    private static ProxyOptions WithKeys(ProxyOptions options) => options.Auth.HasKeys
        ? options
        : options with { Auth = options.Auth with { Authorization = "Bearer " + NewKey(), AccessKey = NewKey() } };

    private static string NewKey() => Base64Url.EncodeToString(Hosting.KernelRandom.GetBytes(32));
}
