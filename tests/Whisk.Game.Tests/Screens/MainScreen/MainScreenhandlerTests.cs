using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Screens.MainScreen;

public sealed class MainScreenhandlerTests
{
    [Fact]
    public void FirstLaunchGrantsHundredFiftyCoinsOnlyOnce()
    {
        var prefs = PreferenceStore.OpenInMemory();
        using (var game = ScreensGame.Start(prefs))
        {
            var handler = OpenMain(game);

            Assert.Equal(150, Constant.coins);
            Assert.Equal(150, PlayerPrefs.GetInt(MainScreenhandler.CoinsKey, -1));
            Assert.Equal(1, PlayerPrefs.GetInt(MainScreenhandler.FirstLaunchKey, -1));
            Assert.Equal("150", handler.currency!.text);
            Assert.Equal("150", game.Answer.currency!.text);
        }

        using (var again = ScreensGame.Start(prefs))
        {
            var before = Constant.coins;
            OpenMain(again);

            Assert.Equal(before, Constant.coins);
            Assert.Equal(150, PlayerPrefs.GetInt(MainScreenhandler.CoinsKey, -1));
        }
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void GlowLightsOnlyOnceTheOutOfEnergyScreenCameUpOftenEnough(int openings, bool lit)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Ui.outofEnergyScript!.count = openings;

        handler.EnableAllGlow();

        Assert.Equal(6, handler.sideButtonsGlow.Count);
        Assert.All(handler.sideButtonsGlow, glow => Assert.Equal(lit, ScreensGame.Visible(glow)));

        // Opening the feeding panel puts the glow out again.
        game.Host.Click(handler.foodBtn!.Path + "/Button");
        Assert.All(handler.sideButtonsGlow, glow => Assert.False(glow.ActiveSelf));
    }

    [Fact]
    public void FeedingAndGiftPanelsAndTheBottomBarExcludeEachOther()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        var food = handler.foodBtn!.Path + "/Button";
        var gift = handler.giftBtn!.Path + "/Button";

        game.Host.Click(food);
        Assert.True(ScreensGame.Visible(handler.eatableScreen));
        Assert.False(ScreensGame.Visible(handler.bottomUI));

        game.Host.Click(food);
        Assert.False(ScreensGame.Visible(handler.eatableScreen));
        Assert.True(ScreensGame.Visible(handler.bottomUI));

        game.Host.Click(food);
        game.Host.Click(gift);
        Assert.False(ScreensGame.Visible(handler.eatableScreen));
        Assert.True(ScreensGame.Visible(handler.giftScreen));
        Assert.False(ScreensGame.Visible(handler.bottomUI));

        game.Host.Click(handler.giftScreen!.Path + "/CloseButton");
        Assert.False(ScreensGame.Visible(handler.giftScreen));
        Assert.True(ScreensGame.Visible(handler.bottomUI));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(3f, false)]
    public void FeedingPanelCoversTheFoodOnlyAtFullEnergy(float energy, bool covered)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        SetEnergy(game, energy);

        handler.EnableEatable();

        Assert.Equal(covered, ScreensGame.Visible(handler.toasterButton));
    }

    [Fact]
    public void SwitchedOffSelfieButtonStaysOnceUnlocked()
    {
        var prefs = PreferenceStore.OpenInMemory();
        using (var game = ScreensGame.Start(prefs))
        {
            Constant.selfie = false;
            var handler = OpenMain(game);
            Assert.False(handler.selfieBtn!.ActiveSelf);
            Assert.True(handler.danceBtn!.ActiveSelf && handler.juggleBtn!.ActiveSelf && handler.foodBtn!.ActiveSelf);

            handler.EnableSelfieButton();
            Assert.True(handler.selfieBtn.ActiveSelf);
            Assert.Equal(1, PlayerPrefs.GetInt(MainScreenhandler.EnableSelfieButtonKey));

            handler.DisbaleSelfieButton();
            Assert.False(handler.selfieBtn.ActiveSelf);
            Assert.True(PlayerPrefs.HasKey(MainScreenhandler.EnableSelfieButtonKey));
        }

        using var again = ScreensGame.Start(prefs);
        Constant.selfie = false;
        Assert.True(OpenMain(again).selfieBtn!.ActiveSelf);
    }

    [Fact]
    public void IdeasSwapTheSideButtonsForOneNotePerTopicAndBack()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        var ideas = handler.bottomUI!.Path + "/" + MainScreenLayout.IdeasButtonName;

        game.Host.Click(ideas);

        Assert.True(ScreensGame.Visible(handler.stickyScreen));
        Assert.False(ScreensGame.Visible(handler.normalScreen));
        Assert.False(ScreensGame.Visible(handler.dailyRewardButton));
        var shown = handler.stickyBoards.Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();
        Assert.Equal(Constant.Question.Take(6), shown);
        Assert.Equal(6, shown.Distinct().Count());

        game.Host.Click(ideas);
        Assert.False(ScreensGame.Visible(handler.stickyScreen));
        Assert.True(ScreensGame.Visible(handler.normalScreen));
        Assert.True(ScreensGame.Visible(handler.dailyRewardButton));
    }

    public static TheoryData<string, bool, float, string> UnsentCases => new()
    {
        { "offline", false, 5f, "Why do cats nap so much?" },
        { "empty field", true, 5f, "" },
        { "no energy", true, 0.5f, "Why do cats nap so much?" },
    };

    [Theory]
    [MemberData(nameof(UnsentCases))]
    public void TypedQuestionThatWillNotBeSentCostsNothing(string why, bool online, float energy, string text)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        SetEnergy(game, energy);
        var field = SampleSpeechToText.instance!.inputText!;
        field.Text = text;
        game.Network.IsReachable = online;

        game.Host.Click(SendPath(handler));
        game.Host.RunFor(0.1);

        Assert.True(energy == EnergyManager.instance!.currentEnergy, why);
        Assert.Equal(text, field.Text);
        Assert.True(ScreensGame.Visible(game.Ui.mainScreen), why);
        Assert.False(ScreensGame.Visible(game.Ui.thinkingScreen), why);
        Assert.Equal(!online, ScreensGame.Visible(game.Ui.InterConnectivityPanel));
        Assert.Equal(energy < Constant.qacost, ScreensGame.Visible(game.Ui.outOfEnergyScreen));
        Assert.Equal(energy >= Constant.qacost ? 1 : 0, game.Sent(AnalyticsRoute.Design, MainScreenhandler.TypingDesignEvent));
    }

    [Fact]
    public void TypedQuestionIsChargedAndAskedAsTyped()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Chat.flag = true;
        var field = SampleSpeechToText.instance!.inputText!;
        game.Host.Type(field.SceneObject.Path, "hello ");

        game.Host.Click(SendPath(handler));
        game.Host.RunFor(0.1);

        Assert.Equal(EnergyManager.instance!.maxEnergy - Constant.qacost, EnergyManager.instance.currentEnergy);
        Assert.False(game.Chat.flag);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.Equal("hello ", game.Thinking.boardQuestion!.text);
        Assert.Equal("hello ", field.Text);
        Assert.Equal(1, game.Sent(AnalyticsRoute.App, MainScreenhandler.TypingEvent));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(11, 0)]
    [InlineData(17, 1)]
    [InlineData(20, 4)]
    public void SuggestedQuestionIsAnsweredOnTheDeviceWithItsOwnTopicsAnswer(int index, int answerOfTopic)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        var expected = Constant.answers[answerOfTopic];

        handler.StickNotesSendRequest(index);

        Assert.Equal(EnergyManager.instance!.maxEnergy - Constant.qacost, EnergyManager.instance.currentEnergy);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.True(game.Chat.animator!.GetBool(MainScreenhandler.ThinkingParameter));
        Assert.Equal(Constant.Question[index], game.Thinking.boardQuestion!.text);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, MainScreenhandler.PremadeDesignEvent));

        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Ui.responseScreen), 10), "the answer screen never opened");
        Assert.True(game.Host.RunUntil(() => game.Spoken.Contains(expected), 10), "the built-in answer was never spoken");
        Assert.Equal(expected, game.Answer.responseText!.text);
        Assert.False(ScreensGame.Visible(game.Ui.InterConnectivityPanel));
    }

    [Fact]
    public void TappedNoteIsAnsweredAndOneWithoutEnergyOpensTheOutOfEnergyScreen()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Host.Click(handler.bottomUI!.Path + "/" + MainScreenLayout.IdeasButtonName);
        SetEnergy(game, 0.5f);

        game.Host.Click(handler.stickyBoards[2].Path);

        Assert.True(ScreensGame.Visible(game.Ui.outOfEnergyScreen));
        Assert.False(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal(0.5f, EnergyManager.instance!.currentEnergy);

        SetEnergy(game, 5f);
        game.Ui.OutOfEnergyScreenDiable();
        game.Host.Click(handler.stickyBoards[2].Path);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal(Constant.Question[2], game.Thinking.boardQuestion!.text);
    }

    [Fact]
    public void SuggestedQuestionOfflineIsThoughtAboutShownAndSpokenForOneCharge()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Host.Click(handler.bottomUI!.Path + "/" + MainScreenLayout.IdeasButtonName);
        game.Network.IsReachable = false;
        var expected = handler.GetAnswers(3);

        game.Host.Click(handler.stickyBoards[3].Path);

        // Several of the thinking screen's once-a-second checks pass while the built-in answer is thought about.
        game.Host.RunFor(3.5);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ScreensGame.Visible(game.Ui.InterConnectivityPanel));
        Assert.False(ScreensGame.Visible(game.Ui.mainScreen));

        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Ui.responseScreen), 5), "the answer screen never opened offline");
        Assert.True(game.Host.RunUntil(() => game.Spoken.Contains(expected), 5), "the built-in answer was not spoken offline");
        Assert.Equal(expected, game.Answer.responseText!.text);
        Assert.Equal(AnimationType.Talking, game.Chat.CurrentAnimation);
        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Answer.homeButton), 60), "the answer never finished");
        Assert.True(ScreensGame.Visible(game.Answer.micButton));
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.Equal(EnergyManager.instance!.maxEnergy - Constant.qacost, EnergyManager.instance.currentEnergy);
        Assert.False(ScreensGame.Visible(game.Ui.InterConnectivityPanel));
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, MainScreenhandler.PremadeDesignEvent));
    }

    [Theory]
    [InlineData("the chat button's phone")]
    [InlineData("a dance")]
    [InlineData("any holder of the lock")]
    public void NoteTappedWhileTheInterfaceIsLockedDoesNothing(string by)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Host.Click(handler.bottomUI!.Path + "/" + MainScreenLayout.IdeasButtonName);
        switch (by)
        {
            case "the chat button's phone":
                game.Host.Click(handler.bottomUI.Path + "/" + MainScreenLayout.KeyboardButtonName);
                break;
            case "a dance":
                // The notes stand where the dance button does; the player opens them again mid-dance.
                PlayerPrefs.SetInt(UIManager.DanceCountKey, 2);
                handler.CloseStickyScreen();
                game.Host.Click(handler.danceBtn!.Path + "/Button");
                handler.RandomBtnListner();
                break;
            default:
                game.Ui.AllButtonIntrectableFalse();
                break;
        }

        Assert.True(game.Ui.IsLocked, by);
        var energy = EnergyManager.instance!.currentEnergy;
        // The ads manager reports its own start-up meanwhile; that is not the notes' doing.
        var events = game.Events.OfRoute(AnalyticsRoute.Design).Count(r => !AdsEvents.IsAds(r));

        game.Host.Click(handler.stickyBoards[1].Path);
        handler.StickNotesSendRequest(2);
        game.Host.RunFor(0.5);

        Assert.Equal(energy, EnergyManager.instance.currentEnergy);
        Assert.Equal(events, game.Events.OfRoute(AnalyticsRoute.Design).Count(r => !AdsEvents.IsAds(r)));
        Assert.False(ScreensGame.Visible(game.Ui.thinkingScreen), by);
        Assert.False(handler.stickyBoards[1].GetComponent<Button>()!.Interactable, by);

        // Once the lock is let go the notes answer again.
        game.Ui.AllButtonIntrectableTrue();
        game.Ui.DisableChatScreen();
        game.Ui.MainScreenEnable();
        game.Host.Click(handler.stickyBoards[1].Path);
        Assert.True(ScreensGame.Visible(game.Ui.thinkingScreen), by);
        Assert.Equal(energy - Constant.qacost, EnergyManager.instance.currentEnergy);
    }

    [Fact]
    public void AnswerLookupFollowsTheTopicAndOwnsUpToAMissingOne()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        for (var i = 0; i < Constant.Question.Count; i++)
        {
            var topic = Constant.Question.IndexOf(Constant.Question[i]);
            Assert.Equal(Constant.answers[topic], handler.GetAnswers(i));
        }

        Assert.Equal(MainScreenhandler.NoAnswer, handler.GetAnswers(-1));
        Assert.Equal(MainScreenhandler.NoAnswer, handler.GetAnswers(Constant.Question.Count));

        // The rules topic loses its answer: its questions say so, the others keep theirs; an empty answer stays empty.
        Constant.answers = [.. Constant.answers.Take(5)];
        Constant.answers[1] = string.Empty;
        Assert.Equal(MainScreenhandler.NoAnswer, handler.GetAnswers(5));
        Assert.Equal(string.Empty, handler.GetAnswers(7));
        Assert.Equal(Constant.answers[0], handler.GetAnswers(16));
    }

    private static MainScreenhandler OpenMain(ScreensGame game)
    {
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.Step();
        return game.Ui.mainScreenhandler!;
    }

    private static string SendPath(MainScreenhandler handler) =>
        handler.bottomUI!.Path + "/AskRow/" + MainScreenLayout.SendButtonName;

    private static void SetEnergy(ScreensGame game, float energy)
    {
        PlayerPrefs.SetFloat(EnergyManager.CurrentEnergyKey, energy);
        var keeper = EnergyManager.instance!;
        keeper.RestoreEnergy(energy - keeper.currentEnergy);
        game.Host.RunFor(0.1);
        Assert.Equal(energy, keeper.currentEnergy);
    }
}
