using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Care;

/// <summary>The reward calendar and its bonus in the real main scene, claimed day after day as a player would.</summary>
public sealed class DailyRewardTests
{
    private static readonly int[] WeekRewards = [10, 15, 20, 30, 40, 50, 100];

    [Fact]
    public void ClaimingDayThreeGrantsItsRewardHidesThePanelAndOffersTheBonusOnTheFourthCard()
    {
        using var game = Start();
        ClaimDays(game, 2);
        game.Host.AdvanceClock(TimeSpan.FromDays(1));
        var before = Constant.coins;

        OpenFromMainScreen(game);
        Assert.Equal(DailyRewardDayState.Claimable, Screen(game).cards[2].Standing);
        game.Host.Click(PanelPath(game) + "/Card/ClaimButton");

        Assert.Equal(3, game.Sent(AnalyticsRoute.Design, DailyRewardScreen.ReceivedEvent));
        Assert.Equal("You got 20 Coins!", Screen(game).rewardText!.text);
        Assert.Equal(before + 20, Constant.coins);
        Assert.Equal((before + 20).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.mainScreenhandler!.currency!.text);
        Assert.Equal("+20", game.Ui.coinsText!.text!.text);
        Assert.False(PanelShown(game));
        Assert.Equal([3], Markers(game));
        Assert.Equal("false", PlayerPrefs.GetString(DRVideoController.PrizeClaimKey));
        Assert.Equal(3, PlayerPrefs.GetInt(DRVideoController.ObjectKey, -1));

        // Looked at again the same day: three days stamped, the rest ahead, and only the way out offered.
        OpenFromMainScreen(game);
        Assert.True(PanelShown(game));
        Assert.Equal(
            [DailyRewardDayState.Claimed, DailyRewardDayState.Claimed, DailyRewardDayState.Claimed, DailyRewardDayState.NotYet, DailyRewardDayState.NotYet, DailyRewardDayState.NotYet, DailyRewardDayState.NotYet],
            Screen(game).cards.Select(c => c.Standing));
        Assert.True(ScreensGame.Visible(Screen(game).cards[0].claimedLabel!.SceneObject));
        Assert.Equal(DailyRewardCard.ClaimedText, Screen(game).cards[0].claimedLabel!.text);
        Assert.False(ScreensGame.Visible(Screen(game).claimButton));
        Assert.True(ScreensGame.Visible(Screen(game).closeButton));
        game.Host.Click(PanelPath(game) + "/Card/CloseButton");
        Assert.False(PanelShown(game));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void ClaimingDaySevenOffersNoBonusThenOrAfterARestart()
    {
        var prefs = Seeded();
        using (var game = Start(prefs))
        {
            ClaimDays(game, 6);
            var before = Constant.coins;
            ClaimDays(game, 1, firstAdvance: true);

            Assert.Equal(before + 100, Constant.coins);
            Assert.Empty(Markers(game));
            Assert.Equal(7, PlayerPrefs.GetInt(DRVideoController.ObjectKey, -1));
            Assert.Equal("false", PlayerPrefs.GetString(DRVideoController.PrizeClaimKey));
        }

        using var again = Start(prefs);
        Assert.Empty(Markers(again));
        Assert.Equal(DailyRewardDayState.Claimed, Screen(again).cards[6].Standing);
    }

    [Fact]
    public void TheBonusOfCardSixPaysNinetyOnceAndItsMarkerGoes()
    {
        using var game = Start();
        ClaimDays(game, 6);
        OpenFromMainScreen(game);
        var before = Constant.coins;
        var marker = Screen(game).cards[6].BonusMarker!;
        Assert.True(ScreensGame.Visible(marker));

        game.Host.Click(marker.Path);
        Bonus(game).RewarededVideoComplete(6);

        Assert.Equal(before + 90, Constant.coins);
        Assert.Equal("+90", game.Ui.coinsText!.text!.text);
        Assert.False(marker.ActiveSelf);
        Assert.Equal("true", PlayerPrefs.GetString(DRVideoController.PrizeClaimKey));
    }

    // Only the card that carries the open offer pays: not another card, not a taken offer, not a day-7 claim.
    [Theory]
    [InlineData("false", 3, 3, 30)]
    [InlineData("false", 3, 4, 0)]
    [InlineData("false", 3, 2, 0)]
    [InlineData("true", 3, 3, 0)]
    [InlineData(null, 0, 0, 0)]
    [InlineData("false", 7, 6, 0)]
    [InlineData("false", 0, 0, 10)]
    public void TheBonusPaysOnlyForTheCardThatCarriesTheOffer(string? prizeClaim, int offered, int card, int paid)
    {
        var prefs = Seeded();
        if (prizeClaim is not null)
        {
            prefs.SetString(DRVideoController.PrizeClaimKey, prizeClaim);
            prefs.SetInt(DRVideoController.ObjectKey, offered);
        }

        using var game = Start(prefs);
        var before = Constant.coins;

        Bonus(game).RewarededVideoComplete(card);
        Bonus(game).RewarededVideoComplete(card);

        Assert.Equal(before + paid, Constant.coins);
        Assert.Equal(prizeClaim is null ? null : paid > 0 ? "true" : prizeClaim, prefs.HasKey(DRVideoController.PrizeClaimKey) ? prefs.GetString(DRVideoController.PrizeClaimKey) : null);
        if (paid > 0)
        {
            Assert.DoesNotContain(card, Markers(game));
        }
    }

    [Fact]
    public void ANewClaimMovesTheOfferSoTheOldMarkerNeitherShowsNorPays()
    {
        using var game = Start();
        ClaimDays(game, 1);
        Assert.Equal([1], Markers(game));

        // The next day's claim without taking yesterday's bonus: one marker, on the new card.
        ClaimDays(game, 1, firstAdvance: true);
        Assert.Equal([2], Markers(game));

        var before = Constant.coins;
        Bonus(game).RewarededVideoComplete(1);
        Assert.Equal(before, Constant.coins);
        Bonus(game).RewarededVideoComplete(2);
        Assert.Equal(before + 20, Constant.coins);
    }

    [Fact]
    public void AnOpenOfferIsShownAgainAtTheNextStart()
    {
        var prefs = Seeded();
        using (var game = Start(prefs))
        {
            ClaimDays(game, 2);
        }

        using var again = Start(prefs);
        Assert.Equal([2], Markers(again));
        var before = Constant.coins;
        OpenFromMainScreen(again);
        Bonus(again).RewarededVideoComplete(2);
        Assert.Equal(before + 20, Constant.coins);
    }

    // Each is what a damaged or hand-edited save could hold; none may show a marker, pay, or fail the start.
    [Theory]
    [InlineData("maybe", 3, "prizeClaim")]
    [InlineData("false", 12, "Object")]
    [InlineData("false", -1, "Object")]
    public void AnUnusableOfferIsLoggedAndOffersNothing(string prizeClaim, int offered, string said)
    {
        var prefs = Seeded();
        prefs.SetString(DRVideoController.PrizeClaimKey, prizeClaim);
        prefs.SetInt(DRVideoController.ObjectKey, offered);

        using var game = Start(prefs);
        var before = Constant.coins;
        for (var card = -1; card <= 7; card++)
        {
            Bonus(game).RewarededVideoComplete(card);
        }

        Assert.Empty(Markers(game));
        Assert.Equal(before, Constant.coins);
        Assert.Contains(Log.Tail(), e => e.Level == LogLevel.Warning && e.Message.Contains($"'{said}'", StringComparison.Ordinal));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void EscapeClosesTheCalendarOnlyWhileItIsShown()
    {
        using var game = Start();
        Assert.False(PanelShown(game));
        OpenFromMainScreen(game);
        Assert.True(PanelShown(game));

        game.Host.PressKey(Key.Escape);
        Assert.False(PanelShown(game));
        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));

        // Faded out it is no longer what Escape closes; nothing is claimed on the way.
        game.Host.PressKey(Key.Escape);
        Assert.Equal(1, Screen(game).calendar!.AvailableDay);
        Assert.Equal(0, game.Sent(AnalyticsRoute.Design, DailyRewardScreen.ReceivedEvent));
    }

    [Fact]
    public void ASecondTapOnClaimClaimsNothingMore()
    {
        using var game = Start();
        OpenFromMainScreen(game);
        var before = Constant.coins;
        var claim = PanelPath(game) + "/Card/ClaimButton";

        // The button goes with the claim; a second tap already on its way reaches the handler all the same.
        game.Host.Click(claim);
        Assert.False(ScreensGame.Visible(Screen(game).claimButton));
        Screen(game).ClaimBtnListner();

        Assert.Equal(before + 10, Constant.coins);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, DailyRewardScreen.ReceivedEvent));
    }

    private static PreferenceStore Seeded()
    {
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetInt(MainScreenhandler.FirstLaunchKey, 1);
        return prefs;
    }

    private static ScreensGame Start(PreferenceStore? prefs = null)
    {
        var game = ScreensGame.Start(prefs ?? Seeded());
        game.Host.Clock.LocalOffset = TimeSpan.FromHours(2);
        game.Ui.MainScreenEnable();
        game.Host.Step();
        return game;
    }

    /// <summary>Claims <paramref name="days"/> days in a row from the main screen, a day apart.</summary>
    private static void ClaimDays(ScreensGame game, int days, bool firstAdvance = false)
    {
        for (var i = 0; i < days; i++)
        {
            if (i > 0 || firstAdvance)
            {
                game.Host.AdvanceClock(TimeSpan.FromDays(1));
            }

            var before = Constant.coins;
            var day = Screen(game).calendar!.AvailableDay;
            OpenFromMainScreen(game);
            game.Host.Click(PanelPath(game) + "/Card/ClaimButton");
            Assert.Equal(before + WeekRewards[day - 1], Constant.coins);
        }
    }

    private static void OpenFromMainScreen(ScreensGame game)
    {
        game.Host.Click(game.Ui.mainScreenhandler!.dailyRewardButton!.Path);
        game.Host.Step();
    }

    private static string PanelPath(ScreensGame game) => game.Ui.canvasGroup!.SceneObject.Path;

    private static bool PanelShown(ScreensGame game) => game.Ui.canvasGroup is { Alpha: 1f, Interactable: true, BlocksRaycasts: true };

    private static DailyRewardScreen Screen(ScreensGame game) => game.Ui.canvasGroup!.GetComponent<DailyRewardScreen>()!;

    private static DRVideoController Bonus(ScreensGame game) => game.Ui.canvasGroup!.GetComponent<DRVideoController>()!;

    /// <summary>The indices of the cards whose bonus marker is up, whether or not the panel is shown.</summary>
    private static int[] Markers(ScreensGame game) =>
        Screen(game).cards.Select((c, i) => (c, i)).Where(x => x.c.BonusMarker is { ActiveSelf: true }).Select(x => x.i).ToArray();
}
