using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Game.Screens;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

public static partial class MainSceneWiring
{
    public const string IntroductionName = "Introduction";
    public const string HelloButtonName = "HelloButton";

    /// <summary>The first-run tour over the main screen, and Mira's introduction reached from the entrance.</summary>
    private static void BuildTutorial(MainSceneContext context)
    {
        var ui = context.Ui;
        if (ui.mainScreen is { } main && ui.mainScreenhandler is { } handler)
        {
            var side = handler.normalScreen;
            var bottom = main.Find(MainScreenLayout.BottomName);
            SceneObject?[][] aims =
            [
                [],
                [handler.energyBar?.SceneObject.Parent],
                [main.Find($"{MainScreenLayout.TopBarName}/CoinPill"), main.Find($"{MainScreenLayout.TopBarName}/{MainScreenLayout.DailyRewardName}")],
                [handler.foodBtn, handler.giftBtn, side?.Find(TouchButtonsLayout.LightButtonName), side?.Find(TouchButtonsLayout.LaughButtonName)],
                [handler.danceBtn, handler.juggleBtn, side?.Find("SelfieButton"), side?.Find("BookButton")],
                [bottom?.Find("AskRow")],
                [bottom?.Find(MainScreenLayout.MicButtonName), bottom?.Find(MainScreenLayout.KeyboardButtonName)],
                [bottom?.Find(MainScreenLayout.MicButtonName)],
            ];
            ui.toturialsUiHandling = TutorialLayout.Build(main, [.. aims.Select(a => (IReadOnlyList<SceneObject>)[.. a.OfType<SceneObject>()])]);
        }

        if (ui.entrenceScreen is { } entrance)
        {
            var introduction = BuildIntroduction(context.Canvas, entrance);
            var hello = ScreenStyle.PillButton(entrance, HelloButtonName, "Say hello", Color.White, ScreenStyle.BottomLeft, new Vector2(ScreenStyle.Margin, ScreenStyle.Margin + 444f), new Vector2(240f, 80f));
            var rim = hello.SceneObject.GetComponent<Image>()!;
            rim.Outline = true;
            rim.OutlineColor = ScreenStyle.InkSoft.WithAlpha(0.45f);
            var caption = hello.SceneObject.Find("Text")!.GetComponent<Text>()!;
            caption.Color = ScreenStyle.InkSoft;
            caption.FontSize = ScreenStyle.CaptionSize;
            hello.OnClick.AddListener(() =>
            {
                ui.EnterenceScreenDisable();
                introduction.SetActive(true);
            });
        }
    }

    /// <summary>Mira's speech bubble over the room, clear of her face; it hands back to the entrance by itself.</summary>
    private static SceneObject BuildIntroduction(SceneObject canvas, SceneObject entrance)
    {
        var panel = ScreenStyle.FullScreen(canvas, IntroductionName);
        panel.SetSiblingIndex(entrance.SiblingIndex + 1);
        var bubble = ScreenStyle.Element(panel, "Bubble", ScreenStyle.TopCenter, new Vector2(0f, -300f), new Vector2(820f, 220f));
        ScreenStyle.Card(bubble).Color = Color.White;
        bubble.LocalScale = new Vector3(TweenAnimation.HiddenScale);
        bubble.AddComponent<TweenAnimation>();
        var tail = ScreenStyle.Element(bubble, "Tail", ScreenStyle.BottomCenter, new Vector2(0f, -26f), new Vector2(56f, 56f));
        ScreenStyle.Fill(tail, Color.White, "circle").RaycastTarget = false;
        var words = ScreenStyle.Label(bubble, "Text", string.Empty, ScreenStyle.QuestionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        words.RectTransform.Stretch(48f, 48f, 24f, 24f);
        words.RaycastTarget = false;

        var intro = panel.AddComponent<Toturials>();
        intro.textToShow = words;
        EscapeCloses.Run(panel, intro.HandOver);
        panel.SetActive(false);
        return panel;
    }
}
