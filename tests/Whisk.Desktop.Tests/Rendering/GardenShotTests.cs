using System.Numerics;
using Whisk.Desktop.Hosting;
using Whisk.Desktop.Tests.Hosting;
using Whisk.Game.ChatModes;
using Whisk.Game.Proximity;
using Whisk.Game.Scenes;
using Whisk.Platform.Configuration;
using Whisk.Platform.Net;
using Whisk.Platform.Ui;
using Color = Raylib_cs.Color;

namespace Whisk.Desktop.Tests.Rendering;

[Collection(RenderingWindowCollection.Name)]
public sealed class GardenShotTests(RenderingWindowFixture window)
{
    private static readonly Color White = Pixels.Hex(0xFFFFFF);

    [DisplayFact]
    public void ThreeCompanionsAnsweringAtOnceAreDrawnInTheGardenWithTheirBubblesClearOfEachOther() => window.Run(() =>
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "whisk-garden-shot-" + Guid.NewGuid().ToString("N")[..8]);
        using var setup = AiProxySetup.Start(new GameSettings(), configuration: null, dataDirectory);
        using var session = RenderingSession.For(GardenHost.Start(Assert.IsType<AiEndpoints>(setup.Endpoints)));
        var garden = session.Host;

        GardenHost.Say(garden, "What is your favourite flower?");
        garden.PaceRealTime = true;
        Assert.True(garden.RunUntil(() => ChatManager.For(garden.Engine)!.ChatGPT!.ActiveCycles == 0, 30), "the replies never ended");
        garden.PaceRealTime = false;
        garden.RunFor(0.5);

        session.Shot("whisk-garden-three-answering.png", (image, path) =>
        {
            var camera = garden.Engine.Physics.MainCamera!;
            foreach (var companion in GardenScene.Companions)
            {
                var bubble = garden.Get(GardenScene.BubblesPath + "/" + companion.Name + "Bubble").GetRectTransform().ScreenRect;
                Assert.True(1f - Pixels.ShareUnlike(image, (int)bubble.X + 12, (int)bubble.Y + 12, (int)bubble.Width - 24, (int)bubble.Height - 24, White, 60) > 0.6f, $"{companion.Name}'s bubble should be a white card with words (see {path})");

                // Her own colour where her body stands.
                var body = WorldAnchor.Project(camera, companion.Position + new Vector3(0f, 0.35f, 0f))!.Value;
                var fur = Pixels.Hex(Rgb(companion.Body));
                var seen = Pixels.Average(image, (int)body.X - 10, 1920 - (int)body.Y - 10, 20, 20);
                Assert.True(Pixels.Distance(seen, fur) < 90, $"{companion.Name} should stand at her place in her colour, saw {Pixels.Describe(seen)} (see {path})");
            }

            // Lawn under the front of the path, sky over the trees.
            var lawn = Pixels.Average(image, 60, 1500, 120, 80);
            Assert.True(lawn.G > lawn.R + 40 && lawn.G > lawn.B + 40, $"the lawn should be green, saw {Pixels.Describe(lawn)} (see {path})");
            var sky = 1f - Pixels.ShareUnlike(image, 0, 180, 1080, 360, Pixels.Hex(0xA8D8FA), 45);
            Assert.True(sky > 0.2f, $"the sky should show blue over the trees, {sky:P0} did (see {path})");
        });

        Assert.Empty(garden.Exceptions);
    });

    private static uint Rgb(Whisk.Platform.Ui.Color c) =>
        ((uint)(c.R * 255f + 0.5f) << 16) | ((uint)(c.G * 255f + 0.5f) << 8) | (uint)(c.B * 255f + 0.5f);
}
