using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Game.Tests.Services.Ads;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Care;

public sealed class DailyBonusVideoTests
{
    private const string Daily = "Canvas/MainScreen/TopBar/DailyReward/DailyRewardButton";
    private const string Panel = "Canvas/DailyRewardPanel/Card/";

    [Fact]
    public void TheBonusMarkerPlaysTheVideoAndItsClosePaysTheBonusOnce()
    {
        using var game = OnMainScreen();
        game.RunUntilRewardedLoaded();
        ClaimToday(game);
        var before = Constant.coins;

        game.Host.Click(Panel + "Days/Day2/Bonus");
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
        Assert.Equal(before, Constant.coins);

        game.Frame();
        var card = game.Presenter.Current!;
        card.CountdownFinished();
        game.Frame();
        card.Closed();
        card.Closed();
        game.RunFor(0.2);

        Assert.Equal(before + 15, Constant.coins);
        Assert.Equal("true", PlayerPrefs.GetString("prizeClaim"));
        Assert.False(game.Host.Get(Panel + "Days/Day2/Bonus").ActiveSelf);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void WithNoVideoReadyTheMarkerSaysSoAndTheOfferStays()
    {
        using var game = OnMainScreen(fillRate: 0);
        game.RunFor(2);
        ClaimToday(game);
        var before = Constant.coins;

        game.Host.Click(Panel + "Days/Day2/Bonus");
        game.RunFor(0.2);

        Assert.Equal(UIManager.AdNotAvailableText, Toast._instance!.toastText!.Content);
        Assert.Empty(game.Presenter.Calls);
        Assert.Equal(before, Constant.coins);
        Assert.Equal("false", PlayerPrefs.GetString("prizeClaim"));
        Assert.True(game.Host.Get(Panel + "Days/Day2/Bonus").ActiveSelf);
    }

    private static AdsGame OnMainScreen(double fillRate = 1)
    {
        var game = AdsGame.Start(fillRate: fillRate, loadSeconds: 0.2, prefs: p => p.SetInt(MainScreenhandler.FirstLaunchKey, 1));
        game.Ui.MainScreenEnable();
        game.RunFor(0.1);
        return game;
    }

    // Day one is claimed, which puts the bonus marker on day two's card; the panel is then opened again to reach it.
    private static void ClaimToday(AdsGame game)
    {
        game.Host.Click(Daily);
        game.RunFor(0.2);
        game.Host.Click(Panel + "ClaimButton");
        game.RunFor(0.2);
        game.Host.Click(Daily);
        game.RunFor(0.2);
        Assert.True(game.Host.Get(Panel + "Days/Day2/Bonus").ActiveInHierarchy);
    }
}
