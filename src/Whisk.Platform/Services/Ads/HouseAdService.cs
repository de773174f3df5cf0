using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The game's own ad network: it fills rewarded, interstitial and banner requests with cards the game draws
/// itself, and behaves like a mediated mobile network while doing so: start-up and loads take a while, finish on a
/// background thread, sometimes come back empty, fail when the device is offline, and every ad reports its
/// opening, reward, closing and revenue from the network's own thread.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly HouseAdOptions _options;
    private readonly Func<bool> _isReachable;
    private readonly TimeProvider _time;
    private readonly Random _random;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<HouseAd> _ads = [];
    private volatile bool _initialized;

    /// <param name="presenter">Draws the cards; the game's side of the seam.</param>
    /// <param name="options">Fill rate, delays and countdowns.</param>
    /// <param name="isReachable">Whether the device can reach the network right now; asked on the caller's thread at each load.</param>
    /// <param name="time">Where the start-up and load delays are measured; the system clock unless a test says.</param>
    public HouseAdService(IAdPresenter presenter, HouseAdOptions options, Func<bool> isReachable, TimeProvider? time = null)
    {
        Presenter = presenter;
        _options = options;
        _isReachable = isReachable;
        _time = time ?? TimeProvider.System;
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
            var statuses = HouseAdapters.All.ToDictionary(a => a.ClassName);
            Callbacks.Post("initialisation", () => onComplete(statuses));
        });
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
            Callbacks.Post($"{kind} load", outcome is HouseAd ad ? () => onLoaded(ad) : () => onFailed((AdError)outcome));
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

        _shutdown.Cancel();
        foreach (var ad in ads)
        {
            HideQuietly(ad.Abandon());
        }

        _shutdown.Dispose();
    }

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

    private void RunLater(double seconds, string what, Action work)
    {
        if (IsDisposed)
        {
            return;
        }

        CancellationToken token;
        try
        {
            token = _shutdown.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        var delay = double.IsFinite(seconds) && seconds > 0 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        _ = Task.Run(async () =>
        {
            try
            {
                if (delay > TimeSpan.Zero)
                {
                    await Task.Delay(delay, _time, token).ConfigureAwait(false);
                }

                if (!IsDisposed)
                {
                    work();
                }
            }
            catch (OperationCanceledException)
            {
                // Shut down while waiting: nothing to report to anyone.
            }
            catch (Exception ex)
            {
                Log.Error($"GT >> House ads: the {what} failed: {ex.Message}");
            }
        }, CancellationToken.None);
    }
}
