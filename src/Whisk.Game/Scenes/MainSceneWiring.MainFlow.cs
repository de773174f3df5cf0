using System.Numerics;
using Whisk.Game.Presentation;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

public static partial class MainSceneWiring
{
    public const string NewInternetCardName = "Popup";
    public const string NewInternetRetryPath = ScreensLayout.NewInternetName + "/" + NewInternetCardName + "/Card/Button";
    public const string EnterButtonPath = ScreensLayout.EntranceName + "/" + EntranceEnterPath;
    private const string EntranceEnterPath = "Card/EnterButton";

    static partial void BuildMainFlow(MainSceneContext context)
    {
        var ui = context.Ui;
        ui.welcomeTextStrings.AddRange(WelcomeLines.All);

        if (context.Scene.Find("Room")?.GetComponent<RoomBackground>() is { } room)
        {
            ui.backgroundImgs.AddRange(new[] { room.LivingRoom, room.Bedroom }.OfType<SceneObject>());
        }

        if (ui.entrenceScreen is { } entrance)
        {
            EntranceScreenLayout.Build(entrance).OnClick.AddListener(ui.GameEnterBtnListner);
        }

        if (ui.newInternetPopup is { } offline)
        {
            var popup = PopupLayout.Build(offline, NewInternetCardName, "No internet", "Mira needs the internet to talk with you. Connect and tap Retry.", "Retry", ScreenStyle.Primary, out var retry);
            popup.SetActive(true);
            retry.OnClick.AddListener(ui.NewInternetButtonHandling);
        }

        BuildProps(context.Canvas, ui);
        context.Canvas.AddComponent<MainFlowButtons>().ui = ui;
    }

    /// <summary>What the companion holds while it plays: juggling balls, a book, a selfie camera and its phone.</summary>
    private static void BuildProps(SceneObject canvas, UIManager ui)
    {
        var props = ScreenStyle.FullScreen(canvas, "Props");
        props.SetSiblingIndex(0);

        ui.JugglingBalls = Prop(props, "JugglingBalls", new Vector2(0f, 260f), new Vector2(300f, 110f), null);
        for (var i = 0; i < 3; i++)
        {
            var ball = ScreenStyle.Element(ui.JugglingBalls, $"Ball{i}", new Vector2(i / 2f, 0.5f), new Vector2((1 - i) * 40f, i == 1 ? 30f : 0f), new Vector2(80f, 80f));
            ScreenStyle.Fill(ball, i == 1 ? ScreenStyle.Secondary : ScreenStyle.Primary, "circle").RaycastTarget = false;
        }

        ui.book = Prop(props, "Book", new Vector2(0f, -120f), new Vector2(220f, 220f), "icon_book");
        ui.selfieCamera = Prop(props, "SelfieCamera", new Vector2(260f, 80f), new Vector2(200f, 200f), "icon_selfie");
        ui.mobilePhone = Prop(props, "MobilePhone", new Vector2(140f, -60f), new Vector2(120f, 200f), null);
        ScreenStyle.Fill(ui.mobilePhone, ScreenStyle.Ink, "panel", 24f).RaycastTarget = false;
        var glass = ScreenStyle.Element(ui.mobilePhone, "Screen", ScreenStyle.Center, Vector2.Zero, new Vector2(96f, 160f));
        ScreenStyle.Fill(glass, ScreenStyle.Secondary, "panel", 14f).RaycastTarget = false;
    }

    private static SceneObject Prop(SceneObject parent, string name, Vector2 position, Vector2 size, string? sprite)
    {
        var prop = ScreenStyle.Element(parent, name, ScreenStyle.Center, position, size);
        if (sprite is not null)
        {
            var image = ScreenStyle.Fill(prop, Color.White, sprite);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }

        prop.SetActive(false);
        return prop;
    }
}
