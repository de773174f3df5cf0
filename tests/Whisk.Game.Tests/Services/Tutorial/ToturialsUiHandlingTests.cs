/*
 * Plays the first-run tour in the main scene and checks what each way through it leaves behind:
 * the card on show, whether Mira can be touched, and the completion value in PlayerPrefs.
 * OnMainScreen builds the game and passes the entrance; the tests then let the first-step delay
 * run out, use Next or another control, and read the result through Shown and ShownCards.
 * Finishing stores the completion value, closing early stores nothing but keeps the tour away for
 * the launch, and hiding the main screen only pauses it. The interaction manager, Bots and
 * PlayerPrefs are reached through statics, so each test creates its game before using them.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Services.Tutorial;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Tutorial;

/// <summary>The first-run tour over the main screen, played with taps and keys in the real main scene.</summary>
public sealed class ToturialsUiHandlingTests
{
    private const string Overlay = "Canvas/MainScreen/Tutorial/Overlay";
    private const string Next = Overlay + "/Controls/NextButton";
    private const string Skip = Overlay + "/Controls/SkipButton";
    private const string Mic = "Canvas/MainScreen/BottomBar/MicButton/Button";
    private const string Chat = "Canvas/MainScreen/BottomBar/KeyboardButton";

    [Fact]
    public void AFreshPlayerSeesOneStepAtATimeAndTheSeventhNextCompletesItForGood()
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        // Reads the overlay 0.1 s before the delay ends and again 0.1 s after it, which pins the
        // opening from both sides.
        game.Host.RunFor(ToturialsUiHandling.FirstStepDelay - 0.1);
        Assert.False(Shown(game, Overlay));

        game.Host.RunFor(0.2);
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, ToturialsUiHandling.StartEvent));
        // Step 0 is already up on the first pass, and the click at the end of each pass moves on.
        // The last pass clicks Done, so steps 0 to 6 take seven clicks and the seventh completes
        // the tour.
        for (var step = 0; step <= ToturialsUiHandling.LastInOrder; step++)
        {
            Assert.Equal([step], ShownCards(tour));
            Assert.Equal(TutorialLayout.Texts[step].Title, Title(tour, step));
            // A step may have no ring, in which case there is no target to check.
            if (tour.toturialsScreen[step] is { } ring)
            {
                Assert.True(ring.ActiveSelf);
                // A target rectangle with a width and a height shows that the ring found something
                // laid out on the screen, not just that it is switched on.
                Assert.True(ring.GetComponent<TutorialHighlight>()!.TargetRect() is { Width: > 0f, Height: > 0f }, $"step {step} points at nothing");
            }

            Assert.Equal(step == ToturialsUiHandling.LastInOrder ? "Done" : "Next", tour.btnCaption!.Content);
            // While a card is up the touch zones stay off and nothing counts as completed, the
            // last card included, until its button is pressed.
            Assert.False(Touch.ZonesOn);
            Assert.False(ToturialsUiHandling.IsCompleted);
            game.Host.Click(Next);
        }

        Assert.False(Shown(game, Overlay));
        Assert.Equal(ToturialsUiHandling.CompletedValue, PlayerPrefs.GetString(ToturialsUiHandling.TutorialKey));
        Assert.True(Touch.ZonesOn);
        Assert.Contains(Log.Tail(), l => l.Message == ToturialsUiHandling.CompletedLog);

        // Pressed again by a binding, it does nothing more; and the main screen coming back does not bring it back.
        tour.NextSteps();
        // Opening the tour leaves the index at 1 and the seven presses bring it to 8; the extra
        // call must not raise it to 9.
        Assert.Equal(8, tour.i);
        game.Ui.MainScreenDisbale();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(2);
        Assert.False(Shown(game, Overlay));
        // The count is still one, so neither the extra call nor the returning main screen started
        // the tour a second time.
        Assert.Equal(1, game.Sent(AnalyticsRoute.Design, ToturialsUiHandling.StartEvent));
    }

    [Fact]
    public void AReturningPlayerWithTheTourDoneGetsNoOverlayAndCanTouchMiraAtOnce()
    {
        using var game = OnMainScreen(p => p.SetString(ToturialsUiHandling.TutorialKey, ToturialsUiHandling.CompletedValue));
        // Read after a single frame, before the first-step delay could pass: with the tour done,
        // the zones do not wait for it.
        Assert.True(Touch.ZonesOn);

        game.Host.RunFor(3);
        Assert.False(Shown(game, Overlay));
        Assert.Equal(0, game.Sent(AnalyticsRoute.Design, ToturialsUiHandling.StartEvent));
    }

    [Theory]
    [InlineData("another value")]
    [InlineData("Completed")]
    public void OnlyTheExactWordCountsAsDone(string stored)
    {
        // The stored text has to match CompletedValue exactly; with either of these strings the
        // overlay still opens and the touch zones stay off.
        using var game = OnMainScreen(p => p.SetString(ToturialsUiHandling.TutorialKey, stored));
        game.Host.RunFor(1.1);
        Assert.True(Shown(game, Overlay));
        Assert.False(Touch.ZonesOn);
    }

    [Theory]
    [InlineData("holding the mic")]
    [InlineData("the chat button")]
    [InlineData("Skip for now")]
    [InlineData("Escape")]
    public void ClosedEarlyTheTourLetsMiraBeTouchedAndStaysAwayForTheLaunch(string way)
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        game.Host.RunFor(1.1);
        game.Host.Click(Next);
        game.Host.Click(Next);
        // Two presses take the tour off step 0, so that the index of 0 checked after closing shows
        // a reset.
        Assert.Equal([2], ShownCards(tour));

        switch (way)
        {
            case "holding the mic":
                // The pointer goes down and is not released, so the press alone has to close the
                // tour.
                game.Host.PointerDown(Mic);
                break;
            case "the chat button":
                game.Host.Click(Chat);
                break;
            case "Skip for now":
                game.Host.Click(Skip);
                break;
            default:
                game.Host.PressKey(Key.Escape);
                break;
        }

        game.Host.Step();

        Assert.False(Shown(game, Overlay), way);
        Assert.True(Touch.ZonesOn, way);
        // With no key stored, closing early does not count as completion, and a later launch can
        // offer the tour again.
        Assert.False(PlayerPrefs.HasKey(ToturialsUiHandling.TutorialKey), way);
        Assert.Equal(0, tour.i);

        // Put away for this launch: the main screen comes back after every answer, and the tour does not.
        game.Ui.DisableChatScreen();
        game.Ui.MainScreenDisbale();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(1.1);
        Assert.False(Shown(game, Overlay), way);
        Assert.True(Touch.ZonesOn, way);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AToursLeftForAQuestionPicksUpWhereItWasWhenTheMainScreenIsBack()
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        game.Host.RunFor(1.1);
        game.Host.Click(Next);
        game.Host.Click(Next);

        // The main screen goes away while the tour is still open, with no skip or Escape. Step 2
        // has to come back, neither step 0 nor step 3, so showing the screen again must not
        // advance the index.
        game.Ui.MainScreenDisbale();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(1.1);

        Assert.True(Shown(game, Overlay));
        Assert.Equal([2], ShownCards(tour));
    }

    [Fact]
    public void MirasOpenerIsHeardAndTheOverlayComesBackWithItsNextButtonOn()
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        // A fixed seed makes the tour's random draws the same on each run; the opener itself is
        // read from the conversation, so the test does not depend on which one comes up.
        tour.dice = new Random(3);
        game.Host.RunFor(1.1);
        // Six presses from step 0 reach Card6, which carries the ask button.
        for (var press = 0; press < ToturialsUiHandling.LastInOrder; press++)
        {
            game.Host.Click(Next);
        }

        game.Host.Click(Overlay + "/Card6/AskButton");
        var opener = Bots.instance!.ConversationsA[0];
        Assert.Contains(opener, Constant.StartingMessage);
        // While the opener is being said, Next is locked, the panel is fully transparent and no
        // card shows; the waiting note is what remains for the player to see.
        Assert.False(tour.btn!.Interactable);
        Assert.Equal(0f, tour.panelImage!.Color.A);
        Assert.Empty(ShownCards(tour));
        Assert.True(tour.waitingNote!.ActiveInHierarchy);
        Assert.True(game.Host.RunUntil(() => Bots.instance.Player.Spoken.Any(s => s.Text == opener), 3), "the opener was silenced");

        // The time spent waiting for the voice has already used up part of the opener's wait, so a
        // full OpenerSeconds more is sure to pass its end.
        game.Host.RunFor(ToturialsUiHandling.OpenerSeconds);
        Assert.Equal([ToturialsUiHandling.OpenerStep], ShownCards(tour));
        Assert.True(tour.btn.Interactable);
        Assert.Equal(tour.newcolor, tour.panelImage.Color);
        Assert.False(tour.waitingNote.ActiveSelf);
        Assert.True(tour.alreadyAsk);

        // "Type instead" calls up the question step again, after its see-through moment, with its way on.
        game.Host.Click(Overlay + "/Card7/TypeButton");
        Assert.False(tour.btn.Interactable);
        // The extra 0.05 s lets the frame that ends the wait run before the card is read.
        game.Host.RunFor(ToturialsUiHandling.QuestionSeconds + 0.05);
        Assert.Equal([ToturialsUiHandling.QuestionStep], ShownCards(tour));
        Assert.True(tour.btn.Interactable);
        Assert.Equal(tour.newcolor, tour.panelImage.Color);

        game.Host.Click(Next);
        Assert.True(ToturialsUiHandling.IsCompleted);
        Assert.False(Shown(game, Overlay));
    }

    [Fact]
    public void TheOpenerIsAskedAgainOnlyWhileItsWaitRuns()
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        var spoken = Bots.instance!.Player;
        game.Host.RunFor(1.1);

        // The second call comes one second into the wait of the first and is honoured, giving two
        // spoken openers. The third comes after the wait has run out and is ignored, so the count
        // stays at two.
        tour.StartingQuestion();
        game.Host.RunFor(1);
        tour.StartingQuestion();
        Assert.True(game.Host.RunUntil(() => spoken.Spoken.Count(s => Constant.StartingMessage.Contains(s.Text)) == 2, 3));

        game.Host.RunFor(ToturialsUiHandling.OpenerSeconds);
        tour.StartingQuestion();
        game.Host.RunFor(3);
        Assert.Equal(2, spoken.Spoken.Count(s => Constant.StartingMessage.Contains(s.Text)));
        // The ignored call must not lock Next either, since no wait would follow to unlock it.
        Assert.True(tour.btn!.Interactable);
    }

    [Fact]
    public void ATourLeftHalfWayShowsTheSameStepWhenTheMainScreenComesBack()
    {
        using var game = OnMainScreen();
        var tour = game.Ui.toturialsUiHandling!;
        game.Host.RunFor(1.1);
        for (var press = 0; press < ToturialsUiHandling.LastInOrder; press++)
        {
            game.Host.Click(Next);
        }

        // A question typed under the tour takes the main screen away; home again, the last step is still the one.
        game.Ui.MainScreenDisbale();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(1.1);
        Assert.Equal([ToturialsUiHandling.LastInOrder], ShownCards(tour));

        // One press completes the tour from here, so going away and coming back neither lost a
        // step nor added one.
        game.Host.Click(Next);
        Assert.True(ToturialsUiHandling.IsCompleted);
    }

    [Fact]
    public void ACompletedTourSurvivesAKillAndOneCutShortRunsAgain()
    {
        var folder = Directory.CreateTempSubdirectory("whisk-tour-");
        var file = Path.Combine(folder.FullName, "prefs.db");
        var stores = new List<PreferenceStore>();
        // Opens a new store on the same file for each launch without closing the earlier ones, and
        // keeps them all in the list so that the finally block can dispose them.
        PreferenceStore Launch()
        {
            stores.Add(PreferenceStore.Open(file));
            return stores[^1];
        }

        try
        {
            // Cut short: the game goes away at step 3 without a word to the save, its file left open as a kill leaves it.
            using (var first = OnMainScreen(store: Launch()))
            {
                first.Host.RunFor(1.1);
                first.Host.Click(Next);
                first.Host.Click(Next);
                first.Host.Click(Next);
            }

            using (var second = OnMainScreen(store: Launch()))
            {
                second.Host.RunFor(1.1);
                // Progress through the steps is not kept between launches: the first game stopped
                // at step 3, yet the second opens on step 0.
                Assert.Equal([0], ShownCards(second.Ui.toturialsUiHandling!));
                // The bound is inclusive: six presses reach the last card and the seventh
                // completes the tour, which is what the third launch relies on.
                for (var press = 0; press <= ToturialsUiHandling.LastInOrder; press++)
                {
                    second.Host.Click(Next);
                }
            }

            using var third = OnMainScreen(store: Launch());
            third.Host.RunFor(3);
            Assert.False(Shown(third, Overlay));
            Assert.True(Touch.ZonesOn);
        }
        finally
        {
            // The order matters: PlayerPrefs lets go of the last store before the stores are
            // disposed, and the files are closed before the folder is deleted, since an open file
            // can block the deletion.
            PlayerPrefs.Use(null);
            stores.ForEach(s => s.Dispose());
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Looked up on each use and not cached, because a test may run several games one after
    /// another, each with its own manager.
    /// </summary>
    private static WhiskInteractionManager Touch => WhiskInteractionManager.Instance!;

    private static MainFlowGame OnMainScreen(Action<PreferenceStore>? prefs = null, PreferenceStore? store = null)
    {
        // A recognizer, so the mic can be held; it hears nothing.
        var game = MainFlowGame.Create(prefs: prefs, store: store, before: ui => ui.Engine.Services.Set<ISpeechRecognizer>(new ScriptedSpeechRecognizer()));
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        // The main screen has been on for one frame when a test takes over, so waits around
        // FirstStepDelay need a margin wider than a frame.
        game.Host.Step();
        return game;
    }

    private static bool Shown(MainFlowGame game, string path) => game.Host.Get(path).ActiveInHierarchy;

    /// <summary>
    /// Returns every visible step, so comparing with a single-item list also catches two cards at
    /// once. Steps without a card are skipped, and a hidden overlay gives an empty list because the
    /// whole hierarchy counts.
    /// </summary>
    private static List<int> ShownCards(ToturialsUiHandling tour) =>
        [.. Enumerable.Range(0, ToturialsUiHandling.StepCount).Where(s => tour.textScreens[s] is { ActiveInHierarchy: true })];

    /// <summary>
    /// Needs a step that has a card with a Title child; otherwise it throws, which fails the test.
    /// </summary>
    private static string Title(ToturialsUiHandling tour, int step) => tour.textScreens[step]!.Find("Title")!.GetComponent<Text>()!.Content;
}
