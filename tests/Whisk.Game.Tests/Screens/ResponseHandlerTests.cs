using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Screens;

public sealed class ResponseHandlerTests
{
    [Fact]
    public void EveryOpeningIsCountedOnFromTheStoredCount()
    {
        var prefs = PreferenceStore.OpenInMemory();
        using var game = ScreensGame.Start(prefs);
        PlayerPrefs.SetInt(ResponseHandler.HomeButtonKey, 7);

        for (var i = 0; i < 3; i++)
        {
            game.Ui.responseScreenEnable();
            game.Ui.responseScreenDisable();
        }

        Assert.Equal(10, PlayerPrefs.GetInt(ResponseHandler.HomeButtonKey, -1));
        Assert.Equal(10, game.Answer.count);
    }

    [Fact]
    public void OpeningPlacesAndRevealsBoardAndDialogAndClosingPutsThemAway()
    {
        using var game = ScreensGame.Start();
        var answer = game.Answer;
        var board = answer.board!;
        var dialog = answer.dialog!;
        board.GetRectTransform().AnchoredPosition = new(5f, 5f);
        dialog.GetRectTransform().AnchoredPosition = new(5f, 5f);
        answer.EnableHomeButton();

        game.Ui.responseScreenEnable();
        Assert.Equal(answer.boardTrans, board.GetRectTransform().AnchoredPosition);
        Assert.Equal(answer.dialogTrans, dialog.GetRectTransform().AnchoredPosition);
        Assert.False(dialog.ActiveSelf);

        game.Host.Step();
        Assert.True(ScreensGame.Visible(dialog) && ScreensGame.Visible(board));
        game.Host.RunFor(0.4);
        Assert.True(dialog.GetComponent<ContentSizeFitter>()!.Enabled);
        Assert.True(board.GetComponent<ContentSizeFitter>()!.Enabled);

        game.Ui.responseScreenDisable();
        Assert.False(answer.homeButton!.ActiveSelf);
        Assert.False(board.ActiveSelf || dialog.ActiveSelf);
        Assert.False(dialog.GetComponent<ContentSizeFitter>()!.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void DialogFitsItsAnswerAndALongOneScrollsAboveTheTicker(int sentences)
    {
        using var game = ScreensGame.Start();
        var answer = game.Answer;
        answer.responseText!.text = string.Join(' ', Enumerable.Repeat("Cats spend most of the day asleep.", sentences));

        game.Ui.responseScreenEnable();
        game.Host.RunFor(0.6);

        var dialog = answer.dialog!.GetRectTransform().Rect;
        var viewport = answer.responseText.SceneObject.Parent!.GetRectTransform().Rect;
        var text = answer.responseText.RectTransform.Rect;
        var ticker = answer.bulletun!.GetRectTransform().Rect;
        Assert.True(dialog.YMin > ticker.YMax, $"the dialog reaches down to {dialog.YMin}, over the ticker at {ticker.YMax}");
        Assert.True(dialog.YMax <= UiSystem.ReferenceHeight - 1300f, "the dialog starts below the companion");
        if (sentences == 1)
        {
            Assert.Equal(text.Height, viewport.Height, 0.5);
        }
        else
        {
            Assert.True(text.Height > 2 * viewport.Height);
            var lines = viewport.Height / answer.responseText.LineHeight;
            Assert.Equal(Math.Round(lines), lines, 3);
        }
    }

    [Fact]
    public void LongAnswerShowsThereIsMoreUntilThePlayerHasScrolledToItsEnd()
    {
        using var game = ScreensGame.Start();
        var answer = game.Answer;
        var window = answer.responseText!.SceneObject.Parent!;
        var hint = window.Find(ScrollingTextLayout.MoreHintName)!;
        answer.responseText.text = string.Join(' ', Enumerable.Repeat("Cats spend most of the day asleep.", 12));

        game.Ui.responseScreenEnable();
        game.Host.Step();
        Assert.True(ScreensGame.Visible(answer.dialog));
        Assert.True(ScreensGame.Visible(hint), "the fade should show at once that the answer goes on");
        var hintRect = hint.GetRectTransform().WorldRect;
        var windowRect = window.GetRectTransform().WorldRect;
        Assert.Equal((windowRect.XMin, windowRect.XMax, windowRect.YMin), (hintRect.XMin, hintRect.XMax, hintRect.YMin));

        // Part of the way down it stays; at the end of the answer it goes; back up, it returns.
        game.Host.Scroll(window.Path, -1f);
        Assert.True(ScreensGame.Visible(hint));
        for (var i = 0; i < 30 && ScreensGame.Visible(hint); i++)
        {
            game.Host.Scroll(window.Path, -1f);
        }

        Assert.False(ScreensGame.Visible(hint));
        Assert.Equal(0f, window.GetComponent<ScrollRect>()!.VerticalNormalizedPosition, 2);
        game.Host.Scroll(window.Path, 1f);
        game.Host.Step();
        Assert.True(ScreensGame.Visible(hint));

        // The next answer starts from its top; one that fits needs no hint.
        game.Host.Scroll(window.Path, -3f);
        game.Ui.responseScreenDisable();
        answer.responseText.text = "Yes, every day.";
        game.Ui.responseScreenEnable();
        game.Host.Step();
        Assert.Equal(0f, answer.responseText.RectTransform.AnchoredPosition.Y);
        Assert.False(ScreensGame.Visible(hint));
    }

    [Theory]
    [InlineData(300, false)]
    [InlineData(900, true)]
    public void QuestionBoardNeverReachesDownOverTheCompanionsHead(int length, bool scrolls)
    {
        using var game = ScreensGame.Start();
        var answer = game.Answer;
        answer.QuestionText(ThinkingPanelTests.LongQuestion(length));
        answer.responseText!.text = string.Join(' ', Enumerable.Repeat("Cats spend most of the day asleep.", 12));

        game.Ui.responseScreenEnable();
        game.Host.RunFor(0.6);

        var board = answer.board!.GetRectTransform().ScreenRect;
        var window = answer.boardText!.SceneObject.Parent!;
        Assert.True(board.YMax <= QuestionBoardLayout.LowestBottom + 0.5f, $"the board reaches down to {board.YMax}");
        Assert.True(board.YMax < QuestionBoardLayout.CompanionHeadTop);
        Assert.Equal(scrolls, ScreensGame.Visible(window.Find(ScrollingTextLayout.MoreHintName)));
        Assert.True(answer.dialog!.GetRectTransform().ScreenRect.Y > 1300f, "the dialog keeps below the companion");
    }

    [Fact]
    public void CannedAnswerIsShownAndSpokenUnlessTheMainScreenIsUp()
    {
        using var game = ScreensGame.Start();
        game.Answer.responseText!.text = "earlier answer";

        game.Ui.MainScreenEnable();
        game.Answer.ShowResponse("Only on the ticker.");
        game.Host.RunFor(3);
        Assert.Equal("Only on the ticker.", game.Ticker.textMain!.text);
        Assert.Equal("earlier answer", game.Answer.responseText.text);
        Assert.DoesNotContain("Only on the ticker.", game.Spoken);

        // The suggested-question path: think, then the built-in answer takes over the screens and is read out.
        game.Ui.CloseAllOpenPanels();
        game.Ui.thinkingScreenEnable();
        game.Thinking.AssignValue("Why is the sky blue?", () => game.Answer.ShowResponse("Because of the air."), false);
        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Ui.responseScreen), 10));
        Assert.Equal("Because of the air.", game.Answer.responseText.text);
        Assert.Equal("Because of the air.", game.Ticker.textMain.text);
        Assert.Equal("Why is the sky blue?", game.Answer.boardText!.text);
        Assert.True(game.Host.RunUntil(() => game.Spoken.Contains("Because of the air."), 10));
        Assert.DoesNotContain("Only on the ticker.", game.Spoken);
    }

    [Fact]
    public void HomeButtonReturnsToTheMainScreenWithTheCompanionIdle()
    {
        using var game = ScreensGame.Start();
        OpenAnswered(game);
        game.Answer.TypeBtnListner();
        Assert.True(game.Answer.sendButtonUI!.ActiveSelf);

        game.Host.Click(game.Answer.homeButton!.Path);
        game.Host.RunFor(0.1);

        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.False(ScreensGame.Visible(game.Ui.responseScreen));
        Assert.False(game.Answer.homeButton.ActiveSelf);
        Assert.False(game.Answer.sendButtonUI.ActiveSelf);
        Assert.False(game.Answer.micButton!.ActiveSelf);
        Assert.False(game.Answer.keyboardButton!.ActiveSelf);
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, ResponseHandler.HomeEvent));
        Assert.Equal(1, game.Sent(AnalyticsRoute.App, ResponseHandler.HomeEvent));
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, UIManager.HomeScreenAppearsEvent));
        Assert.False(game.Answer.handler!.Pulse!.IsActive);
    }

    [Theory]
    [InlineData(true, null, "completed", true)]
    [InlineData(false, null, null, false)]
    [InlineData(true, "completed", "completed", false)]
    public void FirstReturnHomeMarksTheDailyRewardOnlyWhenAskedTo(bool check, string? stored, string? expected, bool calendarShown)
    {
        using var game = ScreensGame.Start();
        if (stored is not null)
        {
            PlayerPrefs.SetString(ResponseHandler.DailyRewardKey, stored);
        }

        OpenAnswered(game);
        game.Answer.HomeButtonListner(check);

        Assert.Equal(expected, PlayerPrefs.HasKey(ResponseHandler.DailyRewardKey) ? PlayerPrefs.GetString(ResponseHandler.DailyRewardKey, string.Empty) : null);

        // The reward calendar comes up over the main screen only on that first way home, and takes the taps.
        var calendar = game.Ui.canvasGroup!;
        Assert.Equal(calendarShown ? 1f : 0f, calendar.Alpha);
        Assert.Equal(calendarShown, calendar.Interactable && calendar.BlocksRaycasts);
    }

    [Fact]
    public void KeyboardButtonSwapsTheTickerForTheFollowUpRow()
    {
        using var game = ScreensGame.Start();
        OpenAnswered(game);
        var mainField = new SceneObject("MainField", game.Host.Get("Canvas")).AddComponent<InputField>();
        mainField.Text = "left over";
        SampleSpeechToText.instance!.inputText = mainField;

        game.Host.Click(game.Answer.keyboardButton!.Path);
        game.Host.RunFor(0.1);

        Assert.True(ScreensGame.Visible(game.Answer.sendButtonUI));
        Assert.False(ScreensGame.Visible(game.Answer.bulletun));
        Assert.Equal(string.Empty, mainField.Text);
    }

    public static TheoryData<string, bool, float, string> FollowUpCases => new()
    {
        { "offline", false, 5f, "Why do cats nap so much?" },
        { "empty field", true, 5f, "" },
        { "no energy", true, 0.5f, "Why do cats nap so much?" },
    };

    [Theory]
    [MemberData(nameof(FollowUpCases))]
    public void FollowUpThatWillNotBeSentCostsNothingAndKeepsItsText(string why, bool online, float energy, string text)
    {
        using var game = ScreensGame.Start();
        SetEnergy(game, energy);
        OpenAnswered(game);
        game.Answer.TypeBtnListner();
        var field = SampleSpeechToText.instance!.inputTextResponse!;
        field.Text = text;
        game.Network.IsReachable = online;

        game.Host.Click(game.Answer.sendButtonUI!.Path + "/SendButton");
        game.Host.RunFor(0.1);

        Assert.True(energy == EnergyManager.instance!.currentEnergy, why);
        Assert.Equal(text, field.Text);
        Assert.True(ScreensGame.Visible(game.Ui.responseScreen), why);
        Assert.False(ScreensGame.Visible(game.Ui.thinkingScreen), why);
        Assert.Equal(!online, ScreensGame.Visible(game.Ui.InterConnectivityPanel));
        Assert.Equal(energy < Constant.qacost, ScreensGame.Visible(game.Ui.outOfEnergyScreen));
        Assert.Equal(energy >= Constant.qacost ? 1 : 0, game.Sent(AnalyticsRoute.Design, ResponseHandler.TypeDesignEvent));
    }

    [Fact]
    public void FollowUpIsChargedAndAskedAndClearsItsRow()
    {
        using var game = ScreensGame.Start();
        OpenAnswered(game);
        game.Chat.flag = true;
        game.Answer.TypeBtnListner();
        var field = SampleSpeechToText.instance!.inputTextResponse!;
        game.Host.Type(field.SceneObject.Path, "hello");

        game.Host.Click(game.Answer.sendButtonUI!.Path + "/SendButton");
        game.Host.RunFor(0.1);

        Assert.Equal(EnergyManager.instance!.maxEnergy - Constant.qacost, EnergyManager.instance.currentEnergy);
        Assert.Equal(string.Empty, field.Text);
        Assert.False(game.Answer.sendButtonUI.ActiveSelf);
        Assert.False(game.Chat.flag);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ScreensGame.Visible(game.Ui.responseScreen));
        Assert.Equal("hello", game.Thinking.boardQuestion!.text);
        Assert.Equal(1, game.Sent(AnalyticsRoute.App, ResponseHandler.TypeEvent));
    }

    [Fact]
    public void ComingBackToTheGameBringsBackHomeMicAndKeyboard()
    {
        using var game = ScreensGame.Start();
        OpenAnswered(game);
        game.Answer.DisableHomeButton();
        game.Answer.DisbaleBothMicAndKeyBoardButtons();

        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Engine.SetApplicationPaused(false);

        Assert.True(game.Answer.homeButton!.ActiveSelf);
        Assert.True(game.Answer.micButton!.ActiveSelf);
        Assert.True(game.Answer.keyboardButton!.ActiveSelf);
    }

    [Fact]
    public void MicButtonIsReported()
    {
        using var game = ScreensGame.Start();
        OpenAnswered(game);

        game.Host.Click(game.Answer.micButton!.Path + "/Button");

        Assert.True(Log.Contains("this is clikckd"));
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, ResponseHandler.MicDesignEvent));
        Assert.Equal(1, game.Sent(AnalyticsRoute.App, ResponseHandler.MicEvent));
    }

    /// <summary>The answer screen as it stands once an answer has been read out.</summary>
    private static void OpenAnswered(ScreensGame game)
    {
        game.Ui.CloseAllOpenPanels();
        game.Ui.responseScreenEnable();
        game.Answer.EnableHomeButton();
        game.Answer.EnableMicOrKeyBoardButton();
        game.Host.RunFor(1.2);
    }

    private static void SetEnergy(ScreensGame game, float energy)
    {
        PlayerPrefs.SetFloat(EnergyManager.CurrentEnergyKey, energy);
        var keeper = EnergyManager.instance!;
        keeper.RestoreEnergy(energy - keeper.currentEnergy);
        game.Host.RunFor(0.1);
        Assert.Equal(energy, keeper.currentEnergy);
    }
}
