using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Color = Raylib_cs.Color;
using UiRect = Whisk.Platform.Ui.Rect;

namespace Whisk.Desktop.Tests.Care;

[Collection(RenderingWindowCollection.Name)]
public sealed class EnergyScreensShotTests(RenderingWindowFixture window)
{
    private static readonly Color Orange = Pixels.Hex(0xFF8A5B);
    private static readonly Color Blue = Pixels.Hex(0x6C9BF2);
    private static readonly Color Grey = Pixels.Hex(0xC9C4BF);

    [DisplayFact]
    public void TheEnergyScreensShowTheirBarCountdownAndButtonsInTheGamesColours() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        session.Host.RunFor(1.5);
        EnergyManager.instance!.RestoreEnergy(1f - EnergyManager.instance.currentEnergy);
        var tired = ui.outofEnergyScript!;

        ui.OutOfEnergyScreenEnable();
        session.Host.RunFor(1.2);
        Capture(session, "whisk-out-of-energy.png", (image, path) =>
        {
            Assert.True(Share(image, tired.AdsButton!.SceneObject, Blue) > 0.5f, $"the video button should be the blue one (see {path})");
            Assert.False(tired.coinsButton!.SceneObject.ActiveInHierarchy);
            Assert.Matches(@"^\d\d:\d\d:\d\d$", tired.remaningTime!.text);
        });
        ui.OutOfEnergyScreenDiable();

        tired.EnableButtonForCoins("EnableCoinsButtonTroughNextDay");
        ui.OutOfEnergyScreenEnable();
        session.Host.RunFor(0.5);
        Capture(session, "whisk-out-of-energy-coins.png", (image, path) =>
        {
            Assert.True(Share(image, tired.coinsButton!.SceneObject, Orange) > 0.4f, $"the coin refill should be the orange one (see {path})");
            Assert.True(Share(image, tired.AdsButton!.SceneObject, Blue) > 0.5f, $"the video button should stay blue below it (see {path})");
            var coins = Rect(tired.coinsButton.SceneObject);
            var ads = Rect(tired.AdsButton.SceneObject);
            Assert.True(coins.Y + coins.Height <= ads.Y, $"the two buttons should not overlap (see {path})");
        });
        ui.OutOfEnergyScreenDiable();

        // At full energy the add-energy screen's buttons are greyed, and the card says why.
        EnergyManager.instance.RestoreEnergy(EnergyManager.instance.maxEnergy);
        var topUp = ui.addEnergyScript!;
        ui.AddEnergyScreenEnable();
        session.Host.RunFor(0.5);
        Capture(session, "whisk-add-energy-full.png", (image, path) =>
        {
            Assert.True(Share(image, topUp.AdsButton!.SceneObject, Grey) > 0.4f, $"a locked video button should be grey (see {path})");
            Assert.True(Share(image, topUp.coinsButton!.SceneObject, Grey) > 0.4f, $"a locked coin refill should be grey (see {path})");
            Assert.True(topUp.fullEnergyNote!.ActiveInHierarchy);
        });

        Assert.Empty(session.Host.Exceptions);
    });

    private static UiRect Rect(Whisk.Platform.Engine.SceneObject o) => Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(o).ScreenRect;

    private static float Share(Raylib_cs.Image image, Whisk.Platform.Engine.SceneObject o, Color colour)
    {
        var r = Rect(o);
        return 1f - Pixels.ShareUnlike(image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, colour, 40);
    }

    private static void Capture(RenderingSession session, string name, Action<Raylib_cs.Image, string> check) => session.Shot(name, check);
}
