using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The game's own ad network: it fills rewarded, interstitial and banner requests with cards the game draws
/// itself, and behaves like a mediated mobile network while doing so: start-up and loads take a while, finish on a
/// background thread, sometimes come back empty, fail when the device is offline, and every ad reports its
/// opening, reward, closing and revenue from the network's own thread. Its waits are timed by a host component on
/// the engine's unscaled clock, so a paused game does not hold them back, a virtual clock moves them, and destroying
/// the host cancels whatever is still pending.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly HouseAdOptions _options;
    private readonly Func<bool> _isReachable;
    private readonly Component _host;
    private readonly Random _random;
    private readonly List<HouseAd> _ads = [];
    private readonly Dictionary<string, bool> _networkConsent = new(StringComparer.Ordinal);
    private volatile bool _initialized;

    /// <param name="host">Times start-up and loads with its unscaled delayed calls; destroying it cancels them.</param>
    /// <param name="presenter">Draws the cards; the game's side of the seam.</param>
    /// <param name="options">Fill rate, delays and countdowns.</param>
    /// <param name="isReachable">Whether the device can reach the network right now; asked on the caller's thread at each load.</param>
    public HouseAdService(Component host, IAdPresenter presenter, HouseAdOptions options, Func<bool> isReachable)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(isReachable);
        _host = host;
        Presenter = presenter;
        _options = options;
        _isReachable = isReachable;
        _random = options.Seed is { } seed ? new Random(seed) : new Random();
    }

    public bool IsInitialized => _initialized;

    internal object Gate { get; } = new();

    internal IAdPresenter Presenter { get; }

    internal SerialCallbacks Callbacks { get; } = new();

    internal bool IsDisposed => Callbacks.IsClosed;

    /// <summary>The full-screen ad on screen or being put up; only one at a time.</summary>
    internal HouseAd? ShowingFullScreen { get; set; }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete)
    {
        RunLater(_options.InitializeSeconds, "initialisation", () =>
        {
            _initialized = true;
            onComplete(HouseAdapters.All.ToDictionary(a => a.ClassName));
        });
    }

    public void SetNetworkConsent(string network, bool granted)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(network);
        lock (Gate)
        {
            _networkConsent[network] = granted;
        }

        Log.Info($"GT >> House ads: {network} told the player's consent is {(granted ? "granted" : "not granted")}");
    }

    public bool? NetworkConsent(string network)
    {
        lock (Gate)
        {
            return _networkConsent.TryGetValue(network, out var granted) ? granted : null;
        }
    }

    public void Load(AdKind kind, string adUnitId, Action<IAd> onLoaded, Action<AdError> onFailed)
    {
        // Reachability is asked here, on the caller's thread, because the game's answer is kept per frame and is not
        // meant to be read from the network thread. A request that cannot go out fails at once, as a real one does.
        var refusal = string.IsNullOrWhiteSpace(adUnitId)
            ? new AdError(AdError.InvalidRequest, "No ad unit was given")
            : Reach();
        if (refusal is not null)
        {
            Callbacks.Post($"{kind} load", () => onFailed(refusal));
            return;
        }

        RunLater(_options.LoadSeconds, $"{kind} load", () =>
        {
            var outcome = Fill(kind, adUnitId);
            if (outcome is HouseAd ad)
            {
                onLoaded(ad);
            }
            else
            {
                onFailed((AdError)outcome);
            }
        });
    }

    public void Dispose()
    {
        HouseAd[] ads;
        lock (Gate)
        {
            if (IsDisposed)
            {
                return;
            }

            Callbacks.Close();
            ads = [.. _ads];
            _ads.Clear();
        }

        foreach (var ad in ads)
        {
            HideQuietly(ad.Abandon());
        }
    }

    /// <summary>
    /// Blocks until every completion and ad event raised so far has been delivered. A host stepping a virtual clock
    /// calls it between frames, so work the handlers post to the main thread lands on a known frame.
    /// </summary>
    public bool WaitForCallbacks(TimeSpan timeout) => Callbacks.WaitIdle(timeout);

    internal double CountdownFor(AdKind kind) => kind switch
    {
        AdKind.Rewarded => _options.RewardedCountdownSeconds,
        AdKind.Interstitial => _options.InterstitialCountdownSeconds,
        _ => 0,
    };

    /// <summary>Under <see cref="Gate"/>: an ad that can never show again needs no shutdown.</summary>
    internal void Forget(HouseAd ad) => _ads.Remove(ad);

    internal void HideQuietly(IAdCard? card)
    {
        if (card is null)
        {
            return;
        }

        try
        {
            Presenter.Hide(card);
        }
        catch (Exception ex)
        {
            Log.Error($"GT >> House ads: the {card.Kind} card would not come down: {ex.Message}");
        }
    }

    private AdError? Reach()
    {
        try
        {
            return _isReachable() ? null : new AdError(AdError.Offline, "The device is offline");
        }
        catch (Exception ex)
        {
            return new AdError(AdError.InternalError, $"Could not tell whether the network is reachable: {ex.Message}");
        }
    }

    private object Fill(AdKind kind, string adUnitId)
    {
        lock (Gate)
        {
            var fillRate = double.IsNaN(_options.FillRate) ? 0 : Math.Clamp(_options.FillRate, 0, 1);
            if (_random.NextDouble() >= fillRate)
            {
                return new AdError(AdError.NoFill, $"No ad to show for {kind} unit {adUnitId}");
            }

            var adapter = HouseAdapters.Ready[_random.Next(HouseAdapters.Ready.Count)];
            var ad = new HouseAd(this, kind, adUnitId, adapter.ClassName);
            _ads.Add(ad);
            return ad;
        }
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of unscaled engine time, then hands <paramref name="work"/> to the callback
    /// thread. The host's scheduler belongs to the main thread, so a call from anywhere else is posted there first.
    /// </summary>
    private void RunLater(double seconds, string what, Action work)
    {
        if (IsDisposed)
        {
            return;
        }

        var engine = _host.SceneObject.Engine;
        if (!engine.MainThread.IsMainThread)
        {
            engine.MainThread.Post(() => RunLater(seconds, what, work));
            return;
        }

        if (_host.IsDestroyed)
        {
            Log.Warning($"GT >> House ads: the {what} was dropped: the clock that times it is gone");
            return;
        }

        var delay = double.IsFinite(seconds) && seconds > 0 ? (float)seconds : 0f;
        _host.InvokeRealtime(() => Callbacks.Post(what, work), delay);
    }
}
