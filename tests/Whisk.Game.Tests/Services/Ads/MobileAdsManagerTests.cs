/*
 * Follows the rewarded video from start-up to the manager's destruction: initialisation, consent
 * for the mediation networks, load, show, reward, close and the next load. Apart from the
 * error-code table, the tests start a game through AdsGame, act on the manager or on the card the
 * presenter holds, and compare the logs. Reports from the network or the card take effect when the
 * game advances, so a Frame or RunFor stands between an action and the assertions on its outcome.
 * HeldAdService replaces the network where a test must choose the moment of the answer.
 */
using Whisk.Game.Services.Ads;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Tests.Services.Ads;

public sealed class MobileAdsManagerTests
{
    /// <summary>
    /// The placement is compared letter by letter with what the manager sends, so its spelling here
    /// has to match the manager's.
    /// </summary>
    private const string RewardedRequest = "Request:RewardedVideo:brimo:RewardedPlacemnet";

    [Fact]
    public void StartUpReportsEachStepPassesConsentByTagAndLoadsTheFirstVideo()
    {
        var initialised = 0;
        var ready = 0;
        void OnInitialised() => initialised++;
        void OnReady() => ready++;
        // Both events are static. The handlers go on before the game starts, so that
        // initialisation is counted, and come off in the finally block, so that a failed assertion
        // does not leave them attached for later tests.
        AdsManager.onAdsInitializedEvent += OnInitialised;
        MobileAdsManager.onRewardedAdReadyEvent += OnReady;
        try
        {
            using var game = AdsGame.Start();
            // Right after the start just the first step is logged; the network's answer needs the
            // game to run.
            Assert.Equal(["Brimo:Initializing"], game.Brimo);
            Assert.True(AdsGame.Logged("event Is:: Initializing"));

            game.RunUntilRewardedLoaded();

            // Order matters: the consent events come after Initialized and before the first
            // Request, so the choice is passed on before any video is asked for. Pebble is absent
            // because its adapter did not become ready.
            Assert.Equal(
                ["Brimo:Initializing", "Brimo:Initialized", "Brimo:Consent:Lumen", "Brimo:Consent:Kestrel", "Brimo:Consent:Orbit", "Brimo:rAd:Request", "Brimo:rAd:Loaded"],
                game.Brimo);
            Assert.Equal([RewardedRequest, "Loaded:RewardedVideo:brimo:RewardedPlacemnet"], game.AdEvents);
            Assert.True(game.Ads.IS_MOBILEADS_INITIALIZED);
            Assert.False(game.Ads.IsRewardedAdsRequestInProcess());
            Assert.True(game.Ads.IsRewardedAdLoaded());
            Assert.Equal((1, 1), (initialised, ready));
            Assert.True(AdsGame.Logged("GT >> Lumen consent is send"));
            Assert.True(AdsGame.Logged("GT >> Adapter ready: " + HouseAdapters.HouseClassName));
            Assert.True(AdsGame.Logged("GT >> Adapter com.whisk.mediation.pebble.PebbleMediationAdapter not ready: Adapter did not answer during start-up"));
            Assert.True(AdsGame.Logged("event Is:: rAd:Loaded"));
            Assert.Empty(game.Host.Exceptions);
        }
        finally
        {
            AdsManager.onAdsInitializedEvent -= OnInitialised;
            MobileAdsManager.onRewardedAdReadyEvent -= OnReady;
        }
    }

    [Fact]
    public void AWatchedVideoRewardsOnceCallsBackOnceOnTheMainThreadAndTheNextOneLoads()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        // Kept so that the end of the test can prove the next video is a different object.
        var shown = game.Ads.rewardBasedVideo!;
        // Storing thread ids checks two things in one list: its length gives the number of
        // callbacks, its content the thread they ran on.
        var calls = new List<int>();
        var displayed = 0;
        var earned = 0;
        game.Ads.OnRewardedAdDisplayedCallback = () => displayed++;
        game.Ads.onRewardUserEvent += () => earned++;

        game.Ads.ShowRewardedAd(() => calls.Add(Environment.CurrentManagedThreadId));
        // The presenter is called within ShowRewardedAd itself, while the Displayed report waits
        // for the next frame.
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
        Assert.Equal(["Brimo:rAd:ShowCall", "Brimo:rAd:WillDisplay"], game.Brimo.TakeLast(2));
        game.Frame();
        Assert.Equal("Brimo:rAd:Displayed", game.Brimo[^1]);
        // The display also writes a timer event, and it is the last record at this point.
        Assert.Equal((AnalyticsRoute.Timer, MobileAdsManager.RewardedTimer), (game.Events.Snapshot()[^1].Route, game.Events.Snapshot()[^1].Name));
        // Revenue is recorded on display, before the countdown ends, so it does not depend on the
        // reward.
        var revenue = Assert.Single(game.Revenue.Records);
        Assert.Equal(("Brimo", "USD", 0.015f, shown.AdapterClassName), (revenue.AdPlatform, revenue.CurrencyCode, revenue.Revenue, revenue.NetworkName));

        game.Presenter.Current!.CountdownFinished();
        game.Frame();
        Assert.True(AdsGame.Logged("GT >> give reward to user after watching rAd"));
        Assert.Equal("Brimo:rAd:Reward", game.Brimo[^1]);
        Assert.Equal("RewardReceived:RewardedVideo:brimo:RewardedPlacemnet", game.AdEvents[^1]);
        // The reward alone does not run the caller's callback; that waits for the close.
        Assert.Empty(calls);

        game.Presenter.Current.Closed();
        // The second close has to change nothing. The thread list must still hold one entry, and
        // the log must go straight from Closed to the next Request.
        game.Presenter.Current.Closed();
        game.Frame();

        Assert.Equal([Environment.CurrentManagedThreadId], calls);
        Assert.Equal((1, 1), (displayed, earned));
        Assert.Null(game.Ads.rewardUserDelegate);
        Assert.Equal(string.Empty, game.Ads.currentRewardedVideoPlacement);
        // Closing writes a Show event whose placement ends in "Timer", followed by the request for
        // the next video.
        Assert.Equal(["Show:RewardedVideo:brimo:RewardedPlacemnetTimer", RewardedRequest], game.AdEvents.TakeLast(2));
        Assert.Equal(["Brimo:rAd:Closed", "Brimo:rAd:Request"], game.Brimo.TakeLast(2));
        Assert.True(game.Ads.IsRewardedAdsRequestInProcess());

        game.RunUntilRewardedLoaded();
        Assert.NotSame(shown, game.Ads.rewardBasedVideo);
        // Loading the next video must not run the old callback again.
        Assert.Equal([Environment.CurrentManagedThreadId], calls);
        Assert.Equal(1, game.Count(game.Brimo, "Brimo:rAd:Reward"));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void ClosingBeforeTheRewardStillCallsBackButRewardsNothing()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        var calls = 0;
        var displayed = 0;
        game.Ads.OnRewardedAdDisplayedCallback = () => displayed++;

        game.Ads.ShowRewardedAd(() => calls++);
        game.Frame();
        game.Presenter.Current!.Closed();
        // The countdown ends after the close, with no frame in between. The close came first, so
        // this late finish must earn nothing.
        game.Presenter.Current.CountdownFinished();
        game.RunFor(0.2);

        // The caller is still called back, so a callback is no proof of a reward. The displayed
        // counter stays at 0 although the card was up for a frame: OnRewardedAdDisplayedCallback
        // runs with the reward, not with the display.
        Assert.Equal((1, 0), (calls, displayed));
        Assert.DoesNotContain("Brimo:rAd:Reward", game.Brimo);
        Assert.DoesNotContain(game.AdEvents, e => e.StartsWith("RewardReceived", StringComparison.Ordinal));
        Assert.Contains("Brimo:rAd:Closed", game.Brimo);
    }

    /// <summary>
    /// The rows separate two causes: a reachable network that fills nothing, and a network that
    /// would fill but cannot be reached. The last column is the error code expected in the log.
    /// </summary>
    public static TheoryData<string, double, bool, string> LoadFailures => new()
    {
        { "no fill", 0.0, true, AdError.NoFill },
        { "offline", 1.0, false, AdError.Offline },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void AFailedLoadIsNotRetriedOnATimerButTheNextAskLoadsAgain(string fault, double fillRate, bool online, string code)
    {
        // The label just names the row in the test results; the discard marks the parameter as
        // used.
        _ = fault;
        using var game = AdsGame.Start(fillRate: fillRate, online: online);
        game.RunFor(3);

        Assert.Equal(["Brimo:rAd:Request", "Brimo:rAd:NoInventory"], game.Brimo.TakeLast(2));
        Assert.True(AdsGame.LoggedStart("Rewarded ad failed to load an ad with error : " + code + ": "));
        Assert.False(game.Ads.IsRewardedAdsRequestInProcess());
        // Twenty idle seconds must leave the request count at 1, which rules out a retry timer.
        game.RunFor(20);
        Assert.Equal(1, game.Count(game.AdEvents, RewardedRequest));

        // Showing without a video does nothing at all.
        var calls = 0;
        game.Ads.ShowRewardedAd(() => calls++);
        Assert.DoesNotContain("Brimo:rAd:ShowCall", game.Brimo);

        // Matters for the offline row. The no-fill row was reachable all along and fails again.
        game.Network.IsReachable = true;
        // This query has a side effect: finding no video, it returns false and starts a load. The
        // repeated query and the explicit load that follow find one in process and add none, so
        // the count goes from 1 to 2.
        Assert.False(game.Ads.IsRewardedAdLoaded());
        Assert.True(game.Ads.IsRewardedAdsRequestInProcess());
        Assert.False(game.Ads.IsRewardedAdLoaded());
        game.Ads.LoadRewardedAd();
        Assert.Equal(2, game.Count(game.AdEvents, RewardedRequest));
        game.RunFor(2);
        // Offline row: fill rate 1 and network restored, so the video loads. No-fill row: the rate
        // is still 0, so it does not.
        Assert.Equal(fillRate > 0, game.Ads.IsRewardedAdLoaded());
        Assert.Equal(0, calls);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// Null means the player has not chosen yet, which counts as not granted, the same as Declined.
    /// </summary>
    public static TheoryData<string?, bool> Consents => new()
    {
        { null, false },
        { nameof(ConsentChoice.Declined), false },
        { nameof(ConsentChoice.Accepted), true },
    };

    [Theory]
    [MemberData(nameof(Consents))]
    public void MediationNetworksAreToldThePlayersOwnChoice(string? stored, bool granted)
    {
        // The choice is written before the game starts, because consent is passed on during
        // initialisation.
        using var game = AdsGame.Start(prefs: p =>
        {
            if (stored is not null)
            {
                p.SetString(LocalConsentService.ChoiceKey, stored);
            }
        });
        game.RunFor(1);

        Assert.Equal(granted, Assert.IsType<LocalConsentService>(game.Host.Engine.Services.Get<IConsentService>()).IsConsentGranted);

        // Tandem takes a consent call too, but its adapter is not ready in this build, so it is never asked.
        Assert.Equal<bool?>([granted, null, granted, null, null], new[] { "Lumen", "Kestrel", "Orbit", "Pebble", "Tandem" }.Select(game.House.NetworkConsent));
    }

    /// <summary>
    /// The order of the manager's network list decides, not the position in the name. In the first
    /// row "tandem" comes first and "pebble" last, yet Orbit is picked; in the second "kestrel"
    /// precedes "lumen", yet Lumen is picked.
    /// </summary>
    [Theory]
    [InlineData("com.example.mediation.tandem.orbit.PebbleAdapter", "Orbit")]
    [InlineData("com.example.mediation.kestrel.lumen.Adapter", "Lumen")]
    [InlineData("com.example.pebble.tandem.Adapter", "Pebble")]
    [InlineData("com.example.tandem.Adapter", "Tandem")]
    [InlineData("com.example.unknown.Adapter", null)]
    public void AnAdapterNameWithSeveralTagsPicksTheFirstNetworkInOrder(string className, string? network)
    {
        using var game = AdsGame.Start(prefs: p => p.SetString(LocalConsentService.ChoiceKey, nameof(ConsentChoice.Accepted)));
        game.RunFor(1);
        // Removes the consent events of start-up, so the log holds just what the direct call below
        // adds.
        game.Events.Clear();
        // The game's own service was already told during start-up. A new one begins with no
        // answers, so a non-null answer can come from this call alone.
        var fresh = new HouseAdService(game.Ads, game.Presenter, new HouseAdOptions(), () => true);
        game.Ads.Service = fresh;

        game.Ads.PassConsent(className);

        Assert.Equal(network is null ? Array.Empty<string>() : ["Brimo:Consent:" + network], game.Brimo);
        var told = MobileAdsManager.MediationNetworks.Where(n => fresh.NetworkConsent(n.Name) is not null).Select(n => n.Name);
        // Pebble gets its event but no consent call, so nobody is listed as told for it. An
        // unknown adapter yields neither event nor call.
        Assert.Equal(network is "Orbit" or "Lumen" or "Tandem" ? [network] : Array.Empty<string>(), told);
        fresh.Dispose();
    }

    [Fact]
    public void ASecondShowWhileOneIsUpIsIgnoredAndOnlyTheFirstCallerIsCalledBack()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        var first = 0;
        var second = 0;

        game.Ads.ShowRewardedAd(() => first++);
        game.Frame();
        // The first card is on screen by now. This call must neither open a second card nor
        // replace the callback of the first caller.
        game.Ads.ShowRewardedAd(() => second++);
        game.Presenter.Current!.CountdownFinished();
        game.Presenter.Current.Closed();
        game.RunFor(0.2);

        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, game.Count(game.Brimo, "Brimo:rAd:ShowCall"));
        Assert.True(AdsGame.Logged("GT >> A rewarded ad is already showing; this show is ignored"));
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
    }

    [Fact]
    public void ShowingWhileTheFirstLoadIsInFlightDoesNothingAndTwoLoadsStartOne()
    {
        using var game = AdsGame.Start();
        // Long enough for the load to have started and too short for it to finish. Should the
        // timing change, the next assertion fails before the rest can mislead.
        game.RunFor(0.6);
        Assert.True(game.Ads.IsRewardedAdsRequestInProcess());
        var calls = 0;

        game.Ads.LoadRewardedAd();
        game.Ads.LoadRewardedAd();
        // A show without a loaded video is dropped, not queued: the presenter stays unused even
        // after the load has had three seconds to complete.
        game.Ads.ShowRewardedAd(() => calls++);
        game.RunFor(3);

        Assert.Equal(1, game.Count(game.AdEvents, RewardedRequest));
        Assert.Empty(game.Presenter.Calls);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ACardClosedBeforeItOpenedCallsBackOnceWithoutARewardAndTheNextOneLoads()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        // Closes the card inside Show, before the network has reported it as displayed.
        game.Presenter.OnShow = card => card.Closed();
        var calls = 0;

        game.Ads.ShowRewardedAd(() => calls++);
        game.RunFor(0.2);

        // The caller must not be left waiting, so the callback runs even though the ad was not
        // displayed. Without a display there is no revenue record either.
        Assert.Equal(1, calls);
        Assert.DoesNotContain("Brimo:rAd:Displayed", game.Brimo);
        Assert.DoesNotContain("Brimo:rAd:Reward", game.Brimo);
        Assert.Equal(["Brimo:rAd:Closed", "Brimo:rAd:Request"], game.Brimo.TakeLast(2));
        Assert.Empty(game.Revenue.Records);
    }

    [Fact]
    public void WithNoOverlayToDrawItTheShowFailsWithItsErrorCodeAndNobodyIsCalledBack()
    {
        using var game = AdsGame.Start(withPresenter: false);
        game.RunUntilRewardedLoaded();
        var calls = 0;

        game.Ads.ShowRewardedAd(() => calls++);
        game.RunFor(0.2);

        var failed = game.Events.OfRoute(AnalyticsRoute.Ad).Last();
        // Code 4 is the one ErrorCodeOf gives for InternalError, the text in the log line checked
        // below.
        Assert.Equal(("FailedShow:RewardedVideo:brimo:RewardedPlacemnet", 4), (failed.Name, (int)failed.Field("errorCode")!));
        Assert.True(AdsGame.Logged("GT >> No ad presenter is registered; the Rewarded ad cannot be shown"));
        Assert.True(AdsGame.LoggedStart("GT >> Rewarded ad failed to show: InternalError: "));
        // A failed show drops the callback without running it, unlike a card closed early, which
        // does run it.
        Assert.Equal(0, calls);
        Assert.Null(game.Ads.rewardUserDelegate);
        Assert.Empty(game.Host.Exceptions);

        // The next ask finds the spent video and loads a fresh one.
        Assert.False(game.Ads.IsRewardedAdLoaded());
        Assert.True(game.Ads.IsRewardedAdsRequestInProcess());
    }

    /// <summary>
    /// "Timeout" has no code of its own and null is accepted; both fall back to 1, shared with
    /// "Unknown".
    /// </summary>
    [Theory]
    [InlineData("Unknown", 1)]
    [InlineData("Offline", 2)]
    [InlineData("NoFill", 3)]
    [InlineData("InternalError", 4)]
    [InlineData("InvalidRequest", 5)]
    [InlineData("UnableToPrecached", 6)]
    [InlineData("Timeout", 1)]
    [InlineData(null, 1)]
    public void ErrorTextsMapToTheirCodes(string? text, int code) => Assert.Equal(code, MobileAdsManager.ErrorCodeOf(text));

    [Fact]
    public void AReportAfterTheManagerIsGoneIsDroppedWithALine()
    {
        // Holds its answer back, so the manager can be destroyed while initialisation is still
        // pending.
        var network = new HeldAdService();
        using var game = AdsGame.Start(configure: h => h.Engine.Services.Set<IAdService>(network));
        var manager = game.Ads;
        Assert.NotNull(network.OnInitialised);

        manager.SceneObject.Destroy();
        game.Frame();
        // Reports from another thread, as a service may. Join makes sure the report has been
        // handed in before the next frame, which is where it could be acted on.
        var late = new Thread(() => network.OnInitialised!(new Dictionary<string, AdapterStatus>()));
        late.Start();
        late.Join();
        game.Frame();

        Assert.True(AdsGame.Logged("GT >> Ads: the initialisation arrived after the ads manager was destroyed; dropped"));
        Assert.False(manager.IS_MOBILEADS_INITIALIZED);
        Assert.DoesNotContain("Brimo:Initialized", game.Brimo);
        // Destroying the manager also disposes its network service and clears the static instance.
        Assert.True(network.Disposed);
        Assert.Null(AdsManager.Instance);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void TheManagerOutlivesSceneChangesAndAReloadedMainSceneMakesNoSecondOne()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        var manager = game.Ads;

        game.Host.LoadScene("Elsewhere", scene => _ = new SceneObject("Nothing", scene));
        game.RunFor(0.1);
        Assert.Same(manager, AdsManager.Instance);
        Assert.False(manager.IsDestroyed);
        Assert.True(manager.IsRewardedAdLoaded());

        // Reloading the main scene brings the scene's services up again. The new ads manager has
        // to give way: one root of that name among the persistent objects, none in the active
        // scene.
        game.Host.Engine.Scenes.LoadSceneNow(Whisk.Game.Scenes.MainScene.Name);
        game.RunFor(0.1);
        Assert.Same(manager, AdsManager.Instance);
        Assert.Single(game.Host.Engine.Scenes.PersistentScene.Roots, r => r.Name == Whisk.Game.Services.ServiceObjects.AdsManagerName);
        Assert.Null(game.Host.Engine.Scenes.ActiveScene!.Find(Whisk.Game.Services.ServiceObjects.AdsManagerName));
        Assert.True(AdsGame.Logged("GT >> The ads manager from an earlier scene carries on"));
    }

    /// <summary>An ad network that only keeps what it is asked, so a test decides when it answers.</summary>
    private sealed class HeldAdService : IAdService
    {
        public Action<IReadOnlyDictionary<string, AdapterStatus>>? OnInitialised { get; private set; }

        public bool Disposed { get; private set; }

        public bool IsInitialized => false;

        /// <summary>
        /// Keeps the callback without running it; the test invokes it later, from a thread of its
        /// choice.
        /// </summary>
        public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete) => OnInitialised = onComplete;

        /// <summary>
        /// Neither callback runs, so a load asked of this service stays pending.
        /// </summary>
        public void Load(AdKind kind, string adUnitId, Action<IAd> onLoaded, Action<AdError> onFailed)
        {
        }

        public void SetNetworkConsent(string network, bool granted)
        {
        }

        public bool? NetworkConsent(string network) => null;

        public void Dispose() => Disposed = true;
    }
}
