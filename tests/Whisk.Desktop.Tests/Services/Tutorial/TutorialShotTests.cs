using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Engine;

namespace Whisk.Desktop.Tests.Services.Tutorial;

/// <summary>The first-run tour as the window draws it: every step's card, its ring, its buttons; the opener's pause; the introduction.</summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class TutorialShotTests(RenderingWindowFixture window)
{
    private static readonly Color Ink = Pixels.Hex(0x3B2F2F);
    private static readonly Color Primary = Pixels.Hex(0xFF8A5B);
    private static readonly Color Disabled = Pixels.Hex(0xC9C4BF);
    private static readonly Color Ring = Pixels.Hex(0xFFD23F);

    [DisplayFact]
    public void EveryStepIsAWhiteCardWithItsWordsItsRingAndAWayOn() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(5);
        UIManager.instance!.EnterenceScreenDisable();
        UIManager.instance.MainScreenEnable();
        session.Host.RunFor(ToturialsUiHandling.FirstStepDelay + 0.2);
        var tour = UIManager.instance.toturialsUiHandling!;
        var next = tour.btn!.SceneObject;

        for (var step = 0; step <= ToturialsUiHandling.LastInOrder; step++)
        {
            session.Host.RunFor(0.2);
            Shoot(session, tour, step, next, Primary);
            if (step < ToturialsUiHandling.LastInOrder)
            {
                tour.NextSteps();
            }
        }

        // The opener, asked from the last step: the room in full while Mira speaks, the way on waiting in grey;
        // then her question's card.
        tour.StartingQuestion();
        session.Host.RunFor(1);
        var pause = session.Canvas();
        var path = Keep(pause, "opener");
        AssertEdge(pause, next, Disabled, "the waiting Next", path);
        Raylib.UnloadImage(pause);
        session.Host.RunFor(ToturialsUiHandling.OpenerSeconds);
        Shoot(session, tour, ToturialsUiHandling.OpenerStep, next, Primary);
        Assert.Empty(session.Host.Exceptions);
    });

    [DisplayFact]
    public void MirasIntroductionIsABubbleWithHerWords() => window.Run(() =>
    {
        using var session = MainSceneSession.Start();
        session.Host.RunFor(5);
        session.Host.Click("Canvas/EntranceScreen/" + MainSceneWiring.HelloButtonName);
        session.Host.RunFor(Toturials.GreetingDelay + 1.1);

        var image = session.Canvas();
        var path = Keep(image, "introduction");
        var bubble = Rect(session.Host.Get("Canvas/" + MainSceneWiring.IntroductionName + "/Bubble"));
        var ink = 1f - Pixels.ShareUnlike(image, bubble.X + 20, bubble.Y + 20, bubble.W - 40, bubble.H - 40, Ink, 60);
        Assert.True(ink > 0.01f, $"the bubble should carry her words, only {ink:P1} is ink (see {path})");
        var white = 1f - Pixels.ShareUnlike(image, bubble.X + 20, bubble.Y + 20, bubble.W - 40, bubble.H - 40, Pixels.Hex(0xFFFFFF), 30);
        Assert.True(white > 0.5f, $"the bubble should be white, only {white:P0} is (see {path})");
        Raylib.UnloadImage(image);
    });

    private static void Shoot(RenderingSession session, ToturialsUiHandling tour, int step, SceneObject next, Color nextColour)
    {
        var image = session.Canvas();
        var path = Keep(image, $"step{step}");
        try
        {
            var card = Rect(tour.textScreens[step]!);
            var white = 1f - Pixels.ShareUnlike(image, card.X + 30, card.Y + 30, card.W - 60, card.H - 60, Pixels.Hex(0xFFFFFF), 30);
            Assert.True(white > 0.4f, $"step {step} should be a white card, only {white:P0} is near white (see {path})");
            var ink = 1f - Pixels.ShareUnlike(image, card.X + 30, card.Y + 30, card.W - 60, card.H - 60, Ink, 60);
            Assert.True(ink > 0.005f, $"step {step} should carry its words, only {ink:P1} is ink (see {path})");
            AssertEdge(image, next, nextColour, $"step {step}'s Next", path);

            if (tour.toturialsScreen[step] is { } ring)
            {
                var r = Rect(ring);
                var gold = 1f - Pixels.ShareUnlike(image, r.X, r.Y + (r.H / 3), 6, r.H / 3, Ring, 50, step: 1);
                Assert.True(gold > 0.5f, $"step {step}'s ring should show {Pixels.Describe(Ring)} down its left side, only {gold:P0} does (see {path})");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string Keep(Image image, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"whisk-tour-{name}.png");
        Raylib.ExportImage(image, path);
        return path;
    }

    private static void AssertEdge(Image image, SceneObject element, Color colour, string what, string path)
    {
        var r = Rect(element);
        var share = 1f - Pixels.ShareUnlike(image, r.X + 12, r.Y + (r.H / 3), 14, r.H / 3, colour, 40);
        Assert.True(share > 0.5f, $"{what} should show {Pixels.Describe(colour)}, only {share:P0} of its edge does (see {path})");
    }

    private static (int X, int Y, int W, int H) Rect(SceneObject element)
    {
        var r = Whisk.Platform.Ui.UiObjectExtensions.GetRectTransform(element).ScreenRect;
        return ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }
}
