using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Game.Tests.Services.Ads;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Screens;

public sealed class OutofEnergyTests
{
    private const string OutOfEnergy = "Canvas/OutOfEnergyScreen";
    private const string AddEnergy = "Canvas/AddEnergyScreen";
    private const string CoinsButton = OutOfEnergy + "/Card/CoinsButton";
    private const string AdsButton = OutOfEnergy + "/Card/AdsButton";

    // Reference pixels from the top-left: above the card, on the dimmed room.
    private static readonly Vector2 BesideTheCard = new(540f, 250f);

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(4, 4, false)]
    [InlineData(7, 4, true)]
    [InlineData(0, 1, true)]
    [InlineData(3, 0, false)]
    public void TheCoinRefillIsOfferedOnEveryFewOpeningsUntilTheScreenCloses(int openedBefore, int every, bool offered)
    {
        using var game = Start(openings: openedBefore);
        Constant.occourancesToEnableBtn = every;
        var screen = game.Ui.outofEnergyScript!;

        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();

        Assert.Equal(openedBefore + 1, PlayerPrefs.GetInt(OutofEnergy.OccurancesKey));
        Assert.Equal(openedBefore + 1, screen.count);
        Assert.Equal(offered, AdsGame.Visible(screen.coinsButton!.SceneObject));
        Assert.Equal(offered, DesignEvents(game).Contains(OutofEnergy.EveryFewOpeningsEvent));
        Assert.Equal(offered ? new Vector3(0f, -328f, 0f) : new Vector3(0f, -370f, 0f), screen.AdsButton!.SceneObject.LocalPosition);

        game.Ui.OutOfEnergyScreenDiable();
        Assert.False(screen.coinsButton.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, -370f, 0f), screen.AdsButton.SceneObject.LocalPosition);
        Assert.True(GiftOffered(game));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void TheAddEnergyScreenLeavesTheOpeningCountAndTheCloseHandOffAlone()
    {
        using var game = Start(openings: 3);

        game.Ui.AddEnergyScreenEnable();
        game.Frame();
        Assert.Equal(3, PlayerPrefs.GetInt(OutofEnergy.OccurancesKey));
        Assert.DoesNotContain(OutofEnergy.EveryFewOpeningsEvent, DesignEvents(game));

        // Here coins buy energy at any time: the refill stands beside the video button from the start.
        var topUp = game.Ui.addEnergyScript!;
        Assert.True(AdsGame.Visible(topUp.coinsButton!.SceneObject));
        Assert.Equal(OutofEnergy.AdsButtonWithCoins, topUp.AdsButton!.SceneObject.LocalPosition);
        game.Host.Click(AddEnergy + "/Card/CoinsButton");
        Assert.Equal(50, Constant.coins);
        Assert.Equal(4f, EnergyManager.instance!.currentEnergy);
        Assert.False(AdsGame.Visible(game.Ui.AddEnergyScreen));
        Assert.False(GiftOffered(game));
        game.Ui.AddEnergyScreenEnable();
        game.Frame();
        Assert.True(AdsGame.Visible(topUp.coinsButton.SceneObject));

        // The daily refill offers the coin button on the out-of-energy screen only; it waits there, hidden.
        game.Ui.outofEnergyScript!.EnableButtonForCoins("EnableCoinsButtonTroughNextDay");
        game.Host.Click(AddEnergy + "/Card/CloseButton");
        Assert.False(AdsGame.Visible(game.Ui.AddEnergyScreen));
        Assert.False(GiftOffered(game));
        Assert.True(game.Ui.outofEnergyScript.coinsButton!.SceneObject.ActiveSelf);

        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();
        Assert.True(AdsGame.Visible(game.Ui.outofEnergyScript.coinsButton.SceneObject));
    }

    [Theory]
    [InlineData(49, 1f, false)]
    [InlineData(60, 1f, true)]
    [InlineData(60, 5f, false)]
    public void TheCoinRefillChargesOnlyWhenItCanFillSomething(int coins, float energy, bool refilled)
    {
        using var game = Start(coins: coins, energy: energy, openings: 3);
        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();
        var before = DesignEvents(game).Length;
        var backendBefore = game.Events.OfRoute(AnalyticsRoute.App).Count();

        game.Host.Click(CoinsButton);
        game.Frame();

        var sent = DesignEvents(game)[before..];
        var backend = game.Events.OfRoute(AnalyticsRoute.App).Skip(backendBefore).Select(e => e.Name).ToArray();
        var now = EnergyManager.instance!;
        if (refilled)
        {
            Assert.Equal(10, Constant.coins);
            Assert.Equal(10, PlayerPrefs.GetInt(GameCurrencyManager.CoinsKey));
            Assert.Equal(4f, now.currentEnergy);
            Assert.Equal("60%", game.Ui.EnergyText!.text!.Content);
            Assert.Contains(OutofEnergy.RefillClickedEvent, sent);

            // The panel closed the way every closing goes: coin button withdrawn, the hand-off made.
            Assert.False(AdsGame.Visible(game.Ui.outOfEnergyScreen));
            Assert.False(game.Ui.outofEnergyScript!.coinsButton!.SceneObject.ActiveSelf);
            Assert.True(GiftOffered(game));

            // The screen made her doze off; topped up, she is awake again.
            Assert.Equal(AnimationType.Idle, chatManager.instance!.CurrentAnimation);
            return;
        }

        Assert.Equal(coins, Constant.coins);
        Assert.Equal(energy, now.currentEnergy);
        Assert.True(AdsGame.Visible(game.Ui.outOfEnergyScreen));
        if (energy < now.maxEnergy)
        {
            Assert.Equal([OutofEnergy.RefillFailedEvent], sent);
            Assert.Equal([OutofEnergy.RefillFailedEvent], backend);
            Assert.Equal(OutofEnergy.NotEnoughCoinsText, Toast._instance!.toastText!.Content);
        }
        else
        {
            // Nothing to fill: the buttons are locked, and the screen says why.
            Assert.Empty(sent);
            Assert.Empty(backend);
            Assert.False(game.Ui.outofEnergyScript!.coinsButton!.Interactable);
            Assert.True(AdsGame.Visible(game.Host.Get(OutOfEnergy + "/Card/" + EnergyScreenLayout.FullNoteName)));
        }
    }

    [Fact]
    public void ClosedWithTheBarStillEmptyMiraKeepsNapping()
    {
        using var game = Start(coins: 0, energy: 0f, openings: 0);
        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();

        game.Host.Click(OutOfEnergy + "/Card/" + EnergyScreenLayout.CloseButtonName);
        game.Frame();

        Assert.False(AdsGame.Visible(game.Ui.outOfEnergyScreen));
        Assert.Equal(AnimationType.lowEnergy, chatManager.instance!.CurrentAnimation);
    }

    [Fact]
    public void TheBarOpensAtItsValueAndLocksBothButtonsTheMomentItFillsWhileOpen()
    {
        using var game = Start(energy: 1f, openings: 3);
        var screen = game.Ui.outofEnergyScript!;
        var note = game.Host.Get(OutOfEnergy + "/Card/" + EnergyScreenLayout.FullNoteName);
        game.Frame();

        game.Ui.OutOfEnergyScreenEnable();
        Assert.Equal(0.2f, screen.energyFiller!.FillAmount, 3);
        Assert.True(screen.coinsButton!.Interactable && screen.AdsButton!.Interactable);
        Assert.False(AdsGame.Visible(note));

        EnergyManager.instance!.AddEnergy(4f);
        Assert.False(screen.coinsButton.Interactable);
        Assert.False(screen.AdsButton!.Interactable);
        Assert.True(AdsGame.Visible(note));

        EnergyManager.instance.PlayAnimation(_ => { });
        Assert.True(screen.coinsButton.Interactable && screen.AdsButton.Interactable);
        Assert.False(AdsGame.Visible(note));

        // Closed, it no longer listens: a full bar leaves the buttons as they were.
        game.Ui.OutOfEnergyScreenDiable();
        EnergyManager.instance.AddEnergy(1f);
        Assert.True(screen.AdsButton.Interactable);
    }

    [Theory]
    [InlineData(20, true, 30)]
    [InlineData(20, false, 30)]
    [InlineData(int.MaxValue - 4, true, int.MaxValue)]
    public void AWatchedVideoPaysTenCoinsAMomentAfterItClosesEvenWhenClosedEarly(int coins, bool watchedToTheEnd, int paid)
    {
        using var game = Start(coins: coins, energy: 1f);
        game.Ui.OutOfEnergyScreenEnable();
        game.RunUntilRewardedLoaded();

        game.Host.Click(AdsButton);
        Assert.Equal(["show Rewarded 5"], game.Presenter.Calls);
        Assert.Contains(OutofEnergy.AdLoadedEvent, DesignEvents(game));
        Assert.Contains(OutofEnergy.AdClickedEvent, game.Events.OfRoute(AnalyticsRoute.App).Select(e => e.Name));
        game.Frame();
        if (watchedToTheEnd)
        {
            game.Presenter.Current!.CountdownFinished();
            game.Frame();
        }

        game.Presenter.Current!.Closed();
        game.Frame();
        game.RunFor(OutofEnergy.RewardDelaySeconds - 0.1);
        Assert.Equal(coins, Constant.coins);

        game.RunFor(0.2);
        Assert.Equal(paid, Constant.coins);
        Assert.Equal(paid, PlayerPrefs.GetInt(GameCurrencyManager.CoinsKey));
        var label = paid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(label, game.Ui.mainScreenhandler!.currency!.Content);
        Assert.Equal(label, game.Ui.responseHandler!.currency!.Content);
        Assert.False(AdsGame.Visible(game.Ui.coinsText!.SceneObject));
        Assert.True(AdsGame.Visible(game.Ui.outOfEnergyScreen));
    }

    [Fact]
    public void WithNoVideoReadyTheTapSaysSoAndPaysNothing()
    {
        using var game = Start(coins: 20, loadSeconds: 600);
        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();

        game.Host.Click(AdsButton);
        game.RunFor(1);

        Assert.Equal(UIManager.AdNotAvailableText, Toast._instance!.toastText!.Content);
        Assert.Equal([OutofEnergy.AdClickedEvent, OutofEnergy.AdNotAvailableEvent], DesignEvents(game).Where(n => n.StartsWith("Shop", StringComparison.Ordinal)));
        Assert.Empty(game.Presenter.Calls);
        Assert.Equal(20, Constant.coins);
    }

    [Fact]
    public void ThePriceShownIsAlwaysThePriceChargedWhenTheRemoteValuesComeLate()
    {
        using var game = Start(coins: 100, energy: 1f, openings: 3);
        var screen = game.Ui.outofEnergyScript!;
        game.Ui.OutOfEnergyScreenEnable();
        game.Frame();
        Assert.Equal("50", screen.priceText!.Content);
        Assert.Equal("Refill +60%", screen.refillText!.Content);
        Assert.Equal("REFILL", screen.adButtonString!.Content);
        game.Ui.OutOfEnergyScreenDiable();

        Constant.energyrefillcost = 70;
        Constant.energyrefilledbycoin = 2f;
        Constant.adsBtnString = "FREE COINS";
        game.Ui.OutOfEnergyScreenEnable();
        Assert.Equal("70", screen.priceText.Content);
        Assert.Equal("Refill +40%", screen.refillText.Content);
        Assert.Equal("FREE COINS", screen.adButtonString.Content);

        // A value that lands while the screen is up shows before the next tap can charge it.
        screen.EnableButtonForCoins("EnableCoinsButtonTroughNextDay");
        Constant.energyrefillcost = 80;
        game.Frame();
        Assert.Equal("80", screen.priceText.Content);
        game.Host.Click(CoinsButton);
        Assert.Equal(20, Constant.coins);
        Assert.Equal(3f, EnergyManager.instance!.currentEnergy);
    }

    public static TheoryData<string, string> Closings => new()
    {
        { OutOfEnergy, "close button" },
        { OutOfEnergy, "beside the card" },
        { OutOfEnergy, "escape" },
        { AddEnergy, "close button" },
        { AddEnergy, "beside the card" },
        { AddEnergy, "escape" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void BothScreensCanBePutAway(string path, string how)
    {
        using var game = Start();
        if (path == OutOfEnergy)
        {
            game.Ui.OutOfEnergyScreenEnable();
        }
        else
        {
            game.Ui.AddEnergyScreenEnable();
        }

        game.Frame();
        var panel = game.Host.Get(path);
        Assert.True(AdsGame.Visible(panel));

        switch (how)
        {
            case "close button":
                game.Host.Click(path + "/Card/CloseButton");
                break;
            case "beside the card":
                game.Host.PointerAt(PointerEventKind.Move, BesideTheCard);
                game.Host.PointerAt(PointerEventKind.Down, BesideTheCard);
                game.Host.PointerAt(PointerEventKind.Up, BesideTheCard);
                break;
            default:
                game.Host.PressKey(Key.Escape);
                break;
        }

        Assert.False(AdsGame.Visible(panel));
        Assert.Equal(path == OutOfEnergy, GiftOffered(game));
    }

    [Fact]
    public void TheEnergyPillOpensTheAddEnergyScreen()
    {
        using var game = Start();
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Frame();

        game.Host.Click("Canvas/MainScreen/TopBar/EnergyPill");

        Assert.True(AdsGame.Visible(game.Ui.AddEnergyScreen));
        Assert.Contains(UIManager.AddEnergyScreenEvent, DesignEvents(game));
    }

    private static AdsGame Start(int coins = 100, float energy = 1f, int openings = 0, double loadSeconds = 0.2) =>
        AdsGame.Start(loadSeconds: loadSeconds, prefs: p =>
        {
            p.SetInt(GameCurrencyManager.CoinsKey, coins);
            p.SetFloat(EnergyManager.CurrentEnergyKey, energy);
            p.SetInt(OutofEnergy.OccurancesKey, openings);
            p.SetInt(MainScreenhandler.FirstLaunchKey, 1);
        });

    private static string[] DesignEvents(AdsGame game) => [.. game.Events.OfRoute(AnalyticsRoute.Design).Select(e => e.Name)];

    // The gift-box offer the out-of-energy screen hands over to as it closes.
    private static bool GiftOffered(AdsGame game) =>
        PlayerPrefs.GetInt(UIManager.GiftKey) == 1 && AdsGame.Visible(game.Ui.GiftScreen);
}
