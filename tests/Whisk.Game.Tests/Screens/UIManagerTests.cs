/*
 * Starts a real game through ScreensGame and drives its UIManager, checking which panels are
 * visible, which analytics events were sent and what PlayerPrefs holds. One table-driven test
 * covers the show and hide pairs that behave alike, and the remaining tests cover what is
 * particular to single screens, such as event counts, saved flags and popup buttons. A test starts
 * its own game and disposes it at the end. Where a change needs frames to take effect, the test
 * runs the host for a short time before it looks at the panel.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Screens;

public sealed class UIManagerTests
{
    /// <summary>
    /// A row holds how to show a panel, how to hide it and how to find it. The panel is a function
    /// rather than an object because the UIManager exists only once a test has started its game.
    /// The keys double as the test cases, so adding a row here is enough to have a new panel
    /// tested.
    /// </summary>
    private static readonly Dictionary<string, (Action<UIManager> Show, Action<UIManager> Hide, Func<UIManager, SceneObject?> Panel)> Table = new()
    {
        ["entrance"] = (u => u.EnterenceScreenEnable(), u => u.EnterenceScreenDisable(), u => u.entrenceScreen),
        ["main"] = (u => u.MainScreenEnable(), u => u.MainScreenDisbale(), u => u.mainScreen),
        ["chat"] = (u => u.EnableChatScreen(), u => u.DisableChatScreen(), u => u.chatScreen),
        ["thinking"] = (u => u.thinkingScreenEnable(), u => u.thinkingScreenDisbale(), u => u.thinkingScreen),
        ["answer"] = (u => u.responseScreenEnable(), u => u.responseScreenDisable(), u => u.responseScreen),
        ["out of energy"] = (u => u.OutOfEnergyScreenEnable(), u => u.OutOfEnergyScreenDiable(), u => u.outOfEnergyScreen),
        ["add energy"] = (u => u.AddEnergyScreenEnable(), u => u.AddEnergyScreenDisbale(), u => u.AddEnergyScreen),
        ["gift offer"] = (u => u.EnableGiftScreen(), u => u.DisableGiftScreen(), u => u.GiftScreen),
        ["no ads"] = (u => u.AdsNotScreenEnable(), u => u.AdsNotScreenDisbale(), u => u.AdsNotAvailable),
        ["start-up offline"] = (u => u.EnableNewInterConnectivityPopup(), u => u.DisbaleNewinterConnectivityPopup(), u => u.newInternetPopup),
        ["request offline"] = (u => u.EnableInterConnectivityPopup(), u => u.DisbalenterConnectivityPopup(), u => u.InterConnectivityPanel),
        ["not responding"] = (u => u.EnableErrorPanel(), u => u.DisableErrorPanel(), u => u.notRespondingPanel),
    };

    /// <summary>
    /// Only the names are handed to the test runner, since plain strings can be listed as separate
    /// cases and delegates cannot. The test looks its row up again by name.
    /// </summary>
    public static TheoryData<string> Panels => [.. Table.Keys];

    [Theory]
    [MemberData(nameof(Panels))]
    public void EachShowAndHideChangesItsPanelOnlyAndRepeatingIsHarmless(string name)
    {
        // Not a first launch: the first showing of the main screen would float its coin grant up as well.
        var prefs = PreferenceStore.OpenInMemory();
        prefs.SetInt(MainScreenhandler.FirstLaunchKey, 1);
        using var game = ScreensGame.Start(prefs);
        var (show, hide, panel) = Table[name];
        var target = panel(game.Ui);
        Assert.NotNull(target);
        Assert.False(ScreensGame.Visible(target));
        // Taken before the panel is shown, so screens that are open from the start are allowed for
        // and the later comparison sees just the difference.
        var others = game.VisibleScreens();

        show(game.Ui);
        // The second call finds the panel already open, and must neither close it nor open
        // anything else.
        show(game.Ui);
        game.Host.RunFor(0.1);
        Assert.True(ScreensGame.Visible(target));
        // The expected list is the earlier one plus the target's name once. Both sides are sorted,
        // so the order in which screens are listed does not matter, but another panel opening or
        // closing would fail the test.
        Assert.Equal(others.Append(target!.Name).Order(), game.VisibleScreens().Order());

        // After hiding, the test looks at the target and at the recorded exceptions, not at the
        // other screens.
        hide(game.Ui);
        hide(game.Ui);
        game.Host.RunFor(0.1);
        Assert.False(ScreensGame.Visible(target));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void HomeScreenAppearsIsReportedOnlyWhenTheMainScreenReallyAppearsAndBeforeItWakes()
    {
        using var game = ScreensGame.Start();
        var seenOnWake = new List<int>();
        // The probe notes how many events had been sent at the moment the screen woke. A 1 means
        // the event went out before the screen was activated; sending it afterwards would record
        // 0.
        game.Ui.mainScreen!.AddComponent<WakeProbe>().Woke = () => seenOnWake.Add(game.Sent(AnalyticsRoute.Design, UIManager.HomeScreenAppearsEvent));

        game.Ui.MainScreenEnable();
        // The screen is already up, so this call must not count as an appearance: the totals below
        // stay at 1 and the probe does not fire again.
        game.Ui.MainScreenEnable();
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, UIManager.HomeScreenAppearsEvent));
        Assert.Equal(1, game.Sent(AnalyticsRoute.App, UIManager.HomeScreenAppearsEvent));
        Assert.Equal([1], seenOnWake);

        game.Ui.MainScreenDisbale();
        game.Ui.MainScreenDisbale();
        // A real reappearance after hiding. The count goes from 1 to 2, and the probe adds a 2
        // because the second event also precedes the waking.
        game.Ui.MainScreenEnable();
        Assert.Equal(2, game.Sent(AnalyticsRoute.Design, UIManager.HomeScreenAppearsEvent));
        Assert.Equal([1, 2], seenOnWake);
    }

    [Fact]
    public void CloseAllOpenPanelsClearsTheConversationScreensAndLeavesChatPopupsAndCareScreensOpen()
    {
        using var game = ScreensGame.Start();
        var ui = game.Ui;
        // Four screens that must close and four that must stay are all opened first, so the
        // assertions below cannot pass merely because a panel was never shown.
        ui.EnterenceScreenEnable();
        ui.MainScreenEnable();
        ui.thinkingScreenEnable();
        ui.responseScreenEnable();
        ui.EnableChatScreen();
        ui.OutOfEnergyScreenEnable();
        ui.EnableInterConnectivityPopup();
        ui.serverError!.SetActive(true);

        ui.CloseAllOpenPanels();
        // Repeated with the conversation screens already closed, to show that a second call does
        // not toggle anything.
        ui.CloseAllOpenPanels();

        Assert.All([ui.entrenceScreen, ui.mainScreen, ui.thinkingScreen, ui.responseScreen], p => Assert.False(ScreensGame.Visible(p)));
        Assert.All([ui.chatScreen, ui.outOfEnergyScreen, ui.InterConnectivityPanel, ui.serverError], p => Assert.True(ScreensGame.Visible(p)));
    }

    [Fact]
    public void GiftOfferRemembersThatItIsPendingAcrossLaunches()
    {
        using var game = ScreensGame.Start();

        game.Ui.EnableGiftScreen();
        // The fallback of -1 tells a missing key from a stored 0, which matters below, where 0
        // must really have been written.
        Assert.Equal(1, PlayerPrefs.GetInt(UIManager.GiftKey, -1));

        game.Ui.DisableGiftScreen();
        Assert.Equal(0, PlayerPrefs.GetInt(UIManager.GiftKey, -1));

        // Closing an offer that was never shown still records that none is pending.
        PlayerPrefs.SetInt(UIManager.GiftKey, 1);
        game.Ui.DisableGiftScreen();
        Assert.Equal(0, PlayerPrefs.GetInt(UIManager.GiftKey, -1));
    }

    [Fact]
    public void EnergyScreensReportEveryOpeningAndTheOutOfEnergyScreenMakesTheCompanionTired()
    {
        using var game = ScreensGame.Start();

        game.Ui.AddEnergyScreenEnable();
        // Unlike the home screen event, these events count calls rather than appearances: opening
        // a screen that is already open is reported again, so two calls give 2.
        game.Ui.AddEnergyScreenEnable();
        game.Ui.OutOfEnergyScreenEnable();
        game.Ui.OutOfEnergyScreenEnable();

        Assert.Equal(2, game.Sent(AnalyticsRoute.Design, UIManager.AddEnergyScreenEvent));
        Assert.Equal(2, game.Sent(AnalyticsRoute.Design, UIManager.OutOfEnergyScreenEvent));
        // Opening the out-of-energy screen also reveals its tap button and switches the
        // companion's animation in the chat.
        Assert.True(ScreensGame.Visible(game.Ui.outofEnergyScript!.tapButton));
        Assert.Equal(AnimationType.lowEnergy, game.Chat.CurrentAnimation);
    }

    /// <summary>
    /// Online, the tap on the popup's button closes it; offline, the popup is still showing
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RequestPopupRetryFollowsTheNetwork(bool online, bool popupShown)
    {
        using var game = ScreensGame.Start();
        game.Ui.EnableInterConnectivityPopup();
        // Set after the popup has opened, so the outcome depends on the network's state at the tap
        // and not on its state when the popup came up.
        game.Network.IsReachable = online;

        game.Host.Click(game.Ui.InterConnectivityPanel!.Path + "/" + "Card/Button");
        game.Host.RunFor(0.1);

        Assert.Equal(popupShown, ScreensGame.Visible(game.Ui.InterConnectivityPanel));
    }

    [Fact]
    public void StartupCheckShowsItsOwnPopupOnlyWhenOffline()
    {
        using var game = ScreensGame.Start();

        Assert.True(game.Ui.CheckEnternet());
        Assert.False(ScreensGame.Visible(game.Ui.newInternetPopup));

        game.Network.IsReachable = false;
        // The check both returns the answer and opens the popup as a side effect. The popup used
        // for failed requests must stay closed, as the two are separate panels.
        Assert.False(game.Ui.CheckEnternet());
        Assert.True(ScreensGame.Visible(game.Ui.newInternetPopup));
        Assert.False(ScreensGame.Visible(game.Ui.InterConnectivityPanel));
    }

    [Fact]
    public void ServerErrorPopupClosesWithItsButton()
    {
        using var game = ScreensGame.Start();
        game.Ui.serverError!.SetActive(true);
        game.Host.RunFor(1.2);

        game.Host.Click(game.Ui.serverError.Path + "/Card/Button");
        game.Host.RunFor(0.1);

        Assert.False(ScreensGame.Visible(game.Ui.serverError));
    }

    /// <summary>Reports the moment its object wakes.</summary>
    private sealed class WakeProbe : Component
    {
        public Action? Woke { get; set; }

        /// <summary>
        /// Woke is assigned after AddComponent returns, so a wake-up during the adding itself would
        /// find it null and go unrecorded.
        /// </summary>
        protected override void OnEnable() => Woke?.Invoke();
    }
}
