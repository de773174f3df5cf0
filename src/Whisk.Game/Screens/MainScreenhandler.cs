using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;
using static Whisk.Game.Screens.Visibility;

namespace Whisk.Game.Screens;

/// <summary>
/// The home screen: the typed question and its send button, the suggested-question notes answered from the
/// built-in answers, the side buttons that open the feeding and gift panels, the coin label and the daily-reward
/// button. It decides which side buttons show, grants the first-launch coins, lights the side-button glow and
/// keeps the bottom bar and the feeding and gift panels apart. The last one created claims <see cref="instance"/>.
/// </summary>
public sealed class MainScreenhandler : Component, ICoinDisplay
{
    public const string FirstLaunchKey = "FirstLaunch";
    public const string EnableSelfieButtonKey = "EnableSelfieButton";
    public const string EnableGiftButtonKey = "EnableGiftButton";
    public const string EnablebookreadingButtonKey = "EnablebookreadingButton";
    public const string EnabledanceButtonKey = "EnabledanceButton";
    public const string EnablejuggleButtonKey = "EnablejuggleButton";
    public const string EnablefoodButtonKey = "EnablefoodButton";

    /// <summary>The wallet's key for the coin balance, which the first-launch grant fills through the wallet.</summary>
    public const string CoinsKey = GameCurrencyManager.CoinsKey;

    public const int FirstLaunchCoins = 150;
    public const string NoAnswer = "Something Went wrong ";

    public const string TypingDesignEvent = "Gameplay:RequestUsingtyping";
    public const string TypingEvent = "RequestUsingtyping";
    public const string PremadeDesignEvent = "Gameplay:PremadeAnswersRequest";
    public const string PremadeEvent = "PremadeAnswersRequest";

    /// <summary>The companion's animator flag raised while a suggested question is being "thought about".</summary>
    public const string ThinkingParameter = "Thinking";

    public static MainScreenhandler? instance;

    private GameCurrencyManager? _wallet;

    public List<SceneObject> sideButtonsGlow = [];

    public SceneObject? foodBtn;
    public SceneObject? giftBtn;
    public SceneObject? danceBtn;
    public SceneObject? juggleBtn;
    public SceneObject? bookreadingBtn;
    public SceneObject? selfieBtn;

    /// <summary>The suggested-question notes; each carries one text label among its children.</summary>
    public List<SceneObject> stickyBoards = [];

    public SceneObject? eatableScreen;
    public SceneObject? giftScreen;

    /// <summary>The panel holding the suggested-question notes.</summary>
    public SceneObject? stickyScreen;

    /// <summary>The panel the suggested questions take the place of.</summary>
    public SceneObject? normalScreen;

    /// <summary>The bottom bar, hidden while the feeding or gift panel is open.</summary>
    public SceneObject? bottomUI;

    public SceneObject? randomQuestion;

    /// <summary>The daily-reward button; its parent is shown and hidden with it.</summary>
    public SceneObject? dailyRewardButton;

    public Image? energyBar;

    /// <summary>The coin balance.</summary>
    public Text? currency;

    /// <summary>Covers the food buttons while the energy is full.</summary>
    public SceneObject? toasterButton;

    protected override void Awake()
    {
        instance = this;
        DecideSideButtons();
        WriteSuggestedQuestions();
        CurrencyVisual();
    }

    protected override void OnEnable()
    {
        Engine.Services.Set<ICoinDisplay>(this);
        Hide(randomQuestion);
        Show(dailyRewardButton?.Parent);
        Show(dailyRewardButton);
    }

    protected override void Start()
    {
        if (GameCurrencyManager.instance is { } wallet)
        {
            _wallet = wallet;
            wallet.currencyStatus += CurrencyVisual;
        }

        GrantFirstLaunchCoins();
    }

    protected override void OnDestroy()
    {
        _wallet?.currencyStatus -= CurrencyVisual;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void CurrencyVisual()
    {
        if (currency is not null)
        {
            currency.Content = Constant.coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ToasterButtonEnable() => Show(toasterButton);

    public void ToasterButtonDisable() => Hide(toasterButton);

    /// <summary>The typed question's send button.</summary>
    public void SendBtnListener() =>
        // Sent exactly as typed; the field keeps its text so the player can see what was asked.
        TypedQuestion.Send(Engine, nameof(MainScreenhandler), TypingDesignEvent, TypingEvent, () => SampleSpeechToText.instance?.inputText?.Text ?? string.Empty, text =>
        {
            var chat = chatManager.instance;
            if (chat is null)
            {
                Log.Warning("MainScreenhandler: no conversation to send the typed question to");
                return;
            }

            chat.bot?.SettingNormalBehvior();
            chat.flag = false;
            chat.ChatGptParameters(text);
        });

    /// <summary>A tap on suggested-question note <paramref name="index"/>: answered on the device, no network needed.</summary>
    public void StickNotesSendRequest(int index)
    {
        // While the phone motion or a dance holds the interface, a note is as dead as the buttons around it.
        if (UIManager.instance is { IsLocked: true })
        {
            return;
        }

        var energy = EnergyManager.instance;
        if (energy is null)
        {
            Log.Warning("MainScreenhandler: no energy keeper to charge the suggested question");
            return;
        }

        energy.AnswerQuestion(charged =>
        {
            if (!charged)
            {
                UIManager.instance?.OutOfEnergyScreenEnable();
                return;
            }

            Analytics.instance?.LogDesignEvent(PremadeDesignEvent);
            BackendInit.BackendEvent(PremadeEvent);
            var question = QuestionAt(index) ?? string.Empty;
            var chat = chatManager.instance;
            chat?.bot?.SettingNormalBehvior();
            if (chat is not null)
            {
                chat.flag = false;
            }

            var ui = UIManager.instance;
            ui?.CloseAllOpenPanels();
            ui?.thinkingScreenEnable();
            chat?.animator?.SetBool(ThinkingParameter, true);
            var answer = GetAnswers(index);
            var thinking = ui?.thinkingPanel;
            if (thinking is null)
            {
                Log.Warning("MainScreenhandler: no thinking screen; the built-in answer is shown at once");
                ui?.responseHandler?.ShowResponse(answer);
                return;
            }

            thinking.AssignValue(question, () => UIManager.instance?.responseHandler?.ShowResponse(answer), false);
        });
    }

    /// <summary>
    /// The built-in answer of suggested question <paramref name="index"/>. The answer list is shorter than the
    /// question list and drifts out of step with it, so the answer is found through the question's own topic: the
    /// first place where the same question stands next to an answer.
    /// </summary>
    public string GetAnswers(int index)
    {
        var question = QuestionAt(index);
        if (question is null)
        {
            return NoAnswer;
        }

        var answers = Constant.answers;
        var questions = Constant.Question;
        for (var i = 0; i < answers.Count && i < questions.Count; i++)
        {
            if (string.Equals(questions[i], question, StringComparison.Ordinal) && answers[i] is { } answer)
            {
                return answer;
            }
        }

        return NoAnswer;
    }

    /// <summary>Opens the suggested-question notes in place of the normal panel.</summary>
    public void RandomBtnListner()
    {
        if (UIManager.IsVisible(stickyScreen))
        {
            return;
        }

        Hide(dailyRewardButton);
        Hide(dailyRewardButton?.Parent);
        Hide(normalScreen);
        Show(stickyScreen);
    }

    /// <summary>Puts the normal panel back after the suggested questions; the notes' close button.</summary>
    public void CloseStickyScreen()
    {
        if (!UIManager.IsVisible(stickyScreen))
        {
            return;
        }

        Hide(stickyScreen);
        Show(normalScreen);
        Show(dailyRewardButton?.Parent);
        Show(dailyRewardButton);
    }

    /// <summary>The food button: opens the feeding panel, or closes it when it is already open.</summary>
    public void EnableEatable()
    {
        DisableGLow();
        DisableGiftScreen();
        if (UIManager.IsVisible(eatableScreen))
        {
            DisableEatable();
            return;
        }

        Show(eatableScreen);
        Hide(bottomUI);
        if (EnergyManager.instance is { } energy && energy.currentEnergy == energy.maxEnergy)
        {
            ToasterButtonEnable();
        }
    }

    /// <summary>The gift button: opens the gift panel, or closes it when it is already open.</summary>
    public void EnableGiftScreen()
    {
        DisableGLow();
        DisableEatable();
        if (UIManager.IsVisible(giftScreen))
        {
            DisableGiftScreen();
            return;
        }

        Show(giftScreen);
        Hide(bottomUI);
    }

    public void DisableEatable() => ClosePanel(eatableScreen);

    public void DisableGiftScreen() => ClosePanel(giftScreen);

    /// <summary>Lights the side-button glow once the out-of-energy screen has come up often enough.</summary>
    public void EnableAllGlow()
    {
        var count = UIManager.instance?.outofEnergyScript?.count ?? 0;
        if (count < Constant.giftsenablecount || count < Constant.foodenablecount)
        {
            return;
        }

        foreach (var glow in sideButtonsGlow)
        {
            Show(glow);
        }
    }

    public void DisableGLow()
    {
        foreach (var glow in sideButtonsGlow)
        {
            Hide(glow);
        }
    }

    public void EnableSelfieButton() => EnableSideButton(EnableSelfieButtonKey, selfieBtn);

    public void EnableGiftButton() => EnableSideButton(EnableGiftButtonKey, giftBtn);

    public void EnablebookreadingButton() => EnableSideButton(EnablebookreadingButtonKey, bookreadingBtn);

    public void EnabledanceButton() => EnableSideButton(EnabledanceButtonKey, danceBtn);

    public void EnablejuggleButton() => EnableSideButton(EnablejuggleButtonKey, juggleBtn);

    public void EnablefoodButton() => EnableSideButton(EnablefoodButtonKey, foodBtn);

    public void DisbaleSelfieButton() => Hide(selfieBtn);

    public void DisbaleGiftButton() => Hide(giftBtn);

    public void DisbalebookreadingButton() => Hide(bookreadingBtn);

    public void DisbaledanceButton() => Hide(danceBtn);

    public void DisbalejuggleButton() => Hide(juggleBtn);

    public void DisbalefoodButton() => Hide(foodBtn);

    /// <summary>The daily-reward button: brings up the reward calendar.</summary>
    public void DailyRewardBtnListner()
    {
        var ui = UIManager.instance;
        if (ui?.canvasGroup is null)
        {
            Log.Warning("MainScreenhandler: no daily-reward calendar to open");
            return;
        }

        ui.EnableCanvasGroup();
    }

    private static string? QuestionAt(int index)
    {
        var questions = Constant.Question;
        return index >= 0 && index < questions.Count ? questions[index] : null;
    }

    private void DecideSideButtons()
    {
        // A button the player once unlocked stays, whatever the remote switches say later.
        SetShown(selfieBtn, PlayerPrefs.HasKey(EnableSelfieButtonKey) || Constant.selfie);
        SetShown(giftBtn, PlayerPrefs.HasKey(EnableGiftButtonKey) || Constant.gift);
        SetShown(bookreadingBtn, PlayerPrefs.HasKey(EnablebookreadingButtonKey) || Constant.bookreading);
        SetShown(danceBtn, true);
        SetShown(juggleBtn, true);
        SetShown(foodBtn, true);
    }

    private void WriteSuggestedQuestions()
    {
        var questions = Constant.Question;
        for (var i = 0; i < stickyBoards.Count; i++)
        {
            var label = stickyBoards[i].GetComponentInChildren<Text>(includeInactive: true);
            if (label is null)
            {
                Log.Warning($"MainScreenhandler: suggested note {i} has no label");
                continue;
            }

            label.Content = i < questions.Count ? questions[i] : string.Empty;
        }
    }

    private static void GrantFirstLaunchCoins()
    {
        if (PlayerPrefs.GetInt(FirstLaunchKey, 0) != 0)
        {
            return;
        }

        var wallet = GameCurrencyManager.instance;
        if (wallet is null || wallet.IsDestroyed)
        {
            // Left for a launch that has a wallet to take it.
            Log.Warning("MainScreenhandler: no wallet for the first-launch coins");
            return;
        }

        wallet.AddCoins(FirstLaunchCoins);
        PlayerPrefs.SetInt(FirstLaunchKey, 1);
    }

    private static void EnableSideButton(string key, SceneObject? button)
    {
        PlayerPrefs.SetInt(key, 1);
        Show(button);
    }

    private void ClosePanel(SceneObject? panel)
    {
        if (!UIManager.IsVisible(panel))
        {
            return;
        }

        panel!.SetActive(false);
        Show(bottomUI);
    }
}
