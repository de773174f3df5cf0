using Microsoft.Extensions.Configuration;
using Whisk.Game.Conversation;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Net;
using Whisk.Proxy;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Local;

namespace Whisk.Desktop.Hosting;

/// <summary>
/// The AI endpoints of this run. With <c>Proxy:BaseUrl</c> set they point at that proxy (https unless it is on this
/// machine). Without it the game hosts the proxy itself on 127.0.0.1 with a free port and fresh keys, configured
/// from the <c>Proxy</c> section (its upstream keys, e.g. <c>Proxy:Upstream:Url</c>), and stops it on the way out.
/// When neither works <see cref="Endpoints"/> is null and the game plays offline.
/// </summary>
internal sealed class AiProxySetup : IDisposable
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private ProxyHost? _host;
    private ProxyLaunch? _launch;

    private AiProxySetup(ProxyHost? host, AiEndpoints? endpoints)
    {
        _host = host;
        Endpoints = endpoints;
    }

    private AiProxySetup(ProxyLaunch launch, AiEndpoints endpoints)
    {
        _launch = launch;
        Endpoints = endpoints;
    }

    public AiEndpoints? Endpoints { get; }

    /// <summary>The proxy hosted in this process once it has started, or null.</summary>
    public ProxyHost? Host => _host;

    /// <summary>Completes when the embedded proxy serves or has failed to start (its outcome logged); at once otherwise.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Starts the AI side; a local model is looked for in the <c>models</c> folder of <paramref name="dataDirectory"/>.</summary>
    public static AiProxySetup Start(GameSettings settings, IConfiguration? configuration, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrWhiteSpace(settings.Proxy.BaseUrl))
        {
            var remote = AiEndpoints.FromBaseUrl(settings.Proxy.BaseUrl, settings.Proxy.Authorization, settings.Proxy.AccessKey);
            if (remote is not null)
            {
                Log.Info($"AI proxy at {remote.ChatGptUrl.GetLeftPart(UriPartial.Authority)}");
            }

            return new AiProxySetup((ProxyHost?)null, remote);
        }

        var options = EmbeddedOptions(configuration);

        // The game's own data directory (--data-dir included), unless the settings name another models folder.
        if (string.IsNullOrWhiteSpace(configuration?["Proxy:Local:ModelsDirectory"]))
        {
            options = options with { Local = options.Local with { ModelsDirectory = Path.Combine(dataDirectory, LocalOptions.ModelsFolder) } };
        }

        var logs = new ProxyLogBridge();
        ProxyLaunch? launch;
        try
        {
            launch = ProxyHost.Launch(options, logs);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or IOException)
        {
            Log.Error($"The embedded AI proxy found no port to listen on ({ex.Message}); the game plays offline");
            return new AiProxySetup((ProxyHost?)null, null);
        }

        if (launch is null)
        {
            return StartAndWait(options, configuration, settings, logs);
        }

        // The game goes on building its first scene while the proxy comes up: the address is already taken, so a
        // question asked before it serves waits for it instead of failing.
        Log.Info($"Embedded AI proxy on {launch.BaseUrl}, starting");
        var setup = new AiProxySetup(launch, new AiEndpoints(launch.ChatGptUrl, launch.ChatCompletionsUrl, launch.Authorization, launch.AccessKey));
        setup.Ready = launch.Started.ContinueWith(
            started =>
            {
                if (started.IsCompletedSuccessfully)
                {
                    setup._host = started.Result;
                    Announce(started.Result, options, configuration, settings);
                }
                else
                {
                    Log.Error($"The embedded AI proxy could not start ({Reason(started.Exception)}); questions will fail until the game is started again");
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return setup;
    }

    private static AiProxySetup StartAndWait(ProxyOptions options, IConfiguration? configuration, GameSettings settings, ProxyLogBridge logs)
    {
        try
        {
            // Off the main thread: the proxy's start-up must not capture the game's synchronisation context.
            var host = Task.Run(() => ProxyHost.StartAsync(options, logs)).WaitAsync(StartTimeout).GetAwaiter().GetResult();
            Announce(host, options, configuration, settings);
            return new AiProxySetup(host, new AiEndpoints(host.ChatGptUrl, host.ChatCompletionsUrl, host.Authorization, host.AccessKey));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever stopped it (no free port, a timeout), the game still runs: offline, with the reason in the log.
            Log.Error($"The embedded AI proxy could not start ({ex.GetType().Name}: {ex.Message}); the game plays offline");
            return new AiProxySetup((ProxyHost?)null, null);
        }
    }

    private static void Announce(ProxyHost host, ProxyOptions options, IConfiguration? configuration, GameSettings settings)
    {
        Log.Info($"Embedded AI proxy on {host.BaseUrl} answering from the {host.UpstreamName}");
        if (RealAnswersHint(options, configuration, settings.DataDirectory) is { } hint)
        {
            Log.Info(hint);
        }
    }

    private static string Reason(AggregateException? failure) =>
        failure?.GetBaseException() is { } ex ? $"{ex.GetType().Name}: {ex.Message}" : "cancelled";

    /// <summary>
    /// Once the proxy serves, walks its question path and the game's once without a question, in the background, so
    /// the player's first question is as quick as the later ones.
    /// </summary>
    public Task WarmUp(CancellationToken cancellationToken = default)
    {
        if (Endpoints is not { } endpoints)
        {
            return Task.CompletedTask;
        }

        return Task.Run(
            async () =>
            {
                await Ready.ConfigureAwait(false);
                try
                {
                    if (_host is { } host)
                    {
                        await host.WarmUpAsync(cancellationToken).ConfigureAwait(false);
                    }

                    var answered = await ProxyPathWarmUp.RunAsync(endpoints, cancellationToken: cancellationToken).ConfigureAwait(false);
                    Log.Debug(answered ? "The question path is warm" : "The AI proxy did not answer its health page; the first question opens its own connection");
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Debug($"Warming the question path failed ({ex.GetType().Name}: {ex.Message}); the first question is only slower");
                }
            },
            cancellationToken);
    }

    public void Dispose()
    {
        var launch = Interlocked.Exchange(ref _launch, null);
        var host = Interlocked.Exchange(ref _host, null);
        Func<Task>? stop = launch is not null ? () => launch.DisposeAsync().AsTask() : host is not null ? () => host.DisposeAsync().AsTask() : null;
        if (stop is null)
        {
            return;
        }

        try
        {
            if (Task.Run(stop).Wait(StopTimeout))
            {
                Log.Info("Embedded AI proxy stopped");
            }
            else
            {
                Log.Warning($"The embedded AI proxy did not stop within {StopTimeout.TotalSeconds:0} s; leaving it to the process exit");
            }
        }
        catch (AggregateException ex)
        {
            Log.Warning($"The embedded AI proxy failed while stopping: {ex.GetBaseException().Message}");
        }
    }

    /// <summary>
    /// The one line telling a player who gets the offline companion only because nothing else is set up how to get
    /// real answers; null when an upstream is set, a model file is chosen or one lies in the models folder.
    /// </summary>
    internal static string? RealAnswersHint(ProxyOptions options, IConfiguration? configuration, string? dataDirectory)
    {
        if (!options.Upstream.IsOffline || !string.IsNullOrWhiteSpace(configuration?["Proxy:Local:ModelPath"]))
        {
            return null;
        }

        var folder = configuration?["Proxy:Local:ModelsDirectory"] is { Length: > 0 } chosen
            ? new ModelFolder(chosen)
            : ModelFolder.ForDataDirectory(dataDirectory);
        if (folder.HasAnyModel())
        {
            return null;
        }

        var model = ModelCatalogue.Default;
        var pull = dataDirectory is null ? "./whisk model pull" : $"./whisk model pull --data-dir {dataDirectory}";
        return $"Answers come from the offline companion; for real answers run: {pull} " +
            $"(a {model.SizeBytes / 1_000_000} MB download, {model.Licence}), then start the game again";
    }

    private static ProxyOptions EmbeddedOptions(IConfiguration? configuration)
    {
        if (configuration is null)
        {
            return new ProxyOptions();
        }

        try
        {
            return ProxyOptions.FromConfiguration(configuration.GetSection("Proxy"));
        }
        catch (ProxyConfigurationException ex)
        {
            Log.Error($"The embedded AI proxy settings are not usable, so it starts with the offline companion: {ex.Message.ReplaceLineEndings(" ")}");
            return new ProxyOptions();
        }
    }
}
