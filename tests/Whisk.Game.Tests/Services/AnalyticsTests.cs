/*
 * Sends events through Analytics.instance and BackendInit.BackendEvent and reads them back from
 * the in-memory ring, together with the log lines they leave. Every test lets the host run for
 * half a second first, because start-up writes events of its own; the test that compares the whole
 * ring also clears it. The others add a sink that throws, push remote values, and switch the
 * install attribution's game-shown state to watch the time scale.
 */
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Services;

/// <summary>The two event entry points every screen calls, and the analytics side's own remote value.</summary>
public sealed class AnalyticsTests
{
    [Fact]
    public void EventsReachTheirRoutesInOrderWithTheirLogLines()
    {
        using var game = ServiceHost.Start();
        game.Host.RunFor(0.5);
        // Start-up events would otherwise stand before the five sent here and break the exact
        // comparison.
        game.Analytics.Ring.Clear();

        Analytics.instance!.LogDesignEvent("Gameplay:Tap:DanceButtonTap");
        BackendInit.BackendEvent("DanceButton");
        Analytics.instance.LogResourceEvent(ResourceFlowType.Sink, "Coins", 30f, "Food", "Burger");
        Analytics.instance.LogNewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "house", "OutOfEnergy");
        // The empty third step leaves no trailing colon in the name, and the score of 3 travels as
        // a field instead of becoming part of it.
        Analytics.instance.LogProgressionEvent(ProgressionStatus.Complete, "Tutorial", "Step1", "", 3);

        Assert.Equal(
            [
                new AnalyticsEventSummary("design", "Gameplay:Tap:DanceButtonTap"),
                new AnalyticsEventSummary("app", "DanceButton"),
                new AnalyticsEventSummary("resource", "Sink:Coins:Food:Burger"),
                new AnalyticsEventSummary("ad", "RewardReceived:RewardedVideo:house:OutOfEnergy"),
                new AnalyticsEventSummary("progression", "Complete:Tutorial:Step1"),
            ],
            game.Analytics.Ring.Summaries());
        var resource = game.Analytics.Ring.OfRoute(AnalyticsRoute.Resource).Single();
        // The amount is missing from the summary, so it is read from the record. Fields are
        // objects, and unboxing needs the exact type: float, not double.
        Assert.Equal((ResourceFlowType.Sink, 30f), ((ResourceFlowType)resource.Field("flowType")!, (float)resource.Field("amount")!));
        Assert.Equal(3, game.Analytics.Ring.OfRoute(AnalyticsRoute.Progression).Single().Field("score"));
        Assert.True(Logged("ST-MP: Event is: Gameplay:Tap:DanceButtonTap"));
        Assert.True(Logged("<color=green>Analytics: Successfully Trigger:</color>   DanceButton"));
    }

    [Fact]
    public void FailingSinkNeverReachesTheCaller()
    {
        using var game = ServiceHost.Start();
        game.Host.RunFor(0.5);
        // Added after start-up, so the first events it sees are the two below.
        game.Analytics.AddSink(new ThrowingSink());

        BackendInit.BackendEvent("Broken");
        Analytics.instance!.LogDesignEvent("Gameplay:Broken");

        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Analytics: Error in Analytics: ", StringComparison.Ordinal)
            && e.Message.Contains("sink is full", StringComparison.Ordinal));
        // The two entry points differ when a sink fails: BackendEvent leaves out its success line,
        // while LogDesignEvent still writes its own.
        Assert.False(Logged("<color=green>Analytics: Successfully Trigger:</color>   Broken"));
        Assert.True(Logged("ST-MP: Event is: Gameplay:Broken"));

        // The in-memory ring is written before any other sink, so the events are still there to see.
        Assert.Equal(["Broken", "Gameplay:Broken"], game.Analytics.Ring.Summaries().TakeLast(2).Select(s => s.Name));
    }

    [Theory]
    [InlineData(null, "ConfigUpdated:Empty")]
    [InlineData("", "ConfigUpdated:Empty")]
    [InlineData("blue", "ConfigUpdated:blue")]
    public void RemoteValueIsReportedOnEveryUpdate(string? play, string expected)
    {
        using var game = ServiceHost.Start();
        game.Host.RunFor(0.5);

        // The analytics side reports its values once after initialising, with none set yet.
        Assert.Equal(["ConfigUpdated:Empty"], game.Events(AnalyticsRoute.Design).Where(n => n.StartsWith("ConfigUpdated:", StringComparison.Ordinal)));

        // A missing "play" key and an empty value are reported alike, as Empty; "blue" becomes
        // ConfigUpdated:blue.
        game.Analytics.SetRemoteValues(play is null ? new Dictionary<string, string>() : new() { ["play"] = play });
        Assert.Equal(expected, game.Events(AnalyticsRoute.Design)[^1]);
    }

    [Fact]
    public void InstallAttributionInitialisesOnceAndItsScreensPauseTheGame()
    {
        using var game = ServiceHost.Start();
        game.Host.RunFor(0.5);
        // Looked up by engine, so the later set of services, built on the same engine, meets this
        // same SDK object.
        var sdk = InstallAttribution.For(game.Host.Engine);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.ActivationCount);

        // Hiding the game sets the time scale to 0, which stops scaled time; showing it again
        // restores 1.
        sdk.SetGameShown(false);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        sdk.SetGameShown(true);
        Assert.Equal(1f, game.Host.Time.TimeScale);

        // A later initialiser finds the SDK up and only reports the activation.
        _ = ServiceObjects.Build(game.Host.Engine.Scenes.ActiveScene!);
        game.Host.RunFor(0.5);
        // The count goes from 1 to 2: the second initialiser adds one activation.
        Assert.Equal(2, sdk.ActivationCount);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// Compares the whole message, colour markup included.
    /// </summary>
    private static bool Logged(string exact) => Log.Tail().Any(e => e.Message == exact);

    private sealed class ThrowingSink : IAnalyticsSink
    {
        /// <summary>
        /// Fails on each write; the message is the text the error log is searched for.
        /// </summary>
        public void Write(AnalyticsRecord record) => throw new IOException("the sink is full");
    }
}
