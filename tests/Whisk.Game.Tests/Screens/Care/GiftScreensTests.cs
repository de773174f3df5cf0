using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Screens.Care;

public sealed class GiftScreensTests
{
    private static readonly Vector3 Shown = new(278f, -566f, 0f);
    private static readonly Vector3 Parked = new(278f, 1107f, 0f);

    [Fact]
    public void TheOfferLeftByTheOutOfEnergyScreenStandsInItsPlaceAndGivesTenCoins()
    {
        using var game = CareShopGame.Start(coins: 40, energy: 0f);
        var ui = game.Ui;
        Assert.Equal(Parked, ui.GiftScreen!.LocalPosition);

        // What the out-of-energy screen does as it closes.
        ui.EnableGiftScreen();
        game.Game.Host.Step();

        Assert.True(MainFlowGame.Visible(ui.GiftScreen));
        Assert.Equal(Shown, ui.GiftScreen.LocalPosition);
        Assert.Equal(1, PlayerPrefs.GetInt(UIManager.GiftKey));

        game.Game.Host.Click(ui.giftScreens!.RewardButton!.SceneObject.Path);

        Assert.Equal(50, CareShopGame.Coins);
        Assert.Equal("+10", ui.coinsText!.text!.Content);
        Assert.Equal(0, PlayerPrefs.GetInt(UIManager.GiftKey));
        Assert.False(MainFlowGame.Visible(ui.GiftScreen));
        Assert.Equal(Parked, ui.GiftScreen.LocalPosition);
        Assert.Equal(1, game.Game.Sent(AnalyticsRoute.Design, GiftScreens.CompletedEvent));

        // Gone, it gives nothing more.
        ui.giftScreens.RewarededVideoComplete();
        Assert.Equal(50, CareShopGame.Coins);
    }

    [Fact]
    public void TakingTheOfferLeavesAPendingDailyBonusAlone()
    {
        using var game = CareShopGame.Start(coins: 0, energy: 1f, p => p.SetString(DRVideoController.PrizeClaimKey, "false"));
        game.Ui.EnableGiftScreen();

        game.Ui.giftScreens!.RewarededVideoComplete();

        Assert.Equal("false", PlayerPrefs.GetString(DRVideoController.PrizeClaimKey));
        Assert.Equal(10, CareShopGame.Coins);
    }

    [Fact]
    public void AnOfferShownAgainAfterItWasPutAwayIsBackInItsPlace()
    {
        using var game = CareShopGame.Start(coins: 0, energy: 1f);
        var ui = game.Ui;
        ui.EnableGiftScreen();
        ui.DisableGiftScreen();
        Assert.Equal(Parked, ui.GiftScreen!.LocalPosition);

        ui.EnableGiftScreen();

        Assert.Equal(Shown, ui.GiftScreen.LocalPosition);
        Assert.Equal(Shown, ui.giftScreens!.postion);
    }

    [Fact]
    public void APendingOfferComesBackAtStartUpUntilItIsTaken()
    {
        using var game = MainFlowGame.Create(prefs: p =>
        {
            p.SetInt(UIManager.GiftKey, 1);
            p.SetInt(MainScreenhandler.FirstLaunchKey, 1);
        });

        Assert.True(MainFlowGame.Visible(game.Ui.GiftScreen));
        game.Host.Click(game.Ui.giftScreens!.RewardButton!.SceneObject.Path);

        Assert.Equal(10, Whisk.Game.Conversation.Constant.coins);
        Assert.Equal(0, PlayerPrefs.GetInt(UIManager.GiftKey));
    }
}
