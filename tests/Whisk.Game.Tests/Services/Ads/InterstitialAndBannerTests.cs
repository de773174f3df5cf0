/*
 * Drives interstitial and banner ads through a started game and checks the status fields, the
 * "Brimo:" event names, the ad events and the calls that reach the presenter. Each test lets
 * start-up settle first, because the rewarded video is requested without being asked for and
 * writes to the same logs. The test then asks for an ad, advances the game so that the answers
 * arrive, and plays the player through Presenter.Current. The logs accumulate over a test, so
 * assertions look at the tail or filter by ad kind.
 */
using Whisk.Game.Services.Ads;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Services.Ads;

public sealed class InterstitialAndBannerTests
{
    /// <summary>
    /// Ad events are named action, ad type, network and placement, joined by colons; comparisons
    /// are exact.
    /// </summary>
    private const string InterstitialRequest = "Request:Interstitial:brimo:InterstitialPlacement";

    [Fact]
    public void AnInterstitialLoadsShowsReportsItsImpressionAndClosesOnceWithoutReloading()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        var closed = 0;

        game.Ads.LoadInterstitialAd();
        // Asked again while the first load is in flight. The full event list below holds a single
        // Request, so this call must not start a second load.
        game.Ads.LoadInterstitialAd();
        Assert.True(game.Ads.IsIadAdsRequestInProcess());
        game.RunFor(2);
        Assert.True(game.Ads.IsInterstitialAdLoaded());
        Assert.False(game.Ads.IsIadAdsRequestInProcess());
        Assert.Equal(["Brimo:iAd:Request", "Brimo:iAd:Loaded"], game.Brimo.TakeLast(2));

        game.Ads.ShowInterstitialAd(() => closed++);
        game.Frame();
        game.Presenter.Current!.Clicked();
        game.Presenter.Current.Closed();
        // A repeated close must be absorbed: the callback count stays at 1 and the log holds one
        // Closed event.
        game.Presenter.Current.Closed();
        // Long enough for an automatic reload to show up. The lists below end without a second
        // Request, unlike the rewarded video, which reloads after a close.
        game.RunFor(3);

        Assert.Equal(1, closed);
        // The presenter notes kind and countdown, so 3 is the seconds passed for an interstitial.
        Assert.Equal(["show Interstitial 3"], game.Presenter.Calls);
        Assert.Equal(
            ["Brimo:iAd:Request", "Brimo:iAd:Loaded", "Brimo:iAd:ShowCall", "Brimo:iAd:WillDisplay", "Brimo:iAd:Displayed", "Brimo:iAd:Clicked", "Brimo:iAd:Closed"],
            game.Brimo.SkipWhile(n => !n.StartsWith("Brimo:iAd:", StringComparison.Ordinal)));
        // No Close action appears here; the close is visible in the Brimo log alone.
        Assert.Equal(
            [InterstitialRequest, "Loaded:Interstitial:brimo:InterstitialPlacement", "Show:Interstitial:brimo:InterstitialPlacement", "Clicked:Interstitial:brimo:InterstitialPlacement"],
            game.AdEvents.Where(e => e.Contains(":Interstitial:", StringComparison.Ordinal)));
        Assert.Null(game.Ads.interstitial);
        Assert.Null(game.Ads.OnInterstitialAdClosed);
        Assert.False(game.Ads.IsIadAdsRequestInProcess());

        // Interstitial revenue is not attributed; only the rewarded videos are.
        Assert.Empty(game.Revenue.Records);
    }

    [Fact]
    public void ShowingAnInterstitialThatIsNotThereIsReportedAsAFailedShowWithCodeOne()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();
        var closed = 0;

        game.Ads.ShowInterstitialAd(() => closed++);

        var failed = game.Events.OfRoute(AnalyticsRoute.Ad).Last();
        // Fields come back as objects, hence the cast. Code 1 is also what ErrorCodeOf gives for
        // "Unknown".
        Assert.Equal(("FailedShow:Interstitial:brimo:InterstitialPlacement", 1), (failed.Name, (int)failed.Field("errorCode")!));
        Assert.DoesNotContain("Brimo:iAd:ShowCall", game.Brimo);
        // The callback is not kept, so a later interstitial cannot run it by surprise.
        Assert.Null(game.Ads.OnInterstitialAdClosed);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void AnInterstitialThatCannotBeDrawnForgetsItsCallbackAndMarksNoInventory()
    {
        // With no presenter registered the failure comes at show time, after the load.
        using var game = AdsGame.Start(withPresenter: false);
        game.RunUntilRewardedLoaded();
        game.Ads.LoadInterstitialAd();
        game.RunFor(2);
        var closed = 0;

        game.Ads.ShowInterstitialAd(() => closed++);
        game.RunFor(0.2);

        Assert.Equal(AdLoadingStatus.NoInventory, game.Ads.iAdStatus);
        Assert.Null(game.Ads.OnInterstitialAdClosed);
        Assert.True(AdsGame.Logged("GT >> Interstitial ad failed to show: The ad card could not be shown: no ad presenter is registered"));
        Assert.Equal(0, closed);
    }

    [Fact]
    public void ShowingTheBannerFirstLoadsItThenItShowsHidesAndComesBack()
    {
        using var game = AdsGame.Start();
        game.RunUntilRewardedLoaded();

        // With nothing loaded, the call logs the show and turns into a request. The wish to show
        // is remembered: the presenter gets the banner after the load without another ShowBanner.
        game.Ads.ShowBanner();
        Assert.Equal(["Brimo:Banner:ShowCall", "Brimo:Banner:Request"], game.Brimo.TakeLast(2));
        Assert.Equal(AdLoadingStatus.Loading, game.Ads.bannerAdStatus);
        // Ignored because a load is running; the request count below stays at 1.
        game.Ads.LoadBannerAd();
        game.RunFor(2);
        Assert.Equal(AdLoadingStatus.Loaded, game.Ads.bannerAdStatus);
        Assert.Equal(["show Banner 0"], game.Presenter.Calls);
        Assert.Equal(1, game.Count(game.Brimo, "Brimo:Banner:Request"));

        game.Ads.HideBannerAd();
        // The hidden banner is put up again without a new load, which is why the list below has
        // one Request but two ShowCalls.
        game.Ads.ShowBanner();
        game.Frame();
        game.Presenter.Current!.Clicked();
        game.Frame();

        Assert.Equal(["show Banner 0", "hide Banner", "show Banner 0"], game.Presenter.Calls);
        // The status reads NotLoaded even with the banner back on screen, so it cannot be used to
        // tell whether a banner is visible.
        Assert.Equal(AdLoadingStatus.NotLoaded, game.Ads.bannerAdStatus);
        Assert.Equal(
            ["Brimo:Banner:ShowCall", "Brimo:Banner:Request", "Brimo:Banner:Loaded", "Brimo:Banner:Closed", "Brimo:Banner:ShowCall", "Brimo:Banner:Clicked"],
            game.Brimo.SkipWhile(n => !n.StartsWith("Brimo:Banner:", StringComparison.Ordinal)));
        // The first display, which followed the load, leaves no Show event. The one listed here
        // belongs to the second ShowBanner, after the Close.
        Assert.Equal(
            ["Request:Banner:brimo:BannerPlacement", "Loaded:Banner:brimo:BannerPlacement", "Close:Banner:brimo:BannerPlacement", "Show:Banner:brimo:BannerPlacement", "Clicked:Banner:brimo:BannerPlacement"],
            game.AdEvents.Where(e => e.Contains(":Banner:", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABannerTheNetworkCannotFillIsNoInventoryAndTheNextShowAsksAgain()
    {
        // A fill rate of 0 also fails the rewarded video of start-up, so the test waits a fixed
        // time instead of for a loaded video.
        using var game = AdsGame.Start(fillRate: 0);
        game.RunFor(3);

        game.Ads.ShowBanner();
        game.RunFor(2);
        Assert.Equal(AdLoadingStatus.NoInventory, game.Ads.bannerAdStatus);
        Assert.Equal("Brimo:Banner:NoInventory", game.Brimo[^1]);

        // NoInventory does not block a new try: this call sends the second request at once, before
        // any frame runs.
        game.Ads.ShowBanner();
        Assert.Equal(2, game.Count(game.Brimo, "Brimo:Banner:Request"));
        Assert.Empty(game.Presenter.Calls);
    }
}
