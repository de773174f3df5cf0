using System.Numerics;
using Raylib_cs;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Care;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Platform.Physics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;
using Image = Raylib_cs.Image;

namespace Whisk.Desktop.Tests.Screens.Touch;

/// <summary>Tapping her in the real window, in the light and in the dark: each reaction with its effect on screen.</summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class TouchReactionShotTests(RenderingWindowFixture window)
{
    // The band just over her head where the stars circle, clear of her ears.
    private static readonly Rectangle Head = new(320, 590, 440, 80);

    [DisplayFact]
    public void EachReactionShowsItsEffectInTheLightAndInTheDark() => window.Run(() =>
    {
        // A player past the tour, who can touch Mira from the start.
        using var session = MainSceneSession.Start(_ => Whisk.Platform.Storage.PlayerPrefs.SetString(Whisk.Game.Services.Tutorial.ToturialsUiHandling.TutorialKey, Whisk.Game.Services.Tutorial.ToturialsUiHandling.CompletedValue));
        var host = session.Host;
        // Past the welcome line, so the entrance screen has come and gone before she is touched.
        host.RunFor(UIManager.WelcomeSeconds + 0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        host.RunFor(1.5);

        using var daylight = Shot(session, "whisk-touch-idle.png");

        // The fourth tap in a row: stars circle her head as she topples.
        for (var i = 0; i < 4; i++)
        {
            Tap(session, new Vector3(0f, 0.83f, 0.3f));
            host.RunFor(0.15);
        }

        host.RunFor(0.6);
        using (var dizzy = Shot(session, "whisk-touch-dizzy.png"))
        {
            Assert.True(Yellow(dizzy.Image, Head) > Yellow(daylight.Image, Head) + 0.004f, $"stun stars should circle her head, yellow {Yellow(dizzy.Image, Head):0.000} against {Yellow(daylight.Image, Head):0.000} (see {dizzy.Path})");
        }

        host.RunFor(4);
        Tap(session, new Vector3(0f, 0.38f, 0.34f));
        host.RunFor(0.2);
        Save(session, "whisk-touch-pain.png");

        host.RunFor(1.5);
        Tap(session, new Vector3(0.15f, 0.08f, 0.2f));
        host.RunFor(0.5);
        Save(session, "whisk-touch-tease.png");

        host.RunFor(1.5);
        host.Click(MainSceneWiring.LightButtonPath);
        host.RunFor(2.5);
        using (var dark = Shot(session, "whisk-touch-sleep.png"))
        {
            var wall = Pixels.Average(dark.Image, 200, 1350, 680, 150);
            var lit = Pixels.Average(daylight.Image, 200, 1350, 680, 150);
            Assert.True(wall.R + wall.G + wall.B < (lit.R + lit.G + lit.B) * 0.7f, $"the room should be dimmed, is {Pixels.Describe(wall)} (see {dark.Path})");
            var button = host.Get(MainSceneWiring.LightButtonPath).GetRectTransform().ScreenRect;
            Assert.True(Pixels.Distance(Pixels.Average(dark.Image, (int)button.X + 30, (int)button.Y + 30, 60, 60), Pixels.Hex(0x2E3A66)) < 60, $"the light button should show the night (see {dark.Path})");
        }

        Tap(session, new Vector3(0f, 0.83f, 0.3f));
        host.RunFor(0.6);
        Save(session, "whisk-touch-angry.png");

        host.Click(MainSceneWiring.LightButtonPath);
        host.RunFor(1);
        Save(session, "whisk-touch-happy.png");

        // Low on energy: a touch, and a while later the thought of food.
        EnergyManager.instance!.CurrentEnergyTesting();
        host.RunFor(2.5);
        Tap(session, new Vector3(0f, 0.38f, 0.34f));
        host.RunFor(15.5);
        using (Shot(session, "whisk-touch-hungry.png"))
        {
            Assert.True(WhiskInteractionManager.Instance!.foodCloud!.ActiveInHierarchy);
        }

        host.Click(MainSceneWiring.LaughButtonPath);
        host.RunFor(1);
        Save(session, "whisk-touch-laugh.png");

        Assert.Empty(host.Exceptions);
    });

    private static void Tap(RenderingSession session, Vector3 onHer)
    {
        var camera = session.Host.Engine.Physics.MainCamera!;
        var size = Camera.ReferenceCanvasSize;
        var clip = Vector4.Transform(new Vector4(MainScene.CompanionFeet + onHer, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        var at = new Vector2(((clip.X / clip.W) + 1f) * 0.5f * size.X, (1f - (clip.Y / clip.W)) * 0.5f * size.Y);
        session.Host.PointerAt(PointerEventKind.Down, at);
        session.Host.PointerAt(PointerEventKind.Up, at);
    }

    private static float Yellow(Image image, Rectangle r) =>
        1f - Pixels.ShareUnlike(image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Pixels.Hex(0xFFD23F), 24);

    private static void Save(RenderingSession session, string name)
    {
        using var shot = Shot(session, name);
    }

    private static Capture Shot(RenderingSession session, string name)
    {
        var image = session.Canvas();
        var path = Path.Combine(Path.GetTempPath(), name);
        Raylib.ExportImage(image, path);
        return new Capture(image, path);
    }

    private sealed class Capture(Image image, string path) : IDisposable
    {
        public Image Image { get; } = image;

        public string Path { get; } = path;

        public void Dispose() => Raylib.UnloadImage(Image);
    }
}
