/*
 * Checks the house ad service from start-up through loading, showing and closing to disposal. The
 * service times its work with delayed calls on a Clock component in a HeadlessHost scene, so
 * nothing loads until a test steps frames. Its callbacks come on a background thread, which is why
 * tests wait through TaskCompletionSource or AdEvents. A RecordingAdPresenter stands in for the
 * screen: it lists show and hide calls and exposes the current card, through which tests play the
 * user's clicks, countdown and closing.
 */
using Whisk.Platform.Tests.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services.Ads;

namespace Whisk.Platform.Tests.Services.Ads;

public sealed class HouseAdServiceTests : IDisposable
{
    /// <summary>
    /// Removes the delays, but a frame must still be stepped before a load reports; LoadAsync and
    /// FailedLoadAsync do that.
    /// </summary>
    private static readonly HouseAdOptions Quick = new() { InitializeSeconds = 0, LoadSeconds = 0 };

    private readonly RecordingAdPresenter _presenter = new();
    private readonly List<HouseAdService> _services = [];
    private readonly HeadlessHost _host = new();
    private readonly Clock _clock;

    public HouseAdServiceTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the component passes through a
        // local.
        Clock? clock = null;
        _host.LoadScene("Ads", scene => clock = new SceneObject("AdClock", scene).AddComponent<Clock>());
        _clock = clock!;
    }

    public void Dispose()
    {
        // Services go before the host because they schedule on a clock that lives in the host's
        // scene.
        foreach (var service in _services)
        {
            service.Dispose();
        }

        _host.Dispose();
    }

    [Fact]
    public async Task InitialisationReportsReadyAndFailedAdaptersFromABackgroundThread()
    {
        var service = Service(Quick with { InitializeSeconds = 0.01 });
        // Without asynchronous continuations the rest of the test could run inside SetResult, on
        // the very thread that delivers the service's callbacks, and hold it up. The other
        // completion sources here are set up alike for the same reason.
        var done = new TaskCompletionSource<(IReadOnlyDictionary<string, AdapterStatus> Map, int Thread)>(TaskCreationOptions.RunContinuationsAsynchronously);

        service.Initialize(map => done.SetResult((map, Environment.CurrentManagedThreadId)));
        RunFor(0.02);
        var (map, thread) = await done.Task.WaitAsync(AdEvents.Wait);

        Assert.True(service.IsInitialized);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Contains(map.Values, a => a.IsReady);
        Assert.Contains(map.Values, a => !a.IsReady && a.Description.Length > 0);
        // Each known network tag must occur in at least one adapter class name; the next line
        // requires the map's key to match the class name in the status.
        Assert.All(HouseAdapters.NetworkTags, tag => Assert.Contains(map.Keys, name => name.Contains(tag, StringComparison.Ordinal)));
        Assert.All(map, pair => Assert.Equal(pair.Key, pair.Value.ClassName));
    }

    [Fact]
    public async Task StartUpAndLoadsWaitForTheirDelaysOnTheUnscaledEngineClock()
    {
        var service = Service(new HouseAdOptions { InitializeSeconds = 1, LoadSeconds = 2 });
        var initialised = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loaded = new TaskCompletionSource<IAd>(TaskCreationOptions.RunContinuationsAsynchronously);

        // A paused game does not hold the network back.
        _host.Time.TimeScale = 0f;
        service.Initialize(_ => initialised.SetResult());
        service.Load(AdKind.Rewarded, "unit", loaded.SetResult, e => loaded.SetException(new InvalidOperationException(e.ToString())));

        // Start-up is due at 1 second and the load at 2, both counted from the calls above. The
        // checks fall at about 0.95, 1.05, 1.9 and 2.0, just before and after each. A load timed
        // from the end of start-up would need 3 seconds and fail here.
        RunFor(0.95);
        // Lets callbacks already queued finish first; otherwise an early one could still be on its
        // way and the check below would pass by luck.
        Assert.True(service.WaitForCallbacks(AdEvents.Wait));
        Assert.False(initialised.Task.IsCompleted);
        RunFor(0.1);
        await initialised.Task.WaitAsync(AdEvents.Wait);
        Assert.True(service.IsInitialized);

        RunFor(0.85);
        Assert.True(service.WaitForCallbacks(AdEvents.Wait));
        Assert.False(loaded.Task.IsCompleted);
        RunFor(0.1);
        Assert.Equal(AdKind.Rewarded, (await loaded.Task.WaitAsync(AdEvents.Wait)).Kind);
    }

    [Fact]
    public async Task ALoadAskedForOffTheMainThreadIsTimedFromTheNextFrame()
    {
        var service = Service(Quick with { LoadSeconds = 1 });
        var loaded = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);

        await Task.Run(() => service.Load(AdKind.Banner, "unit", _ => loaded.SetResult(Environment.CurrentManagedThreadId), e => loaded.SetException(new InvalidOperationException(e.ToString()))));
        // Off the main thread the request is only queued; nothing is scheduled yet. The next frame
        // moves it to the scheduler, and the 1-second delay starts there.
        Assert.Equal(1, _host.Engine.MainThread.PendingCount);
        Assert.Equal(0, _host.Engine.Scheduler.PendingCallCount);

        Step();
        Assert.Equal(1, _host.Engine.Scheduler.PendingCallCount);
        RunFor(1.0);
        Assert.NotEqual(Environment.CurrentManagedThreadId, await loaded.Task.WaitAsync(AdEvents.Wait));
    }

    [Fact]
    public void DestroyingTheClockCancelsWhatIsPendingAndDropsLaterRequestsWithALine()
    {
        using var lines = new CapturedLines("GT >> House ads: the ");
        var service = Service(Quick with { InitializeSeconds = 1, LoadSeconds = 1 });
        // Success and failure callbacks both raise this counter, so zero means silence rather than
        // just no fill. It is changed with Interlocked because callbacks run on another thread.
        var late = 0;
        service.Initialize(_ => Interlocked.Increment(ref late));
        service.Load(AdKind.Rewarded, "unit", _ => Interlocked.Increment(ref late), _ => Interlocked.Increment(ref late));

        _clock.Destroy();
        // A frame passes so that the clock is really gone before the next request. The two earlier
        // requests are cancelled without a line, while the one made afterwards logs that it was
        // dropped.
        Step();
        service.Load(AdKind.Interstitial, "unit", _ => Interlocked.Increment(ref late), _ => Interlocked.Increment(ref late));
        // Runs past the 1-second delays, so anything that had not been cancelled would have fired.
        RunFor(2);

        Assert.True(service.WaitForCallbacks(AdEvents.Wait));
        Assert.Equal(0, Volatile.Read(ref late));
        Assert.False(service.IsInitialized);
        Assert.Equal(["GT >> House ads: the Interstitial load was dropped: the clock that times it is gone"], lines.Lines);
        Assert.Empty(_host.Exceptions);
    }

    [Fact]
    public void EachNetworkKeepsTheLastConsentItWasGiven()
    {
        var service = Service(Quick);

        service.SetNetworkConsent("Lumen", true);
        service.SetNetworkConsent("Orbit", true);
        service.SetNetworkConsent("Orbit", false);

        // The last value given wins, as Orbit's true then false shows; a network that was given
        // none yields null rather than false.
        Assert.Equal<bool?>([true, false, null], [service.NetworkConsent("Lumen"), service.NetworkConsent("Orbit"), service.NetworkConsent("Kestrel")]);
    }

    [Fact]
    public async Task RewardedAdPaysTheRewardOnlyOnceTheCountdownHasRun()
    {
        var service = Service(Quick with { RewardedCountdownSeconds = 5 });
        var ad = await LoadAsync(service, AdKind.Rewarded);
        // Subscribed before Show, since events raised earlier would be missed.
        var events = new AdEvents(ad);
        Assert.True(ad.CanShowAd());
        Assert.Contains(ad.AdapterClassName, HouseAdapters.Ready.Select(a => a.ClassName));

        ad.Show();
        Assert.Equal(["show Rewarded 5"], _presenter.Calls);
        // Opening, impression and payment come at once on showing; only the reward waits for the
        // countdown. The amount is in micros, so 15000 is 0.015 USD.
        Assert.Equal(["opened", "impression", "paid USD 15000"], events.Next(3));
        Assert.False(ad.CanShowAd());

        _presenter.Current!.CountdownFinished();
        // Repeated reports from the card must have no effect: two countdown ends and two closes
        // give one reward and one close.
        _presenter.Current.CountdownFinished();
        _presenter.Current.Closed();
        _presenter.Current.Closed();
        Assert.Equal(["reward", "closed"], events.Next(2));
        Assert.True(events.StaysQuiet());
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, events.Threads);
    }

    [Fact]
    public async Task ClosingARewardedAdEarlyClosesWithoutTheReward()
    {
        var service = Service(Quick);
        var ad = await LoadAsync(service, AdKind.Rewarded);
        var events = new AdEvents(ad);

        ad.Show();
        var card = _presenter.Current!;
        card.Closed();
        // The countdown ends on the same card after it was closed, and must no longer earn the
        // reward.
        card.CountdownFinished();

        Assert.Equal(["opened", "impression", "paid USD 15000", "closed"], events.Next(4));
        Assert.True(events.StaysQuiet());
    }

    /// <summary>
    /// Only the first row has a fill rate of 0. The others use 1, so a failure there cannot come
    /// from the fill draw and must carry the code of its own cause.
    /// </summary>
    public static TheoryData<string, double, string> LoadFailures => new()
    {
        { "no fill", 0.0, AdError.NoFill },
        { "offline", 1.0, AdError.Offline },
        { "reachability throws", 1.0, AdError.InternalError },
        { "no ad unit", 1.0, AdError.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public async Task LoadFailsWithTheNetworksErrorText(string fault, double fillRate, string code)
    {
        Func<bool> reachable = fault switch
        {
            "offline" => () => false,
            "reachability throws" => () => throw new InvalidOperationException("no route"),
            _ => () => true,
        };
        var service = Service(Quick with { FillRate = fillRate }, reachable);

        foreach (var kind in Enum.GetValues<AdKind>())
        {
            // The missing ad unit is made here with a blank id, since the switch above leaves
            // reachability true for it.
            var error = await FailedLoadAsync(service, kind, fault == "no ad unit" ? " " : "unit");
            Assert.Equal(code, error.Code);
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
        }
    }

    public static TheoryData<string, string> ShowFaults => new()
    {
        { "another ad is showing", AdError.InternalError },
        { "shown twice", AdError.InvalidRequest },
        { "destroyed", AdError.InvalidRequest },
        { "card throws", AdError.InternalError },
    };

    [Theory]
    [MemberData(nameof(ShowFaults))]
    public async Task ShowThatCannotHappenFailsToShow(string fault, string code)
    {
        var service = Service(Quick);
        var first = await LoadAsync(service, AdKind.Rewarded);
        var second = await LoadAsync(service, AdKind.Interstitial);
        var firstEvents = new AdEvents(first);
        var events = new AdEvents(second);
        // The interstitial is the one that must fail in all four cases; the rewarded ad only
        // serves to occupy the screen in the first.
        var failing = second;
        switch (fault)
        {
            case "another ad is showing":
                first.Show();
                break;
            case "shown twice":
                second.Show();
                _presenter.Current!.Closed();
                // Takes the events of the successful first showing off the queue, so that the
                // failure is the next one read.
                Assert.Equal(["opened", "impression", "paid USD 9000", "closed"], events.Next(4));
                break;
            case "destroyed":
                second.Destroy();
                break;
            case "card throws":
                // The presenter throws while showing, so the ad must report a failure without
                // opened, impression or paid before it.
                _presenter.OnShow = _ => throw new InvalidOperationException("no texture");
                break;
        }

        failing.Show();

        Assert.Equal([$"failed {code}"], events.Next(1));
        Assert.True(events.StaysQuiet());
        if (fault == "another ad is showing")
        {
            // The ad already up is untouched by the refused one.
            Assert.Equal(["opened", "impression", "paid USD 15000"], firstEvents.Next(3));
            // The first ad's card still works: ending its countdown earns the reward.
            _presenter.Current!.CountdownFinished();
            Assert.Equal(["reward"], firstEvents.Next(1));
        }
    }

    [Fact]
    public async Task ACardClosedBeforeItOpenedClosesWithoutOpeningAndFreesTheScreen()
    {
        var service = Service(Quick);
        var ad = await LoadAsync(service, AdKind.Rewarded);
        var next = await LoadAsync(service, AdKind.Rewarded);
        var events = new AdEvents(ad);
        var nextEvents = new AdEvents(next);
        // Closes the card from within the presenter's show call, before the ad has reported that
        // it opened. Nothing may then be counted or paid, only the close reported.
        _presenter.OnShow = card => card.Closed();

        ad.Show();
        Assert.Equal(["closed"], events.Next(1));
        Assert.True(events.StaysQuiet());

        // The hook is removed so that the second ad opens normally. It can do so only if the first
        // gave up the screen, as another full-screen ad showing would make it fail.
        _presenter.OnShow = null;
        next.Show();
        Assert.Equal(["opened", "impression", "paid USD 15000"], nextEvents.Next(3));
    }

    [Fact]
    public async Task InterstitialReportsClicksAndNeverARewardAndBannerShowsBesideIt()
    {
        var service = Service(Quick with { InterstitialCountdownSeconds = 3 });
        var banner = await LoadAsync(service, AdKind.Banner);
        var interstitial = await LoadAsync(service, AdKind.Interstitial);
        var bannerEvents = new AdEvents(banner);
        var events = new AdEvents(interstitial);

        banner.Show();
        // Kept because Current moves on to the interstitial's card, while the banner's card is
        // still needed below.
        var bannerCard = _presenter.Current!;
        // Showing a banner that is already up changes nothing: the presenter gets one call and the
        // banner reports one impression.
        banner.Show();
        interstitial.Show();
        var card = _presenter.Current!;
        card.Clicked();
        // An interstitial has a countdown but no reward, so its end leaves no event between
        // clicked and closed.
        card.CountdownFinished();
        card.Closed();

        Assert.Equal(["show Banner 0", "show Interstitial 3"], _presenter.Calls);
        Assert.Equal(["opened", "impression", "paid USD 9000", "clicked", "closed"], events.Next(5));
        Assert.Equal(["impression", "paid USD 800"], bannerEvents.Next(2));

        bannerCard.Clicked();
        Assert.Equal(["clicked"], bannerEvents.Next(1));
        banner.Hide();
        // A click on a hidden banner's old card is ignored; the events read below hold no second
        // click.
        bannerCard.Clicked();
        Assert.True(banner.CanShowAd());
        // A hidden banner can be shown again, and this counts as a new impression with a new
        // payment. Closing it afterwards goes through the new card.
        banner.Show();
        _presenter.Current!.Closed();

        Assert.Equal(["show Banner 0", "show Interstitial 3", "hide Banner", "show Banner 0"], _presenter.Calls);
        Assert.Equal(["impression", "paid USD 800", "closed"], bannerEvents.Next(3));
        Assert.True(bannerEvents.StaysQuiet());
    }

    [Fact]
    public async Task NothingIsRaisedOnceTheServiceIsDisposed()
    {
        var service = Service(Quick);
        var shown = await LoadAsync(service, AdKind.Rewarded);
        var events = new AdEvents(shown);
        shown.Show();
        Assert.Equal(["opened", "impression", "paid USD 15000"], events.Next(3));
        var card = _presenter.Current!;

        // A second service with 60-second delays still has its start-up and load pending when it
        // is disposed, while the first has an ad on screen.
        var slow = Service(Quick with { InitializeSeconds = 60, LoadSeconds = 60 });
        var late = 0;
        slow.Initialize(_ => Interlocked.Increment(ref late));
        slow.Load(AdKind.Rewarded, "unit", _ => Interlocked.Increment(ref late), _ => Interlocked.Increment(ref late));

        // The fixture's Dispose will dispose both services again, so a second call has to be
        // harmless.
        service.Dispose();
        slow.Dispose();
        card.CountdownFinished();
        card.Closed();
        // After disposal even a failure is not reported: neither this Show nor the Load below may
        // call back.
        shown.Show();
        service.Load(AdKind.Banner, "unit", _ => Interlocked.Increment(ref late), _ => Interlocked.Increment(ref late));
        // Passes the 60-second mark, at which the pending calls would have fired had disposal not
        // cancelled them.
        RunFor(61);

        // Disposing takes down the card that was on screen.
        Assert.Contains("hide Rewarded", _presenter.Calls);
        Assert.False(shown.CanShowAd());
        Assert.True(events.StaysQuiet());
        Assert.Equal(0, Volatile.Read(ref late));
    }

    [Fact]
    public async Task TheSameSeedFillsTheSameWay()
    {
        // Makes twelve loads on a new service and notes the adapter or error code of each. Each
        // load is awaited before the next starts, so the random draws are used in the same order
        // on both runs.
        async Task<string[]> Fills(int seed)
        {
            var service = Service(Quick with { FillRate = 0.5, Seed = seed });
            var outcomes = new List<string>();
            for (var i = 0; i < 12; i++)
            {
                var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                service.Load(AdKind.Rewarded, "unit", ad => done.SetResult(ad.AdapterClassName), e => done.SetResult(e.Code));
                Step();
                outcomes.Add(await done.Task.WaitAsync(AdEvents.Wait));
            }

            return [.. outcomes];
        }

        var first = await Fills(7);
        Assert.Equal(first, await Fills(7));
        // Seed 7 must give both fills and misses; if all twelve ended alike, equal runs would
        // prove little. Another seed may need checking for this.
        Assert.Contains(AdError.NoFill, first);
        Assert.Contains(first, o => o != AdError.NoFill);
    }

    /// <summary>
    /// Creates services through one place so that Dispose finds them all, even when a test fails
    /// halfway. Without a check passed in, the network counts as reachable.
    /// </summary>
    private HouseAdService Service(HouseAdOptions options, Func<bool>? reachable = null)
    {
        var service = new HouseAdService(_clock, _presenter, options, reachable ?? (() => true));
        _services.Add(service);
        return service;
    }

    /// <summary>
    /// Requests, steps one frame, then waits. Waiting before the step would time out, as nothing
    /// else moves the clock. A failed load becomes an exception carrying the error text instead of
    /// a silent timeout.
    /// </summary>
    private async Task<IAd> LoadAsync(IAdService service, AdKind kind)
    {
        var done = new TaskCompletionSource<IAd>(TaskCreationOptions.RunContinuationsAsynchronously);
        service.Load(kind, "unit", ad => done.SetResult(ad), e => done.SetException(new InvalidOperationException(e.ToString())));
        Step();
        return await done.Task.WaitAsync(AdEvents.Wait);
    }

    /// <summary>
    /// The mirror of LoadAsync: here a fill is the unexpected outcome and fails the test.
    /// </summary>
    private async Task<AdError> FailedLoadAsync(IAdService service, AdKind kind, string adUnitId)
    {
        var done = new TaskCompletionSource<AdError>(TaskCreationOptions.RunContinuationsAsynchronously);
        service.Load(kind, adUnitId, ad => done.SetException(new InvalidOperationException($"{kind} filled")), done.SetResult);
        Step();
        return await done.Task.WaitAsync(AdEvents.Wait);
    }

    // An awaited test may carry on on another thread; the thread stepping the frames is the main thread.
    private void Step()
    {
        _host.Engine.BindToCurrentThread();
        _host.Step();
    }

    private void RunFor(double seconds)
    {
        _host.Engine.BindToCurrentThread();
        _host.RunFor(seconds);
    }

    /// <summary>The component whose delayed calls time the network.</summary>
    private sealed class Clock : Component
    {
    }
}
