using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Motion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;
using static Whisk.Game.Screens.Visibility;

namespace Whisk.Game.Screens;

/// <summary>
/// The answer screen: the question on its board, the answer in a dialog and on the ticker, the home and mic
/// buttons for the next step and a typed follow-up question. Its <see cref="responseText"/> label is also where
/// the direct path leaves the answer. The first instance claims <see cref="instance"/>.
/// </summary>
public sealed class ResponseHandler : Component
{
    public const string HomeButtonKey = "EnableHomeButton";
    public const string DailyRewardKey = "dailyreward";
    public const string Completed = "completed";

    public const string HomeEvent = "HomebuttonontheAnswerscreen";
    public const string TypeDesignEvent = "Gameplay:TypeontheAnswerscreen";
    public const string TypeEvent = "TypeontheAnswerscreen";
    public const string MicDesignEvent = "Gameplay:MicontheAnswerscreen";
    public const string MicEvent = "MicontheAnswerscreen";

    /// <summary>The dialog and the board appear a moment after the screen and size themselves a little later.</summary>
    public const float ShowMs = 1f;
    public const float FitMs = 400f;

    public static ResponseHandler? instance;

    private GameCurrencyManager? _wallet;

    public SceneObject? homeButton;
    public SceneObject? micButton;
    public SceneObject? keyboardButton;
    public SceneObject? sendButtonUI;

    /// <summary>The ticker area, hidden while the player types.</summary>
    public SceneObject? bulletun;

    public BulletinResponse? linking;

    /// <summary>The answer; the direct path writes its answer here first.</summary>
    public Text? responseText;

    /// <summary>The question on the answer screen's board.</summary>
    public Text? boardText;

    public SceneObject? board;
    public SceneObject? dialog;

    /// <summary>Where the board and the dialog are placed each time the screen opens.</summary>
    public Vector2 boardTrans;
    public Vector2 dialogTrans;

    public Image? energyBar;

    /// <summary>The coin balance.</summary>
    public Text? currency;

    /// <summary>The pulse stopped when the player goes home.</summary>
    public PulseAnimationHandling? handler;

    /// <summary>How many times the answer screen has been shown; kept under <see cref="HomeButtonKey"/>.</summary>
    public int count;

    protected override void Awake()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        if (GameCurrencyManager.instance is { } wallet)
        {
            _wallet = wallet;
            wallet.currencyStatus += CurrencyVisual;
        }

        CurrencyVisual();
    }

    protected override void OnEnable()
    {
        count = PlayerPrefs.GetInt(HomeButtonKey, count) + 1;
        PlayerPrefs.SetInt(HomeButtonKey, count);

        // Typing put the ticker away; a new answer brings it back unless the player is still typing.
        if (sendButtonUI is not { ActiveSelf: true })
        {
            Show(bulletun);
        }

        Reveal(dialog, dialogTrans);
        Reveal(board, boardTrans);
    }

    protected override void OnDisable()
    {
        DisableHomeButton();
        Conceal(board);
        Conceal(dialog);
    }

    protected override void OnDestroy()
    {
        _wallet?.currencyStatus -= CurrencyVisual;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        EnableHomeButton();
        EnableMicOrKeyBoardButton();
    }

    /// <summary>Shows a canned answer: always on the ticker; written and spoken unless the main screen is up.</summary>
    public void ShowResponse(string message)
    {
        message ??= string.Empty;
        linking?.SetBulletinText(message);
        if (UIManager.IsVisible(UIManager.instance?.mainScreen))
        {
            return;
        }

        if (responseText is not null)
        {
            responseText.Content = message;
        }

        // Built-in answers are made on the device and are heard offline too.
        Bots.instance?.SpeakOnDevice(message);
    }

    /// <summary>The home button: back to the main screen, with the first-return overlay when <paramref name="check"/> is set.</summary>
    public void HomeButtonListner(bool check)
    {
        if (check && PlayerPrefs.GetString(DailyRewardKey, string.Empty) != Completed)
        {
            UIManager.instance?.EnableCanvasGroup();
            PlayerPrefs.SetString(DailyRewardKey, Completed);
        }

        handler?.Pulse?.Kill();
        DisableHomeButton();
        Analytics.instance?.LogDesignEvent(HomeEvent);
        BackendInit.BackendEvent(HomeEvent);

        Hide(sendButtonUI);
        DisbaleBothMicAndKeyBoardButtons();
        ClearTypedText();

        chatManager.instance?.SetIdleAnimation(true);
        SoundsManager.manager?.StopMusic();

        UIManager.instance?.CloseAllOpenPanels();
        UIManager.instance?.MainScreenEnable();
    }

    /// <summary>Sends the typed follow-up; a question that will not be sent costs nothing.</summary>
    public void SendButtonListner() =>
        TypedQuestion.Send(Engine, nameof(ResponseHandler), TypeDesignEvent, TypeEvent, () => FollowUpField?.Text ?? string.Empty, text =>
        {
            DisableHomeButton();
            Bots.instance?.SettingNormalBehvior();
            if (chatManager.instance is { } chat)
            {
                chat.flag = false;
            }

            UIManager.instance?.responseScreenDisable();
            chatManager.instance?.ChatGptParameters(text);
            if (FollowUpField is { } field)
            {
                field.Text = string.Empty;
            }

            Hide(sendButtonUI);
        });

    /// <summary>The typing button: the follow-up row replaces the ticker.</summary>
    public void TypeBtnListner()
    {
        Show(sendButtonUI);
        Hide(bulletun);
        ClearTypedText();
    }

    public void GAlogsOnMicButton()
    {
        Log.Info("this is clikckd");
        Analytics.instance?.LogDesignEvent(MicDesignEvent);
        BackendInit.BackendEvent(MicEvent);
    }

    /// <summary>
    /// Offers the next question both ways. Going home hides the two together, so showing only the mic here would
    /// leave every later answer without its typed follow-up.
    /// </summary>
    public void EnableMicOrKeyBoardButton()
    {
        Show(micButton);
        Show(keyboardButton);
    }

    public void DisbaleBothMicAndKeyBoardButtons()
    {
        Hide(micButton);
        Hide(keyboardButton);
    }

    public void EnableHomeButton() => Show(homeButton);

    public void DisableHomeButton() => Hide(homeButton);

    public void CurrencyVisual()
    {
        if (currency is not null)
        {
            currency.Content = Constant.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void QuestionText(string txt)
    {
        if (boardText is not null)
        {
            boardText.Content = txt ?? string.Empty;
        }
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> milliseconds of real time.</summary>
    public void WaitforTime(Action callback, float time)
    {
        ArgumentNullException.ThrowIfNull(callback);
        InvokeRealtime(callback, Math.Max(0f, time) / 1000f);
    }

    /// <summary>The answer screen's follow-up field, which the voice input carries.</summary>
    private static InputField? FollowUpField => SampleSpeechToText.instance?.inputTextResponse;

    private static void ClearTypedText()
    {
        if (SampleSpeechToText.instance?.inputText is { } field)
        {
            field.Text = string.Empty;
        }
    }

    private static void Reveal(SceneObject? element, Vector2 at)
    {
        if (element is null)
        {
            return;
        }

        element.GetRectTransform().AnchoredPosition = at;
        element.GetOrAddComponent<RevealAndFit>().Reveal(ShowMs, FitMs);
    }

    private static void Conceal(SceneObject? element) => element?.GetOrAddComponent<RevealAndFit>().Conceal();
}
