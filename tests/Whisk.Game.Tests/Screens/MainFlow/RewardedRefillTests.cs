using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Game.Tests.Services.Ads;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Screens.MainFlow;

public sealed class RewardedRefillTests
{
    private const string Side = "Canvas/MainScreen/SideButtons/";

    public static TheoryData<string, string, string, string, float> Buttons => new()
    {
        { "DanceButton", UIManager.DanceCountKey, "Gameplay:Tap:DanceButtonTap", UIManager.DancePrefix, UIManager.DanceSeconds },
        { "WaveButton", UIManager.WaveCountKey, "Gameplay:Tap:WaveButtonRadTap", UIManager.WavePrefix, UIManager.WaveSeconds },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void OnAFreshSaveTheTapShowsTheVideoAndItsCloseBuysTwoPlaysThatEachCostEnergy(string button, string key, string tap, string prefix, float seconds)
    {
        using var game = OnMainScreen();
        game.RunUntilRewardedLoaded();
        var energy = EnergyManager.instance!.currentEnergy;
        var (adBadge, counterBadge, label) = Badges(game.Ui, button);

        game.Host.Click(Side + button + "/Button");

        Assert.Equal([tap, prefix + "RadLoaded", prefix + "RadDisplayed"], Taps(game));
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
        Assert.Equal(["Brimo:rAd:ShowCall", "Brimo:rAd:WillDisplay"], game.Brimo.TakeLast(2));
        Assert.Equal(energy, EnergyManager.instance.currentEnergy);
        Assert.Equal(0, PlayerPrefs.GetInt(key));

        game.Frame();
        game.Presenter.Current!.CountdownFinished();
        game.Frame();
        game.Presenter.Current.Closed();
        game.Frame();
        game.RunFor(UIManager.RewardDelaySeconds - 0.1);
        Assert.Equal(0, PlayerPrefs.GetInt(key));
        Assert.True(AdsGame.Visible(adBadge));

        game.RunFor(0.2);
        Assert.Equal(UIManager.RewardedPlays, PlayerPrefs.GetInt(key));
        Assert.Equal("2", label.Content);
        Assert.True(AdsGame.Visible(counterBadge));
        Assert.False(AdsGame.Visible(adBadge));
        Assert.Equal(1, game.Count(game.Brimo, "Brimo:rAd:Reward"));

        for (var play = 1; play <= 2; play++)
        {
            game.Host.Click(Side + button + "/Button");
            game.RunFor(seconds + 0.1);
            Assert.Equal(2 - play, PlayerPrefs.GetInt(key));
            Assert.Equal(energy - (0.5f * play), EnergyManager.instance.currentEnergy);
        }

        Assert.True(AdsGame.Visible(adBadge));
        Assert.False(AdsGame.Visible(counterBadge));
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);

        // The close asked for the next video, ready for the next empty counter.
        Assert.True(game.Ads.IsRewardedAdLoaded());
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void WhenTheFirstVideoCouldNotLoadTheTapSaysSoAndTheNextTapCanShowOne()
    {
        using var game = OnMainScreen();

        // The connection drops before the ad network asks for its first video, and is back before the tap.
        game.Network.IsReachable = false;
        game.RunFor(2);
        Assert.Contains("Brimo:rAd:NoInventory", game.Brimo);
        game.Network.IsReachable = true;

        game.Host.Click(Side + "DanceButton/Button");
        Assert.Equal(UIManager.AdNotAvailableText, Toast._instance!.toastText!.Content);
        Assert.Equal(["Gameplay:Tap:DanceButtonTap", "Gameplay:Tap:DanceButtonRadNotLoaded"], Taps(game));
        Assert.True(game.Ads.IsRewardedAdsRequestInProcess());

        game.RunFor(1);
        game.Host.Click(Side + "DanceButton/Button");
        Assert.Equal("Gameplay:Tap:DanceButtonRadDisplayed", Taps(game)[^1]);
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
    }

    private static AdsGame OnMainScreen()
    {
        var game = AdsGame.Start(loadSeconds: 0.2);
        game.Ui.MainScreenEnable();
        game.RunFor(0.1);
        return game;
    }

    private static string[] Taps(AdsGame game) =>
        [.. game.Events.OfRoute(AnalyticsRoute.Design).Select(e => e.Name).Where(n => n.StartsWith("Gameplay:Tap:", StringComparison.Ordinal))];

    private static (Whisk.Platform.Engine.SceneObject Ad, Whisk.Platform.Engine.SceneObject Counter, Text Label) Badges(UIManager ui, string button) =>
        button == "DanceButton"
            ? (ui.adImageDance!, ui.counterImageDance!, ui.counterImageTextDance!)
            : (ui.adImageWave!, ui.counterImageWave!, ui.counterImageTextWave!);
}
