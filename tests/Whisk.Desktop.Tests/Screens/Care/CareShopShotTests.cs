using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Platform.Storage;
using Color = Raylib_cs.Color;
using SceneObject = Whisk.Platform.Engine.SceneObject;

namespace Whisk.Desktop.Tests.Screens.Care;

/// <summary>
/// The food and gift panels, Mira eating and holding each gift, and the gift-box offer, drawn in the real window.
/// The shots land in the temporary folder to be looked at.
/// </summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class CareShopShotTests(RenderingWindowFixture window)
{
    private const string PriceName = "Price";

    private static readonly Color Orange = Pixels.Hex(0xFF8A5B);
    private static readonly Color Tile = Pixels.Hex(0xFFF4EA);

    [DisplayFact]
    public void ThePanelsShowTheirPricesAndLockWhileMiraEatsOrPlaysWithAGift() => window.Run(() =>
    {
        using var session = MainSceneSession.Start(_ =>
        {
            PlayerPrefs.SetInt(MainScreenhandler.FirstLaunchKey, 1);
            PlayerPrefs.SetString(Whisk.Game.Services.Tutorial.ToturialsUiHandling.TutorialKey, Whisk.Game.Services.Tutorial.ToturialsUiHandling.CompletedValue);
            PlayerPrefs.SetInt(GameCurrencyManager.CoinsKey, 500);
            PlayerPrefs.SetFloat(EnergyManager.CurrentEnergyKey, 0.5f);
        });
        // Past the welcome line, so the entrance screen is up and can be put away for good.
        session.Host.RunFor(UIManager.WelcomeSeconds + 0.2);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        session.Host.RunFor(1.5);
        var main = ui.mainScreenhandler!;
        var food = main.eatableScreen!.GetComponent<EatableScreen>()!;
        var gifts = main.giftScreen!.GetComponent<GiftScreen>()!;

        session.Host.Click(main.foodBtn!.Path + "/Button");
        session.Host.RunFor(0.3);
        Capture(session, "whisk-food-panel.png", (image, path) =>
        {
            foreach (var item in food.Items)
            {
                var button = Button(food, item);
                Assert.True(Share(image, button.Find(PriceName)!, Orange) > 0.5f, $"{item.Name} should carry its orange price (see {path})");
                Assert.True(Unlike(image, button.Find("Picture")!, Tile) > 0.1f, $"{item.Name} should be drawn on its tile (see {path})");
            }
        });

        session.Host.Click(Button(food, CareItems.Burger).Path);
        session.Host.RunFor(0.8);
        Capture(session, "whisk-food-eating.png", (image, path) =>
            Assert.True(Share(image, Button(food, CareItems.Water).Find(PriceName)!, Orange) < 0.5f, $"the food should look locked while Mira eats (see {path})"));
        session.Host.RunFor(2);

        session.Host.Click(main.giftBtn!.Path + "/Button");
        session.Host.RunFor(0.3);
        Capture(session, "whisk-gift-panel.png", (image, path) =>
            Assert.All(gifts.Items, item => Assert.True(Share(image, Button(gifts, item).Find(PriceName)!, Orange) > 0.5f, $"{item.Name} should carry its orange price (see {path})")));

        foreach (var item in gifts.Items)
        {
            session.Host.Click(Button(gifts, item).Path);
            session.Host.RunFor(0.6);
            var name = "whisk-gift-" + Button(gifts, item).Parent!.Name.ToLowerInvariant() + ".png";
            Capture(session, name, (image, path) =>
                Assert.True(Share(image, Button(gifts, item).Find(PriceName)!, Orange) < 0.5f, $"the gifts should look locked while Mira has the {item.Name} (see {path})"));
            session.Host.RunFor(1);
        }

        main.DisableGiftScreen();
        ui.EnableGiftScreen();
        session.Host.RunFor(0.5);
        Capture(session, "whisk-gift-offer.png", (image, path) =>
            Assert.True(Share(image, ui.GiftScreen!.Find("Caption")!, Orange) > 0.5f, $"the gift-box offer should stand in view with its orange caption (see {path})"));

        Assert.Empty(session.Host.Exceptions);
    });

    private static SceneObject Button(CareShop shop, CareItem item) => shop.disableButton[shop.Items.ToList().IndexOf(item)].SceneObject;

    private static Whisk.Platform.Ui.Rect Rect(SceneObject o) => Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(o).ScreenRect;

    private static float Share(Image image, SceneObject o, Color colour) => 1f - Unlike(image, o, colour);

    private static float Unlike(Image image, SceneObject o, Color colour)
    {
        var r = Rect(o);
        return Pixels.ShareUnlike(image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, colour, 40);
    }

    private static void Capture(RenderingSession session, string name, Action<Image, string> check) => session.Shot(name, check);
}
