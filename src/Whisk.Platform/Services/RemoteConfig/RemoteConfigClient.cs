using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// The game's own remote-configuration client. A fetch reads the document from its source on a worker thread,
/// caps and parses it, and keeps it until <see cref="Activate"/>; the status moves Pending → Success or Failure.
/// With no source every fetch fails without a reason, so the built-in values stay quietly. Fetches beyond the
/// <see cref="FetchThrottle"/> fail as Throttled. Safe to call from any thread.
/// </summary>
public sealed class RemoteConfigClient : IRemoteConfig
{
    private readonly Lock _gate = new();
    private readonly IRemoteConfigSource? _source;
    private readonly IClock _clock;
    private readonly FetchThrottle _throttle;
    private RemoteConfigInfo _info = RemoteConfigInfo.Initial;
    private RemoteConfigDocument? _fetched;
    private RemoteConfigDocument _active = RemoteConfigDocument.Empty;
    private DateTime? _lastSuccessUtc;
    private Task? _inFlight;

    public RemoteConfigClient(IRemoteConfigSource? source, IClock clock, FetchThrottle? throttle = null)
    {
        _source = source;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _throttle = throttle ?? new FetchThrottle();
    }

    /// <summary>The source fetches read from, or null when none is configured.</summary>
    public IRemoteConfigSource? Source => _source;

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _active.Values.Keys.ToArray();
            }
        }
    }

    /// <summary>
    /// The engine's remote configuration: the <see cref="IRemoteConfig"/> service if one is set (tests put a
    /// scripted one there), otherwise a client for the configured <c>RemoteConfig:Source</c>, set on first use.
    /// </summary>
    public static IRemoteConfig For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<IRemoteConfig>() is { } existing)
        {
            return existing;
        }

        var setting = engine.Services.Find<GameSettings>()?.RemoteConfig.Source;
        var source = RemoteConfigSources.FromSetting(setting);
        Log.Info(source is null
            ? "GT >> Remote configuration: no source configured; the built-in values stay"
            : $"GT >> Remote configuration from {source.Description}");
        var client = new RemoteConfigClient(source, engine.Clock);
        engine.Services.Set<IRemoteConfig>(client);
        return client;
    }

    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheExpiration, TimeSpan.Zero);
        lock (_gate)
        {
            if (_inFlight is { IsCompleted: false } running)
            {
                return running;
            }

            if (_source is null)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.None };
                return Task.CompletedTask;
            }

            var now = _clock.UtcNow;
            if (cacheExpiration > TimeSpan.Zero && _lastSuccessUtc is { } last && now - last < cacheExpiration)
            {
                return Task.CompletedTask;
            }

            if (!_throttle.TryAcquire(now, out var until))
            {
                _info = _info with
                {
                    LastFetchStatus = LastFetchStatus.Failure,
                    LastFetchFailureReason = FetchFailureReason.Throttled,
                    ThrottledEndTime = until,
                };
                return Task.CompletedTask;
            }

            _info = _info with { LastFetchStatus = LastFetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.None };
            var source = _source;
            _inFlight = Task.Run(() => FetchFromAsync(source, cancellationToken), CancellationToken.None);
            return _inFlight;
        }
    }

    public bool Activate()
    {
        lock (_gate)
        {
            if (_fetched is null)
            {
                return false;
            }

            _active = _fetched;
            _fetched = null;
            return true;
        }
    }

    public Task<bool> ActivateAsync() => Task.FromResult(Activate());

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return new RemoteConfigValue(key, _active.TryGetValue(key, out var value) ? value : null);
        }
    }

    private async Task FetchFromAsync(IRemoteConfigSource source, CancellationToken cancellationToken)
    {
        try
        {
            var bytes = await source.LoadAsync(RemoteConfigDocument.MaxBytes, cancellationToken).ConfigureAwait(false);
            var document = RemoteConfigDocument.Parse(bytes);
            foreach (var key in document.SkippedKeys)
            {
                Log.Warning($"GT >> Remote configuration key '{LogText.Shorten(key)}' holds no text, number or boolean; ignored");
            }

            lock (_gate)
            {
                _fetched = document;
                _lastSuccessUtc = _clock.UtcNow;
                _info = _info with
                {
                    LastFetchStatus = LastFetchStatus.Success,
                    LastFetchFailureReason = FetchFailureReason.None,
                    FetchTime = _lastSuccessUtc.Value,
                };
            }

            Log.Info($"GT >> Remote configuration fetched from {source.Description}: {document.Count} keys");
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            SetFailure(FetchFailureReason.None);
            throw;
        }
        catch (RemoteConfigException ex)
        {
            Log.Warning($"GT >> Remote configuration from {source.Description} not used: {ex.Message}");
            SetFailure(FetchFailureReason.Error);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A source that breaks its contract still only costs this fetch.
            Log.Error($"GT >> Remote configuration from {source.Description} failed: {ex}");
            SetFailure(FetchFailureReason.Error);
        }
    }

    private void SetFailure(FetchFailureReason reason)
    {
        lock (_gate)
        {
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        }
    }
}
