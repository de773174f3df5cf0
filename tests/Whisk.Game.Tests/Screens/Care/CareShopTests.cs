using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests.Screens.Care;

public sealed class CareShopTests
{
    public static TheoryData<string, string, float, float, string, string> Items => new()
    {
        // item, prop, energy after (from 3), seconds, trigger, design event
        { "Burger", "Burger", 5f, 2.02f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Fries", "Fries", 4.5f, 2.1f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Ice cream", "IceCream", 4f, 3.1f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Cupcake", "CupCake", 4f, 4f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Soft drink", "SoftDrink", 4f, 3f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Biscuit", "Biscuit", 4f, 3.3f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Water", "Water", 4f, 2.1f, CompanionTriggers.Eating, AnimationHandler.FoodAnimationEvent },
        { "Flower", "Flower", 4f, 1.3f, CompanionTriggers.Flower, AnimationHandler.GiftAnimationEvent },
        { "Teddy bear", "TeddyBear", 4f, 1.2f, CompanionTriggers.TeddyBear, AnimationHandler.GiftAnimationEvent },
        { "Doll", "Doll", 4f, 1.2f, CompanionTriggers.Doll, AnimationHandler.GiftAnimationEvent },
        { "Pom-poms", "PompomLeft PompomRight", 4f, 1.2f, CompanionTriggers.Pompoms, AnimationHandler.GiftAnimationEvent },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void APurchaseSpendsTheCoinsGivesTheEnergyAndKeepsEverythingLockedForItsTime(string name, string props, float energyAfter, float seconds, string trigger, string designEvent)
    {
        var item = Item(name);
        using var game = CareShopGame.Start(coins: item.Price() + 5, energy: 3f);
        var shop = game.Open(item);
        var held = props.Split(' ').Select(p => game.Game.Host.Get("Whisk/Props/" + p)).ToList();
        var events = game.Game.Sent(AnalyticsRoute.Design, designEvent);

        game.Tap(shop, item);
        game.Game.Host.Step();

        Assert.Equal((5, energyAfter), (CareShopGame.Coins, CareShopGame.Energy));
        Assert.Equal(((energyAfter - 3f) * 20f).ToString(CultureInfo.InvariantCulture) + "%", game.Ui.EnergyText!.text!.Content);
        Assert.All(held, p => Assert.True(p.ActiveInHierarchy));
        Assert.Equal(trigger, game.AnimatorState);
        Assert.Equal(events + 1, game.Game.Sent(AnalyticsRoute.Design, designEvent));
        Assert.True(CareShopGame.ShopLocked(game.Food) && CareShopGame.ShopLocked(game.Gifts) && game.OthersLocked);

        // A second tap while she is busy reaches nothing.
        game.Tap(shop, item);
        Assert.Equal(5, CareShopGame.Coins);

        game.Game.Host.RunFor(seconds - 0.05);
        Assert.All(held, p => Assert.True(p.ActiveInHierarchy));
        Assert.True(game.OthersLocked);

        game.Game.Host.RunFor(0.1);
        Assert.All(held, p => Assert.False(p.ActiveInHierarchy));
        Assert.True(game.OthersFree);
        Assert.Equal(energyAfter < 5f, !CareShopGame.ShopLocked(shop));
        Assert.Equal(AnimationType.Idle, chatManager.instance!.CurrentAnimation);
    }

    [Fact]
    public void ABurgerThatFillsTheBarLeavesTheFoodLockedBehindTheToasterThatSaysSo()
    {
        using var game = CareShopGame.Start(coins: 30, energy: 4f);
        var shop = game.Open(CareItems.Burger);

        game.Tap(shop, CareItems.Burger);

        Assert.Equal((0, 5f), (CareShopGame.Coins, CareShopGame.Energy));
        Assert.Equal("40%", game.Ui.EnergyText!.text!.Content);
        Assert.True(MainFlowGame.Visible(game.Main.toasterButton));

        game.Game.Host.RunFor(2.1);
        Assert.True(CareShopGame.ShopLocked(game.Food));
        Assert.True(game.OthersFree);
        Assert.Equal("Mira is full of energy right now!", game.Food.hint!.Content);

        game.Game.Host.Click(game.Main.toasterButton!.Path);
        Assert.Equal(EatableScreen.EnergyFullText, Toast._instance!.toastText!.Content);
    }

    [Theory]
    [InlineData("Cupcake", 9)]
    [InlineData("Doll", 24)]
    public void TooFewCoinsBuyNothingAndThePlayerIsTold(string name, int coins)
    {
        var item = Item(name);
        using var game = CareShopGame.Start(coins, energy: 2f);
        var shop = game.Open(item);

        game.Tap(shop, item);
        game.Game.Host.Step();

        Assert.Equal((coins, 2f), (CareShopGame.Coins, CareShopGame.Energy));
        Assert.Equal(CareShop.NotEnoughCoinsText, Toast._instance!.toastText!.Content);
        Assert.False(CareShopGame.ShopLocked(shop) || game.Ui.IsLocked);
        Assert.All(shop.outlineImages, o => Assert.False(o.Enabled));
        Assert.NotEqual(CompanionTriggers.Eating, game.AnimatorState);
    }

    [Theory]
    [InlineData("Water")]
    [InlineData("Flower")]
    public void AtFullEnergyThePanelOpensLockedAndSellsNothing(string name)
    {
        var item = Item(name);
        using var game = CareShopGame.Start(coins: 100, energy: 5f);
        var shop = game.Open(item);

        Assert.True(CareShopGame.ShopLocked(shop));
        Assert.True(game.OthersFree);
        shop.Buy(item);

        Assert.Equal((100, 5f), (CareShopGame.Coins, CareShopGame.Energy));
        Assert.False(game.Ui.IsLocked);
    }

    [Fact]
    public void OpeningAPanelDuringADanceKeepsTheDancesLockUntilItEnds()
    {
        using var game = CareShopGame.Start(coins: 100, energy: 3f, p => p.SetInt(UIManager.DanceCountKey, 2));
        game.Game.Host.Click(game.Main.danceBtn!.Path + "/Button");
        Assert.True(game.OthersLocked);

        // The food button is held, so only the keyboard's Escape-and-reopen or a peer can get here; neither may end the dance's lock.
        game.Main.EnableEatable();
        Assert.True(game.OthersLocked && CareShopGame.ShopLocked(game.Food));
        game.Food.Buy(CareItems.Water);
        Assert.Equal(100, CareShopGame.Coins);

        game.Game.Host.RunFor(UIManager.DanceSeconds + 0.1);
        Assert.True(game.OthersFree);
        Assert.False(CareShopGame.ShopLocked(game.Food));
    }

    [Fact]
    public void TheLockOfAnAnimationHoldsBothShopsAndItsEndFreesThemUnlessTheBarIsFull()
    {
        using var game = CareShopGame.Start(coins: 100, energy: 3f);
        game.Open(CareItems.Flower);

        game.Ui.AllButtonIntrectableFalse();
        Assert.True(CareShopGame.ShopLocked(game.Gifts) && CareShopGame.ShopLocked(game.Food));

        game.Ui.AllButtonIntrectableTrue();
        Assert.False(CareShopGame.ShopLocked(game.Gifts));

        EnergyManager.instance!.AddEnergy(2f);
        Assert.True(CareShopGame.ShopLocked(game.Gifts));
        game.Ui.AllButtonIntrectableTrue();
        Assert.True(CareShopGame.ShopLocked(game.Gifts));
    }

    [Fact]
    public void SpendingEnergyWhileThePanelIsOpenBringsTheFoodBack()
    {
        using var game = CareShopGame.Start(coins: 100, energy: 5f, p => p.SetInt(UIManager.DanceCountKey, 2));
        var shop = game.Open(CareItems.Fries);
        Assert.True(CareShopGame.ShopLocked(shop));

        game.Game.Host.Click(game.Main.danceBtn!.Path + "/Button");
        game.Game.Host.RunFor(UIManager.DanceSeconds + 0.1);

        Assert.Equal(4.5f, CareShopGame.Energy);
        Assert.False(CareShopGame.ShopLocked(shop));
    }

    [Theory]
    [InlineData("Burger", 0)]
    [InlineData("Pom-poms", 7)]
    [InlineData("Teddy bear", int.MaxValue)]
    public void ALatePriceIsThePriceShownAndCharged(string name, int price)
    {
        var item = Item(name);
        using var game = CareShopGame.Start(coins: 50, energy: 2f);
        SetPrice(item, price);

        var shop = game.Open(item);
        Assert.All(shop.PriceLabels(item), label => Assert.Equal(price.ToString(CultureInfo.InvariantCulture), label!.Content));

        game.Tap(shop, item);

        var bought = price <= 50;
        Assert.Equal(bought ? 50 - price : 50, CareShopGame.Coins);
        Assert.Equal(bought, CareShopGame.Energy > 2f);
        Assert.True(CareShopGame.Coins >= 0);
    }

    [Fact]
    public void AMealClosedHalfwayStillEndsAndFreesTheInterface()
    {
        using var game = CareShopGame.Start(coins: 50, energy: 1f);
        var shop = game.Open(CareItems.CupCake);
        game.Tap(shop, CareItems.CupCake);

        game.Game.Host.Click(game.Main.eatableScreen!.Path + "/CloseButton");
        game.Game.Host.RunFor(4.1);

        Assert.True(game.OthersFree);
        Assert.False(game.Game.Host.Get("Whisk/Props/CupCake").ActiveInHierarchy);
        game.Open(CareItems.CupCake);
        Assert.False(CareShopGame.ShopLocked(shop));
    }

    [Fact]
    public void TheFlowerLeavesTheOutlinesAndTheDollPutsThemOut()
    {
        using var game = CareShopGame.Start(coins: 100, energy: 1f);
        var shop = game.Open(CareItems.Flower);
        Assert.All(shop.outlineImages, o => Assert.True(o.Enabled));

        game.Tap(shop, CareItems.Flower);
        Assert.All(shop.outlineImages, o => Assert.True(o.Enabled));

        game.Game.Host.RunFor(1.4);
        game.Tap(shop, CareItems.Doll);
        Assert.All(shop.outlineImages, o => Assert.False(o.Enabled));
    }

    private static CareItem Item(string name) => CareItems.Foods.Concat(CareItems.Gifts).Single(i => i.Name == name);

    private static void SetPrice(CareItem item, int price)
    {
        if (item == CareItems.Burger)
        {
            Constant.burger = price;
        }
        else if (item == CareItems.Pompoms)
        {
            Constant.pompos = price;
        }
        else
        {
            Constant.TEDDY_bear = price;
        }
    }
}
