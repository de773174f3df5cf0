using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Color = Raylib_cs.Color;
using UiRect = Whisk.Platform.Ui.Rect;

namespace Whisk.Desktop.Tests.Care;

[Collection(RenderingWindowCollection.Name)]
public sealed class DailyRewardShotTests(RenderingWindowFixture window)
{
    private static readonly Color Orange = Pixels.Hex(0xFF8A5B);
    private static readonly Color Blue = Pixels.Hex(0x6C9BF2);
    private static readonly Color Green = Pixels.Hex(0x4CAF50);

    [DisplayFact]
    public void TheCalendarShowsTodaysCardLitThenTheDayTakenWithTheBonusOnTheNext() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        session.Host.RunFor(1.5);
        var screen = ui.canvasGroup!.GetComponent<DailyRewardScreen>()!;

        session.Host.Click(ui.mainScreenhandler!.dailyRewardButton!.Path);
        session.Host.RunFor(0.5);
        Capture(session, "whisk-daily-reward-claimable.png", (image, path) =>
        {
            Assert.True(Share(image, screen.claimButton!, Orange) > 0.5f, $"the claim button should be the orange one (see {path})");
            Assert.True(Share(image, screen.cards[0].todayTag!, Orange) > 0.5f, $"today's card should carry its orange tag (see {path})");
            var today = Average(image, screen.cards[0].SceneObject);
            var ahead = Average(image, screen.cards[1].SceneObject);
            Assert.True(Pixels.Distance(today, ahead) > 4, $"a day ahead should look quieter than today, both {Pixels.Describe(today)} (see {path})");
        });

        session.Host.Click(screen.claimButton!.Path);
        session.Host.RunFor(1.5);
        session.Host.Click(ui.mainScreenhandler.dailyRewardButton.Path);
        session.Host.RunFor(0.5);
        Capture(session, "whisk-daily-reward-claimed.png", (image, path) =>
        {
            Assert.True(Share(image, screen.cards[0].stamp!, Green) > 0.4f, $"the day taken should carry its green tick (see {path})");
            Assert.True(Share(image, screen.cards[1].BonusMarker!, Blue) > 0.4f, $"the next card should carry the blue bonus marker (see {path})");
            Assert.True(Share(image, screen.closeButton!, Blue) > 0.5f, $"the way out should replace the claim button (see {path})");
            Assert.Equal("You got 10 Coins!", screen.rewardText!.text);
        });

        Assert.Empty(session.Host.Exceptions);
    });

    private static UiRect Rect(Whisk.Platform.Engine.SceneObject o) => Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(o).ScreenRect;

    private static Color Average(Raylib_cs.Image image, Whisk.Platform.Engine.SceneObject o)
    {
        var r = Rect(o);
        return Pixels.Average(image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    private static float Share(Raylib_cs.Image image, Whisk.Platform.Engine.SceneObject o, Color colour)
    {
        var r = Rect(o);
        return 1f - Pixels.ShareUnlike(image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, colour, 40);
    }

    private static void Capture(RenderingSession session, string name, Action<Raylib_cs.Image, string> check) => session.Shot(name, check);
}
