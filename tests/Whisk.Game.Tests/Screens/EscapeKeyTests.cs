using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Screens;

/// <summary>Escape closes what is open on top, one thing per press, and never sends a question.</summary>
public sealed class EscapeKeyTests
{
    private const string MainField = "Canvas/MainScreen/BottomBar/AskRow/QuestionField";
    private const string Ideas = "Canvas/MainScreen/BottomBar/IdeasButton";

    public static TheoryData<string> OnTop => new()
    {
        "food", "gift", "ideas", "server error", "not responding", "no video", "no internet", "out of energy",
    };

    [Theory]
    [MemberData(nameof(OnTop))]
    public void EscapeClosesWhatIsOpenOnTopAndNothingElse(string what)
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        var panel = Open(game, handler, what);
        Assert.True(ScreensGame.Visible(panel), what);
        var screens = game.VisibleScreens().Where(s => s != panel.Name).ToArray();
        var energy = EnergyManager.instance!.currentEnergy;

        game.Host.PressKey(Key.Escape);

        Assert.False(ScreensGame.Visible(panel), what);

        // Closing the out-of-energy screen hands over to the gift-box offer, as every way of closing it does.
        Assert.Equal(what == "out of energy" ? ["GiftScreen", .. screens] : screens, game.VisibleScreens());
        Assert.True(ScreensGame.Visible(handler.bottomUI) && ScreensGame.Visible(handler.normalScreen), what);
        Assert.Equal(energy, EnergyManager.instance.currentEnergy);
        Assert.Equal(0, game.Sent(AnalyticsRoute.Design, "SendingApiRequest"));
    }

    [Fact]
    public void EachEscapeClosesTheTopmostAndAFocusedFieldComesFirst()
    {
        using var game = ScreensGame.Start();
        var handler = OpenMain(game);
        game.Host.Click(Ideas);
        game.Host.Type(MainField, "Why?");
        game.Ui.EnableErrorPanel();

        // The field still has the keyboard under the popup: the first Escape is the field's.
        game.Host.PressKey(Key.Escape);
        Assert.False(SampleSpeechToText.instance!.inputText!.IsFocused);
        Assert.True(ScreensGame.Visible(game.Ui.notRespondingPanel));

        game.Host.PressKey(Key.Escape);
        Assert.False(ScreensGame.Visible(game.Ui.notRespondingPanel));
        Assert.True(ScreensGame.Visible(handler.stickyScreen));

        game.Host.PressKey(Key.Escape);
        Assert.False(ScreensGame.Visible(handler.stickyScreen));

        // Nothing left on top: the main screen stays, the typed question stays unsent.
        game.Host.PressKey(Key.Escape);
        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.Equal("Why?", SampleSpeechToText.instance.inputText.Text);
        Assert.Equal(0, game.Sent(AnalyticsRoute.Design, MainScreenhandler.TypingDesignEvent));
    }

    [Fact]
    public void AfterTheAnswerIsSpokenEscapeGoesHomeLikeTheHomeButton()
    {
        using var game = ScreensGame.Start();
        OpenMain(game);
        game.Host.Type(MainField, "hello Mira");
        game.Host.PressKey(Key.Return);
        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Ui.responseScreen), 15), "the answer screen never opened");

        // While she is still talking there is no way home yet, and Escape does nothing.
        Assert.False(ScreensGame.Visible(game.Answer.homeButton));
        game.Host.PressKey(Key.Escape);
        Assert.True(ScreensGame.Visible(game.Ui.responseScreen));

        Assert.True(game.Host.RunUntil(() => ScreensGame.Visible(game.Answer.homeButton), 30), "the home button never came");
        game.Host.PressKey(Key.Escape);
        game.Host.RunFor(0.1);

        Assert.True(ScreensGame.Visible(game.Ui.mainScreen));
        Assert.False(ScreensGame.Visible(game.Ui.responseScreen));
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, ResponseHandler.HomeEvent));
        Assert.Equal(ResponseHandler.Completed, PlayerPrefs.GetString(ResponseHandler.DailyRewardKey, string.Empty));
        Assert.Equal(string.Empty, SampleSpeechToText.instance!.inputText!.Text);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, "SendingApiRequest"));
    }

    [Fact]
    public void TheStartUpNoInternetPopupIsRetriedNotDismissed()
    {
        using var game = MainFlowGame.Create(online: false);
        game.Host.RunFor(1);
        Assert.True(MainFlowGame.Visible(game.Ui.newInternetPopup));

        // Put away offline, there would be nothing under it to play: Escape does what its Retry does.
        game.Host.PressKey(Key.Escape);
        game.Host.RunFor(5);
        Assert.True(MainFlowGame.Visible(game.Ui.newInternetPopup));
        Assert.False(MainFlowGame.Visible(game.Ui.entrenceScreen));

        game.Network.IsReachable = true;
        game.Host.PressKey(Key.Escape);
        Assert.False(MainFlowGame.Visible(game.Ui.newInternetPopup));
        game.Host.RunFor(5);
        Assert.True(MainFlowGame.Visible(game.Ui.entrenceScreen));
    }

    private static SceneObject Open(ScreensGame game, MainScreenhandler handler, string what)
    {
        var ui = game.Ui;
        switch (what)
        {
            case "food":
                game.Host.Click(handler.foodBtn!.Path + "/Button");
                return handler.eatableScreen!;
            case "gift":
                game.Host.Click(handler.giftBtn!.Path + "/Button");
                return handler.giftScreen!;
            case "ideas":
                game.Host.Click(Ideas);
                return handler.stickyScreen!;
            case "server error":
                ui.serverError!.SetActive(true);
                return ui.serverError;
            case "not responding":
                ui.EnableErrorPanel();
                return ui.notRespondingPanel!;
            case "no video":
                ui.AdsNotScreenEnable();
                return ui.AdsNotAvailable!;
            case "no internet":
                // Still offline: its Retry would keep it up, Escape puts it away.
                game.Network.IsReachable = false;
                game.Host.Type(MainField, "Are you there?");
                game.Host.PressKey(Key.Return);
                return ui.InterConnectivityPanel!;
            case "out of energy":
                PlayerPrefs.SetFloat(EnergyManager.CurrentEnergyKey, 0.5f);
                EnergyManager.instance!.RestoreEnergy(0.5f - EnergyManager.instance.currentEnergy);
                game.Host.Type(MainField, "One more?");
                game.Host.PressKey(Key.Return);
                return ui.outOfEnergyScreen!;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    private static MainScreenhandler OpenMain(ScreensGame game)
    {
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.Step();
        return game.Ui.mainScreenhandler!;
    }
}
