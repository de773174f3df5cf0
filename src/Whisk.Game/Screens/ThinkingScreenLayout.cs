using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The thinking screen: the question board at the top and, below the companion's feet, a pill saying that Mira
/// is thinking with a softly pulsing light bulb.
/// </summary>
internal static class ThinkingScreenLayout
{
    public const string Name = "ThinkingScreen";
    public const string StatusText = "Mira is thinking...";

    public static ThinkingPanel Build(SceneObject canvas)
    {
        var screen = ScreenStyle.FullScreen(canvas, Name);
        var panel = screen.AddComponent<ThinkingPanel>();
        panel.boardQuestion = QuestionBoardLayout.Build(screen, out var board);
        panel.board = board;
        panel.boardTrans = QuestionBoardLayout.Position;

        var status = ScreenStyle.Element(screen, "Status", ScreenStyle.BottomCenter, new Vector2(0f, 400f), new Vector2(620f, 120f));
        var pill = ScreenStyle.Card(status);
        pill.SpriteName = "pill";

        var bulbHolder = ScreenStyle.Element(status, "Bulb", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 96f));
        var halo = ScreenStyle.Fill(bulbHolder, ScreenStyle.Coin.WithAlpha(0.35f), "circle");
        halo.RaycastTarget = false;
        var bulb = ScreenStyle.Element(bulbHolder, "Icon", ScreenStyle.Center, Vector2.Zero, new Vector2(88f, 88f));
        var bulbImage = ScreenStyle.Fill(bulb, Color.White, "icon_light");
        bulbImage.PreserveAspect = true;
        bulbImage.RaycastTarget = false;
        var pulse = bulbHolder.AddComponent<PulseAnimationHandling>();
        pulse.image = halo;
        pulse.pulseSpeed = 0.6f;
        panel.handler = pulse;

        var label = ScreenStyle.Label(status, "Text", StatusText, ScreenStyle.BodySize, ScreenStyle.Ink, bold: true);
        label.RectTransform.Stretch(left: 140f, right: 40f);

        screen.SetActive(false);
        return panel;
    }
}
