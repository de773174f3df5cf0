/*
 * Starts the services with a scripted remote config and checks what the fetch leaves in Constant,
 * in the event routes and in the update checker. The path under test runs from the dependency
 * check through initialisation to a single fetch, whose status decides whether the document's
 * values are applied. Preferences and replacement services are set in the configure callback, so
 * they are in place before start-up reads them. The update checker is assigned to the backend
 * after the start, but before RunUntilFetched.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.RemoteConfig;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services;

/// <summary>Start-up of the backend, the fetch and what its outcome does to the coins and the update check.</summary>
public sealed class BackendInitTests
{
    /// <summary>
    /// Event names are compared exactly, so the spelling has to stay in step with the code that
    /// sends them.
    /// </summary>
    private const string CoinsEvent = "FetchingDefaultCoinsFromRemoteConfrig";
    private const string VersionEvent = "FetchingDefaultVeriosnFromRemoteConfrig";

    [Fact]
    public void StoredBalanceBeatsTheRemoteCoins()
    {
        var display = new RecordingCoinDisplay();
        using var game = ServiceHost.WithDocument("""{ "Coins": 500 }""", configure: h =>
        {
            // The stored 77 competes with the 500 in the document, so the final balance shows
            // which source was used.
            PlayerPrefs.SetInt(BackendInit.CoinsKey, 77);
            h.Engine.Services.Set<ICoinDisplay>(display);
        });
        game.RunUntilFetched();

        Assert.Equal(77, Constant.coins);
        // The display is refreshed exactly once, and none of the messages or events of the remote
        // path may appear.
        Assert.Equal(1, display.Refreshes);
        Assert.DoesNotContain(Log.Tail(), e => e.Message.StartsWith("coins are", StringComparison.Ordinal) || e.Message == "this is working ");
        Assert.DoesNotContain(CoinsEvent, game.Analytics.Ring.Summaries().Select(s => s.Name));
    }

    /// <summary>
    /// The limit lies between 0 and 1: "1" is applied as it is, while 0, -5 and a text all leave 0
    /// coins and report the default. A negative number is therefore not carried over into the
    /// balance.
    /// </summary>
    [Theory]
    [InlineData("250", 250, false)]
    [InlineData("1", 1, false)]
    [InlineData("0", 0, true)]
    [InlineData("-5", 0, true)]
    [InlineData("\"plenty\"", 0, true)]
    public void RemoteCoinsApplyOnlyFromOne(string coins, int expected, bool reportsDefault)
    {
        // In this raw string, doubled braces insert a value and single ones are JSON. The row with
        // inner quotes thus produces a JSON string where a number is expected.
        using var game = ServiceHost.WithDocument($$"""{ "Coins": {{coins}} }""");
        game.RunUntilFetched();

        Assert.Equal(expected, Constant.coins);
        Assert.True(Logged("Successfll"));
        Assert.Equal(reportsDefault, game.Events(AnalyticsRoute.Design).Contains(CoinsEvent));
        // The list is exact and ordered: the version event comes first, and the coins event
        // follows when the remote coins were not usable.
        Assert.Equal(reportsDefault ? [VersionEvent, CoinsEvent] : [VersionEvent], game.Events(AnalyticsRoute.App));
        Assert.Equal(reportsDefault, Log.Tail().Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("coins are", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A JSON true and the text "true" both switch the check on. Null and a text that is no boolean
    /// count as off and cause no failure.
    /// </summary>
    [Theory]
    [InlineData("true", "2.0.0", true)]
    [InlineData("\"true\"", "2.0.0", true)]
    [InlineData("false", "2.0.0", false)]
    [InlineData("\"soon\"", "2.0.0", false)]
    [InlineData("null", "2.0.0", false)]
    public void UpdateCheckRunsOnlyWhenSwitchedOn(string forceUpdate, string version, bool checks)
    {
        var checker = new RecordingUpdateChecker();
        using var game = ServiceHost.WithDocument($$"""{ "foreceupdate": {{forceUpdate}}, "buildversion": "{{version}}" }""");
        game.Backend.sceneShift = checker;
        game.RunUntilFetched();

        Assert.Equal(checks ? [version] : [], checker.Checked);
        // Sent in every row although the document carries a version, so this event does not show
        // that a value was missing.
        Assert.Contains(VersionEvent, game.Events(AnalyticsRoute.Design));
    }

    /// <summary>
    /// Each outcome has its own log line except the last row, a failure without a reason, which
    /// logs none of them.
    /// </summary>
    [Theory]
    [InlineData(LastFetchStatus.Pending, FetchFailureReason.None, "Latest Fetch call still pending.")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until 2026-01-05T09:05:00Z")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch failed for unknown reason")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.None, null)]
    public void UnsuccessfulFetchKeepsEveryDefault(LastFetchStatus status, FetchFailureReason reason, string? line)
    {
        var checker = new RecordingUpdateChecker();
        // The values differ from the defaults asserted below, for example burger 3 against 30, so
        // a value applied by mistake would show. The update switch is on for the same reason.
        using var game = ServiceHost.WithDocument(
            """{ "qacost": 0.5, "burger": 3, "adbtnstring": "x", "selfie": false, "Coins": 40, "foreceupdate": true }""",
            remote =>
            {
                remote.NextStatus = status;
                remote.NextFailureReason = reason;
                remote.ThrottledEndTime = new DateTime(2026, 1, 5, 9, 5, 0, DateTimeKind.Utc);
            });
        game.Backend.sceneShift = checker;
        game.RunUntilFetched();

        Assert.Equal((1f, 30, "REFILL", true, 0), (Constant.qacost, Constant.burger, Constant.adsBtnString, Constant.selfie, Constant.coins));
        Assert.Empty(checker.Checked);
        // The game-started event, the ConfigUpdated reports and the ads events occur whatever the
        // fetch does, so they are excluded. Anything else in the ring, such as a default-coins
        // event, fails the test.
        Assert.DoesNotContain(game.Analytics.Ring.Snapshot(), r => r.Name != Whisk.Game.Screens.UIManager.GameStartedEvent
            && (r.Route != AnalyticsRoute.Design || !r.Name.StartsWith("ConfigUpdated:", StringComparison.Ordinal))
            && !AdsEvents.IsAds(r));
        Assert.False(Logged("Succesfully fetching Data"));
        var failureLines = Log.Tail().Where(e => e.Message is "Latest Fetch call still pending." or "Fetch failed for unknown reason"
            || e.Message.StartsWith("Fetch throttled until ", StringComparison.Ordinal)).Select(e => e.Message).Distinct().ToArray();
        Assert.Equal(line is null ? [] : [line], failureLines);
    }

    [Fact]
    public void FaultedFetchTaskStillFollowsTheStatus()
    {
        // The task faults but no failure status is set. The burger value still arrives, so the
        // handler goes by the status and not by how the task ended.
        using var game = ServiceHost.WithDocument("""{ "burger": 44 }""", r => r.NextTaskFault = new InvalidOperationException("lost"));
        game.RunUntilFetched();

        Assert.Equal(44, Constant.burger);
    }

    [Fact]
    public void InitialisationEnablesCollectionAndFetchesOnceWithNoCache()
    {
        var remote = new ScriptedRemoteConfig();
        using var game = ServiceHost.Start(h => h.Engine.Services.Set<IRemoteConfig>(remote));
        // Initialisation has not completed when Start returns; the flag turns true while the host
        // runs.
        Assert.False(game.Backend.backendInitialized);
        game.RunUntilFetched();

        Assert.True(game.Backend.backendInitialized);
        Assert.Same(remote, game.Backend.app);
        Assert.True(game.Analytics.CollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), game.Analytics.SessionTimeout);
        Assert.True(Logged("Enabling data collection."));
        // A cache expiration of zero makes the fetch ask for new values instead of accepting
        // stored ones.
        Assert.Equal(TimeSpan.Zero, remote.LastCacheExpiration);

        // A second set of services in a later scene neither takes the slots that survive nor fetches again.
        var first = game.Backend;
        // Leaving the scene separates the services: the backend lives on in the persistent scene,
        // while the Analytics object goes away with its scene.
        game.Host.LoadScene("Later", _ => { });
        Assert.Same(game.Host.Engine.Scenes.PersistentScene, first.SceneObject.Scene);
        Assert.Null(game.Host.Find(ServiceObjects.AnalyticsName));
        var second = ServiceObjects.Build(game.Host.Engine.Scenes.ActiveScene!);
        game.Host.RunFor(1);

        // The surviving backend and initialiser keep their static slots, and the slot of the lost
        // Analytics object passes to the second set. The fetch count of 1 proves that the second
        // backend did not start over.
        Assert.Same(first, BackendInit.instance);
        Assert.Same(second.Analytics, Analytics.instance);
        Assert.Same(game.Components.AnalyticsInilizer, AnalyticsInilizer.instance);
        Assert.Equal(1, remote.FetchCount);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// Covers both ways the check can fail: it throws, or it answers Unavailable. Both must end in
    /// the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnavailableDependenciesLeaveTheBackendOffButEventsStillGo(bool checkThrows)
    {
        var remote = new ScriptedRemoteConfig();
        using var game = ServiceHost.Start(h =>
        {
            h.Engine.Services.Set<IRemoteConfig>(remote);
            h.Engine.Services.Set<IBackendDependencies>(new FixedDependencies(checkThrows));
        });
        game.Host.RunFor(1);
        // With the backend off, no collection is enabled and nothing is fetched, yet the event
        // must still reach the app route.
        BackendInit.BackendEvent("AfterStart");

        Assert.False(game.Backend.backendInitialized);
        Assert.Null(game.Backend.app);
        Assert.False(game.Analytics.CollectionEnabled);
        Assert.Equal(0, remote.FetchCount);
        Assert.Equal(["AfterStart"], game.Events(AnalyticsRoute.App));
        // The cut-off word matches both "dependency" and "dependencies", so one assertion serves
        // both rows.
        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Error && e.Message.Contains("dependenc", StringComparison.Ordinal));
        Assert.Empty(game.Host.Exceptions);
    }

    private static bool Logged(string exact) => Log.Tail().Any(e => e.Message == exact);

    private sealed class RecordingCoinDisplay : ICoinDisplay
    {
        public int Refreshes { get; private set; }

        public void CurrencyVisual() => Refreshes++;
    }

    private sealed class FixedDependencies(bool throws) : IBackendDependencies
    {
        /// <summary>
        /// The method is not async, so in the throwing case the exception leaves the call itself
        /// and no faulted task is returned. The caller has to guard the call as well as the await.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
            throws ? throw new InvalidOperationException("no backend here") : Task.FromResult(DependencyStatus.Unavailable);
    }
}
