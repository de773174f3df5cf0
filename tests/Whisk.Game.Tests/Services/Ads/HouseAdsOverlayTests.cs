/*
 * Checks how HouseAdsOverlay turns Show and Hide calls into cards on screen, and what it reports
 * back about them. A test fetches the overlay through Presenter, shows a RecordingAdCard with a
 * kind and a length in seconds, then steps the host and acts as the player. The card's Reports
 * list, made of "finished", "clicked" and "closed", is compared in order, so a missing, extra or
 * misplaced report fails. Tests that need the game's own screens beneath the card call OpenMain
 * first.
 */
using Whisk.Game.Screens;
using Whisk.Game.Services.Ads;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Ads;

/// <summary>The house ad cards in the real main scene, driven by taps and keys, reported to a stand-in ad.</summary>
public sealed class HouseAdsOverlayTests
{
    /// <summary>
    /// Scene paths, kept as constants so that the InlineData attributes can build on them. They
    /// have to match the names in the built scene.
    /// </summary>
    private const string Rewarded = "AdCanvas/RewardedAd";
    private const string Interstitial = "AdCanvas/InterstitialAd";
    private const string Banner = "AdCanvas/Banner";
    private const string Ideas = "Canvas/MainScreen/BottomBar/IdeasButton";
    private const string QuestionField = "Canvas/MainScreen/BottomBar/AskRow/QuestionField";

    [Fact]
    public void CountdownEndsOnceOnTheUnscaledClockAndTheCardSaysTheRewardIsEarned()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var ad = new RecordingAdCard(AdKind.Rewarded);

        // A game slowed right down under the card must not stretch the ad.
        game.Host.Engine.Time.TimeScale = 0.1f;
        presenter.Show(AdKind.Rewarded, 5, ad);
        game.Host.Step();
        Assert.Equal("5", Label(game, Rewarded + "/Card/Countdown/Seconds"));
        Assert.Equal(HouseAdsLayout.RewardedWaiting, Label(game, Rewarded + "/Card/Footer/Text"));

        // About 0.1 second is left after this, and the label still reads 1 instead of 0, so the
        // seconds shown are rounded up.
        game.Host.RunFor(4.9);
        Assert.Empty(ad.Reports);
        Assert.Equal("1", Label(game, Rewarded + "/Card/Countdown/Seconds"));

        // Brings the total to a little over 5 seconds of unscaled time. At a time scale of 0.1 the
        // game's own clock has moved only about half a second, so a countdown on that clock would
        // not have ended.
        game.Host.RunFor(0.2);
        Assert.Equal(["finished"], ad.Reports);
        Assert.Equal(HouseAdsLayout.RewardedDone, Label(game, Rewarded + "/Card/Footer/Text"));
        Assert.True(game.Host.Get(Rewarded + "/Card/Countdown/Done").ActiveInHierarchy);
        Assert.False(game.Host.Get(Rewarded + "/Card/Countdown/Seconds").ActiveInHierarchy);

        // The card stays until the player closes it, and the end is never reported again.
        game.Host.RunFor(5);
        Assert.True(game.Host.Get(Rewarded).ActiveInHierarchy);
        game.Host.Click(Rewarded + "/CloseButton");
        // Closing after the end adds "closed" behind "finished"; this order is what sets an earned
        // reward apart from an early close.
        Assert.Equal(["finished", "closed"], ad.Reports);
        Assert.False(game.Host.Get(Rewarded).ActiveInHierarchy);
        Assert.Empty(game.Host.Exceptions);
    }

    [Theory]
    [InlineData(AdKind.Rewarded, Rewarded)]
    [InlineData(AdKind.Interstitial, Interstitial)]
    public void AnEarlyCloseReportsTheCloseOnly(AdKind kind, string path)
    {
        using var game = ScreensGame.Start();
        var ad = new RecordingAdCard(kind);
        Presenter(game).Show(kind, 5, ad);
        game.Host.RunFor(1);

        game.Host.Click(path + "/CloseButton");
        // Runs well past the 5 seconds the ad was given. A countdown that went on after the card
        // closed would add "finished" here.
        game.Host.RunFor(10);

        Assert.Equal(["closed"], ad.Reports);
        Assert.False(game.Host.Get(path).ActiveInHierarchy);
    }

    /// <summary>
    /// The full-screen kinds take taps on their Card child, while the banner is itself the tappable
    /// body, so its path has no Card part.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Rewarded, Rewarded + "/Card", Rewarded + "/CloseButton")]
    [InlineData(AdKind.Interstitial, Interstitial + "/Card", Interstitial + "/CloseButton")]
    [InlineData(AdKind.Banner, Banner, Banner + "/CloseButton")]
    public void ATapOnTheAdIsAClickAndTheCloseButtonIsNot(AdKind kind, string body, string close)
    {
        using var game = ScreensGame.Start();
        var ad = new RecordingAdCard(kind);
        Presenter(game).Show(kind, kind == AdKind.Banner ? 0 : 5, ad);
        // Stays well inside the 5 seconds, so no "finished" can mix with the clicks that are
        // compared below.
        game.Host.RunFor(1.5);

        game.Host.Click(body);
        game.Host.Click(body);
        // Two taps give two reports, and neither takes the card down.
        Assert.Equal(["clicked", "clicked"], ad.Reports);
        Assert.True(game.Host.Get(body).ActiveInHierarchy);

        // The button lies on the ad, yet pressing it must add just "closed" and not a third
        // "clicked".
        game.Host.Click(close);
        Assert.Equal(["clicked", "clicked", "closed"], ad.Reports);
        Assert.False(game.Host.Get(body).ActiveInHierarchy);
    }

    [Fact]
    public void NothingUnderAFullScreenCardReactsAndEscapeClosesTheCardFirst()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        var ad = new RecordingAdCard(AdKind.Interstitial);
        Presenter(game).Show(AdKind.Interstitial, 3, ad);
        game.Host.RunFor(1.5);

        // The tap lands where the button sits beneath the card. It must not open the ideas panel,
        // and must not count as a click on the ad either.
        game.Host.Click(Ideas);
        Assert.False(ScreensGame.Visible(handler.stickyScreen));
        Assert.Empty(ad.Reports);

        // With the ideas panel open under the card, each Escape closes the one on top.
        Presenter(game).Hide(ad);
        // The same tap works once the card is gone, which shows that it was the card that blocked
        // it before.
        game.Host.Click(Ideas);
        Assert.True(ScreensGame.Visible(handler.stickyScreen));
        var second = new RecordingAdCard(AdKind.Rewarded);
        Presenter(game).Show(AdKind.Rewarded, 5, second);
        game.Host.Step();

        // One key press may close one thing only: the card goes and the ideas panel beneath stays.
        // The second press then reaches the panel.
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["closed"], second.Reports);
        Assert.False(game.Host.Get(Rewarded).ActiveInHierarchy);
        Assert.True(ScreensGame.Visible(handler.stickyScreen));

        game.Host.PressKey(Key.Escape);
        Assert.False(ScreensGame.Visible(handler.stickyScreen));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AFullScreenCardTakesTheKeyboardFromTheFieldUnderIt()
    {
        using var game = ScreensGame.Start();
        OpenMain(game);
        game.Host.Type(QuestionField, "Why?");
        var field = game.Host.Get(QuestionField).GetComponent<InputField>()!;
        // Confirms the starting point; without focus here, the loss of focus checked below would
        // prove nothing.
        Assert.True(field.IsFocused);

        var ad = new RecordingAdCard(AdKind.Rewarded);
        Presenter(game).Show(AdKind.Rewarded, 5, ad);
        game.Host.Step();
        // Return is the key that could submit the question. The field must have lost focus by now
        // but kept its text, and the last assertion checks that no request was sent.
        game.Host.PressKey(Key.Return);
        Assert.False(field.IsFocused);
        Assert.Equal("Why?", field.Text);

        // The first Escape is the card's, not the field's.
        game.Host.PressKey(Key.Escape);
        Assert.Equal(["closed"], ad.Reports);
        Assert.Equal(0, game.Sent(Whisk.Platform.Services.Analytics.AnalyticsRoute.Design, "SendingApiRequest"));
    }

    [Fact]
    public void EscapeLeavesABannerAloneAndClosesWhatIsOpenOnTheScreens()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Host.Click(Ideas);
        var ad = new RecordingAdCard(AdKind.Banner);
        Presenter(game).Show(AdKind.Banner, 0, ad);
        game.Host.Step();

        // A banner does not capture Escape as a full-screen card does, so the key goes to the
        // ideas panel, and the banner stays up without a report.
        game.Host.PressKey(Key.Escape);

        Assert.False(ScreensGame.Visible(handler.stickyScreen));
        Assert.True(game.Host.Get(Banner).ActiveInHierarchy);
        Assert.Empty(ad.Reports);
    }

    [Fact]
    public void CallsFromAnotherThreadShowAndHideOnTheNextFrame()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var ad = new RecordingAdCard(AdKind.Rewarded);
        var banner = new RecordingAdCard(AdKind.Banner);

        RecordingAdCard.OnOtherThread(() =>
        {
            presenter.Show(AdKind.Rewarded, 5, ad);
            presenter.Show(AdKind.Banner, 0, banner);
        });
        // Still hidden, because a call from another thread is only queued. The scene changes when
        // the main thread steps.
        Assert.False(game.Host.Get(Rewarded).ActiveInHierarchy);
        game.Host.Step();
        Assert.True(game.Host.Get(Rewarded).ActiveInHierarchy);
        // Both queued calls ran in that one step, and a banner can be up together with a
        // full-screen card.
        Assert.True(game.Host.Get(Banner).ActiveInHierarchy);

        RecordingAdCard.OnOtherThread(() => presenter.Hide(ad));
        // Hiding is deferred in the same way, so the card is still up until the next step.
        Assert.True(game.Host.Get(Rewarded).ActiveInHierarchy);
        game.Host.Step();
        Assert.False(game.Host.Get(Rewarded).ActiveInHierarchy);
        Assert.True(game.Host.Get(Banner).ActiveInHierarchy);

        // Taken down by the network, the card reports nothing, not even after its countdown would have ended.
        game.Host.RunFor(6);
        Assert.Empty(ad.Reports);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void HideTakesDownOnlyTheCardItNames()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var banner = new RecordingAdCard(AdKind.Banner);
        presenter.Show(AdKind.Banner, 0, banner);

        // Another card of the same kind that was never shown. Hide goes by the card it is given,
        // not by its kind, so the banner must survive this.
        presenter.Hide(new RecordingAdCard(AdKind.Banner));
        game.Host.Step();
        Assert.True(game.Host.Get(Banner).ActiveInHierarchy);

        presenter.Hide(banner);
        game.Host.Step();
        Assert.False(game.Host.Get(Banner).ActiveInHierarchy);
        // Being taken down through Hide is not a close by the player, so nothing is reported.
        Assert.Empty(banner.Reports);
    }

    [Fact]
    public void ASecondFullScreenAdTakesTheScreenAndTheFirstEndsClosed()
    {
        using var game = ScreensGame.Start();
        var presenter = Presenter(game);
        var first = new RecordingAdCard(AdKind.Rewarded);
        var second = new RecordingAdCard(AdKind.Interstitial);
        presenter.Show(AdKind.Rewarded, 5, first);
        // One second short of the first ad's end, so its countdown is still running when the
        // second ad arrives.
        game.Host.RunFor(4);

        presenter.Show(AdKind.Interstitial, 3, second);
        game.Host.Step();
        // The displaced ad is told it was closed, so its owner is not left waiting for an end.
        Assert.Equal(["closed"], first.Reports);
        Assert.False(game.Host.Get(Rewarded).ActiveInHierarchy);
        Assert.True(game.Host.Get(Interstitial).ActiveInHierarchy);

        // The newcomer has a countdown of its own, from the start.
        Assert.Equal("3", Label(game, Interstitial + "/Card/Countdown/Seconds"));
        // Passes the second ad's 3 seconds and also the point where the first would have reached
        // 5. The first card's reports must still hold "closed" alone, so its countdown was really
        // dropped.
        game.Host.RunFor(3.1);
        game.Host.Click(Interstitial + "/CloseButton");
        Assert.Equal(["finished", "closed"], second.Reports);
        Assert.Equal(["closed"], first.Reports);
        Assert.Null(presenter.Showing);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AfterTheMainSceneLoadsAgainTheFirstOverlaysStillServeAndTheirCopiesAreGone()
    {
        using var game = ScreensGame.Start();
        var ads = Presenter(game);
        var consent = game.Host.Engine.Services.Get<Whisk.Platform.Services.Consent.IConsentFormPresenter>();

        // Loading builds the scene's objects afresh, overlays included. The first pair must stay
        // registered and the new copies must go.
        game.Host.Engine.Scenes.LoadSceneNow(Whisk.Game.Scenes.MainScene.Name);
        game.Host.Step();

        Assert.Same(ads, Presenter(game));
        Assert.Same(consent, game.Host.Engine.Services.Get<Whisk.Platform.Services.Consent.IConsentFormPresenter>());
        // Living in the persistent scene is what lets the overlay outlast the load.
        Assert.Same(game.Host.Engine.Scenes.PersistentScene, ads.SceneObject.Scene);
        // Exactly one canvas may carry each root name; a leftover copy would be a second one.
        Assert.Single(game.Host.Engine.Ui.Canvases, c => c.SceneObject.Name == HouseAdsLayout.RootName);
        Assert.Single(game.Host.Engine.Ui.Canvases, c => c.SceneObject.Name == Whisk.Game.Services.Consent.ConsentFormLayout.RootName);

        // Being registered is not enough: this shows that the surviving overlay still draws a
        // card, takes a tap and reports it.
        var ad = new RecordingAdCard(AdKind.Rewarded);
        ads.Show(AdKind.Rewarded, 5, ad);
        game.Host.Step();
        game.Host.Click(Rewarded + "/CloseButton");
        Assert.Equal(["closed"], ad.Reports);
        Assert.Empty(game.Host.Exceptions);
    }

    private static HouseAdsOverlay Presenter(ScreensGame game) =>
        Assert.IsType<HouseAdsOverlay>(game.Host.Engine.Services.Get<IAdPresenter>());

    private static string Label(ScreensGame game, string path) => game.Host.Get(path).GetComponent<Text>()!.Content;

    // A player who has done the tutorial: nothing of it comes up over the main screen.
    private static MainScreenhandler OpenMain(ScreensGame game)
    {
        // Written before the main screen opens, so that the tutorial already counts as completed
        // when the screen comes up.
        Whisk.Platform.Storage.PlayerPrefs.SetString(Whisk.Game.Services.Tutorial.ToturialsUiHandling.TutorialKey, Whisk.Game.Services.Tutorial.ToturialsUiHandling.CompletedValue);
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.Step();
        return game.Ui.mainScreenhandler!;
    }
}
