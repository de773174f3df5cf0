using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// Builds every screen and popup of the main scene into its interface canvas, puts the screen manager on the
/// canvas and hands it its references. Screens that are not built yet are empty, hidden frames in their final
/// place in the drawing order, so the panels stack the same way once they are filled.
/// </summary>
public static class ScreensLayout
{
    public const string EntranceName = "EntranceScreen";
    public const string MainName = "MainScreen";
    public const string ChatName = "ChatScreen";
    public const string OutOfEnergyName = "OutOfEnergyScreen";
    public const string AddEnergyName = "AddEnergyScreen";
    public const string GiftName = "GiftScreen";
    public const string AdsNotAvailableName = "AdsNotAvailable";
    public const string NotRespondingName = "NotRespondingPanel";
    public const string ServerErrorName = "ServerError";
    public const string InterConnectivityName = "InterConnectivityPanel";
    public const string NewInternetName = "NewInternetPopup";
    public const string CoinsIndicatorName = "CoinsIndicator";
    public const string EnergyIndicatorName = "EnergyIndicator";

    public static UIManager Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var ui = canvas.AddComponent<UIManager>();
        canvas.AddComponent<EscapeKey>();

        // Later siblings draw on top: screens, then care screens, then popups, then the floating indicators.
        ui.entrenceScreen = Frame(canvas, EntranceName);
        ui.mainScreen = Frame(canvas, MainName);
        ui.mainScreenhandler = ui.mainScreen.AddComponent<MainScreenhandler>();

        ui.thinkingPanel = ThinkingScreenLayout.Build(canvas);
        ui.thinkingScreen = ui.thinkingPanel.SceneObject;
        ui.responseHandler = AnswerScreenLayout.Build(canvas);
        ui.responseScreen = ui.responseHandler.SceneObject;

        ui.chatScreen = Frame(canvas, ChatName);
        ChatScreenLayout.Build(ui.chatScreen);
        ui.outOfEnergyScreen = Frame(canvas, OutOfEnergyName);
        ui.outofEnergyScript = EnergyScreenLayout.Build(ui.outOfEnergyScreen, outOfEnergy: true, ui.OutOfEnergyScreenDiable);
        ui.AddEnergyScreen = Frame(canvas, AddEnergyName);
        ui.addEnergyScript = EnergyScreenLayout.Build(ui.AddEnergyScreen, outOfEnergy: false, ui.AddEnergyScreenDisbale);
        ui.GiftScreen = Frame(canvas, GiftName);
        ui.canvasGroup = DailyRewardLayout.Build(canvas, ui);

        ui.AdsNotAvailable = PopupLayout.Build(canvas, AdsNotAvailableName, "No video yet", "There is no video to watch right now. Please try again in a little while.", "OK", ScreenStyle.Secondary, out var adsOk);
        adsOk.OnClick.AddListener(ui.AdsNotScreenDisbale);
        ui.notRespondingPanel = PopupLayout.Build(canvas, NotRespondingName, "Mira is napping", "Mira is not answering right now. Give her a moment and ask again.", "OK", ScreenStyle.Secondary, out var notRespondingOk);
        notRespondingOk.OnClick.AddListener(ui.DisableErrorPanel);
        ui.serverError = PopupLayout.Build(canvas, ServerErrorName, "Oops!", "Mira could not find her answer this time. Please ask again in a moment.", "OK", ScreenStyle.Primary, out var serverOk);
        serverOk.OnClick.AddListener(() => HidePanel(ui.serverError));
        ui.InterConnectivityPanel = PopupLayout.Build(canvas, InterConnectivityName, "No internet", "Mira needs the internet to answer. Check your connection and try again.", "Retry", ScreenStyle.Primary, out var retry);
        retry.OnClick.AddListener(ui.CheckInternet);

        // Its Retry keeps it up while offline; put away, it leaves the main screen it came up over.
        EscapeCloses.Run(ui.InterConnectivityPanel, ui.DisbalenterConnectivityPopup);
        ui.newInternetPopup = Frame(canvas, NewInternetName);

        ui.coinsText = Indicator(canvas, CoinsIndicatorName, "icon_coin", "+10", new Vector2(200f, 60f));
        ui.EnergyText = Indicator(canvas, EnergyIndicatorName, "icon_energy", "40%", new Vector2(-200f, 60f));

        // The gift-box offer stands in the room itself, under every screen, so the panels never have it on top.
        ui.giftScreens = GiftOfferLayout.Build(ui.GiftScreen);
        ui.GiftScreen.SetAsFirstSibling();
        return ui;
    }

    private static SceneObject Frame(SceneObject canvas, string name)
    {
        var frame = ScreenStyle.FullScreen(canvas, name);
        frame.SetActive(false);
        return frame;
    }

    private static void HidePanel(SceneObject? panel)
    {
        if (panel is not null && panel.ActiveSelf)
        {
            panel.SetActive(false);
        }
    }

    /// <summary>A floating "+10" / "40%" pill that slides up and hides itself once shown.</summary>
    private static ComingSoonText Indicator(SceneObject canvas, string name, string icon, string caption, Vector2 position)
    {
        var pill = ScreenStyle.Element(canvas, name, ScreenStyle.Center, position, new Vector2(230f, 96f));
        var background = ScreenStyle.Card(pill);
        background.SpriteName = "pill";
        background.RaycastTarget = false;
        var glyph = ScreenStyle.Element(pill, "Icon", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(68f, 68f));
        var image = ScreenStyle.Fill(glyph, Color.White, icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = ScreenStyle.Label(pill, "Text", caption, ScreenStyle.ButtonSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(left: 84f, right: 20f);
        var indicator = pill.AddComponent<ComingSoonText>();
        indicator.panelRect = pill.GetRectTransform();
        indicator.text = label;
        pill.SetActive(false);
        return indicator;
    }
}
