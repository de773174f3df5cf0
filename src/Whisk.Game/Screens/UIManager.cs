using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Motion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Services;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The screen manager of the main scene: holds every full-screen panel and popup and offers one show and one hide
/// operation per panel. A show makes its panel visible only if it is not already, a hide hides it only if it is,
/// so repeating either is harmless. The first screen manager that starts claims <see cref="instance"/>.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string HomeScreenAppearsEvent = "Homescreenappears";
    public const string AddEnergyScreenEvent = "AddEnergyScreenEnable";
    public const string OutOfEnergyScreenEvent = "OutOfEnergyScreenEnable";
    public const string GiftKey = "Gift";

    public static UIManager? instance;

    // Panels and popups.
    public SceneObject? entrenceScreen;
    public SceneObject? mainScreen;
    public SceneObject? chatScreen;
    public SceneObject? thinkingScreen;
    public SceneObject? responseScreen;
    public SceneObject? outOfEnergyScreen;
    public SceneObject? AddEnergyScreen;
    public SceneObject? GiftScreen;
    public SceneObject? AdsNotAvailable;
    public SceneObject? newInternetPopup;
    public SceneObject? InterConnectivityPanel;
    public SceneObject? notRespondingPanel;
    public SceneObject? serverError;

    // Props and badges of the animation buttons.
    public SceneObject? JugglingBalls;
    public SceneObject? book;
    public SceneObject? selfieCamera;
    public SceneObject? adImageDance;
    public SceneObject? counterImageDance;
    public Text? counterImageTextDance;
    public SceneObject? adImageWave;
    public SceneObject? counterImageWave;
    public Text? counterImageTextWave;

    /// <summary>The main-screen buttons locked while an animation plays; entry 0 is the mic, entry 6 the send button.</summary>
    public List<Button> buttonsAI = [];

    public SceneObject? micButton;

    /// <summary>The daily-reward calendar panel.</summary>
    public CanvasGroup? canvasGroup;

    public List<string> welcomeTextStrings = [];

    public List<SceneObject> backgroundImgs = [];

    /// <summary>Interactable state of the send button, remembered while the interface is locked.</summary>
    public bool send;

    // The screens other components reach through the screen manager.
    public ThinkingPanel? thinkingPanel;
    public ResponseHandler? responseHandler;
    public MainScreenhandler? mainScreenhandler;
    public OutofEnergy? outofEnergyScript;
    public OutofEnergy? addEnergyScript;
    public GiftScreens? giftScreens;
    public ComingSoonText? coinsText;
    public ComingSoonText? EnergyText;

    protected override void Start()
    {
        StartMainFlow();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Whether a panel is visible: active itself and through all its parents.</summary>
    public static bool IsVisible(SceneObject? panel) => panel is not null && panel.ActiveInHierarchy;

    public void EnterenceScreenEnable() => Show(entrenceScreen);

    public void EnterenceScreenDisable() => Hide(entrenceScreen);

    public void MainFlowEnable() => EnterenceScreenEnable();

    public void MainScreenEnable()
    {
        if (mainScreen is null || IsVisible(mainScreen))
        {
            return;
        }

        // Reported before the panel's own OnEnable runs, so the event comes first in the analytics.
        Analytics.instance?.LogDesignEvent(HomeScreenAppearsEvent);
        BackendInit.BackendEvent(HomeScreenAppearsEvent);
        mainScreen.SetActive(true);
    }

    public void MainScreenDisbale() => Hide(mainScreen);

    public void EnableChatScreen() => Show(chatScreen);

    public void DisableChatScreen() => Hide(chatScreen);

    public void thinkingScreenEnable() => Show(thinkingScreen);

    public void thinkingScreenDisbale() => Hide(thinkingScreen);

    public void responseScreenEnable() => Show(responseScreen);

    public void responseScreenDisable() => Hide(responseScreen);

    public void OutOfEnergyScreenEnable()
    {
        if (outofEnergyScript?.tapButton is { } tap)
        {
            tap.SetActive(true);
        }

        chatManager.instance?.SetLowEnergyAnimation(true);
        SoundsManager.manager?.YawingSound();
        Analytics.instance?.LogDesignEvent(OutOfEnergyScreenEvent);
        Show(outOfEnergyScreen);
    }

    public void OutOfEnergyScreenDiable() => Hide(outOfEnergyScreen);

    public void AddEnergyScreenEnable()
    {
        Analytics.instance?.LogDesignEvent(AddEnergyScreenEvent);
        Show(AddEnergyScreen);
    }

    public void AddEnergyScreenDisbale() => Hide(AddEnergyScreen);

    public void EnableGiftScreen()
    {
        Whisk.Platform.Storage.PlayerPrefs.SetInt(GiftKey, 1);

        // Hidden, the offer waits off the canvas; it is put back in its place every time it comes up, not only at start.
        if (GiftScreen is not null && !IsVisible(GiftScreen))
        {
            giftScreens?.postion = GiftOfferPosition;
            GiftScreen.LocalPosition = giftScreens?.postion ?? GiftOfferPosition;
        }

        Show(GiftScreen);
    }

    public void DisableGiftScreen()
    {
        Whisk.Platform.Storage.PlayerPrefs.SetInt(GiftKey, 0);
        Hide(GiftScreen);
    }

    public void AdsNotScreenEnable() => Show(AdsNotAvailable);

    public void AdsNotScreenDisbale() => Hide(AdsNotAvailable);

    public void EnableNewInterConnectivityPopup() => Show(newInternetPopup);

    public void DisbaleNewinterConnectivityPopup() => Hide(newInternetPopup);

    public void EnableInterConnectivityPopup() => Show(InterConnectivityPanel);

    public void DisbalenterConnectivityPopup() => Hide(InterConnectivityPanel);

    public void EnableErrorPanel() => Show(notRespondingPanel);

    public void DisableErrorPanel() => Hide(notRespondingPanel);

    /// <summary>Clears the way for an answer; the chat screen, the popups and the care screens stay as they are.</summary>
    public void CloseAllOpenPanels()
    {
        MainScreenDisbale();
        EnterenceScreenDisable();
        thinkingScreenDisbale();
        responseScreenDisable();
    }

    public void EnableCanvasGroup() => SetCanvasGroup(true);

    public void DisbaleCanvasGroup() => SetCanvasGroup(false);

    /// <summary>True when the device reports a network; otherwise shows the start-up no-internet popup.</summary>
    public bool CheckEnternet()
    {
        if (Reachability.IsReachable(Engine))
        {
            return true;
        }

        EnableNewInterConnectivityPopup();
        return false;
    }

    /// <summary>Retry of the request no-internet popup: it goes away once the network is back.</summary>
    public void CheckInternet()
    {
        if (Reachability.IsReachable(Engine))
        {
            DisbalenterConnectivityPopup();
        }
        else
        {
            EnableInterConnectivityPopup();
        }
    }

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public void WaitTimmer(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(callback, seconds);
    }

    public void ApplicationQuit()
    {
        var application = Engine.Services.Find<IApplication>();
        if (application is null)
        {
            Log.Warning("UIManager: no application service to quit through");
            return;
        }

        application.Quit();
    }

    private static void Show(SceneObject? panel)
    {
        if (panel is not null && !panel.ActiveInHierarchy)
        {
            panel.SetActive(true);
        }
    }

    private static void Hide(SceneObject? panel)
    {
        if (panel is not null && panel.ActiveInHierarchy)
        {
            panel.SetActive(false);
        }
    }

    private void SetCanvasGroup(bool on)
    {
        if (canvasGroup is null)
        {
            return;
        }

        canvasGroup.Alpha = on ? 1f : 0f;
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;

        // The panel stays active while faded out, so its Escape mark goes with the fade, not with the object.
        if (canvasGroup.GetComponent<EscapeCloses>() is { IsDestroyed: false } escape)
        {
            escape.Enabled = on;
        }

        if (on && canvasGroup.GetComponent<DailyRewardScreen>() is { IsDestroyed: false } calendar)
        {
            calendar.Opened();
        }
    }
}
