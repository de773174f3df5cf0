/*
 * Drives the main scene headlessly to check two parts of the tutorial: Mira's spoken introduction,
 * reached from the entrance's hello button, and the PanelSelection carousel on the tour's Card4.
 * Each test builds its own game and moves time on by RunFor or Step before it reads what the scene
 * shows. The carousel tests first leave the entrance, enable the main screen and wait for the tour
 * to open. One then reaches the card by taps on Next, the other by setting the tour's step index
 * and calling NextSteps.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Services.Tutorial;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Tutorial;

/// <summary>Mira's introduction from the entrance, and the carousel of her shows in the tour.</summary>
public sealed class ToturialsTests
{
    private const string Introduction = "Canvas/" + MainSceneWiring.IntroductionName;
    private const string Carousel = "Canvas/MainScreen/Tutorial/Overlay/Card4/" + TutorialLayout.CarouselName;

    [Fact]
    public void SayHelloLetsMiraIntroduceHerselfAloudThenHandsBackToTheEntrance()
    {
        using var game = MainFlowGame.Create();
        game.Host.RunFor(5);
        Assert.True(MainFlowGame.Visible(game.Ui.entrenceScreen));

        game.Host.Click("Canvas/EntranceScreen/" + MainSceneWiring.HelloButtonName);
        var words = game.Host.Get(Introduction + "/Bubble/Text").GetComponent<Text>()!;
        Assert.False(MainFlowGame.Visible(game.Ui.entrenceScreen));
        Assert.True(game.Host.Get(Introduction).ActiveInHierarchy);

        // Stops 0.1 s short of the delay, then lands 0.1 s past it, so a greeting that comes too
        // early fails as well as one that comes too late.
        game.Host.RunFor(Toturials.GreetingDelay - 0.1);
        Assert.Equal(string.Empty, words.Content);
        game.Host.RunFor(0.2);
        Assert.Equal(Toturials.Greeting, words.Content);
        Assert.True(game.Host.RunUntil(() => Bots.instance!.Player.Spoken.Any(s => s.Text == Toturials.Greeting), 2), "the greeting was silenced");

        // Brackets the hand-over from here: the introduction is still up after HandOverSeconds -
        // 0.5 and gone one second later.
        game.Host.RunFor(Toturials.HandOverSeconds - 0.5);
        Assert.True(game.Host.Get(Introduction).ActiveInHierarchy);
        game.Host.RunFor(1);
        Assert.False(game.Host.Get(Introduction).ActiveInHierarchy);
        Assert.True(MainFlowGame.Visible(game.Ui.entrenceScreen));
    }

    [Fact]
    public void EscapeHandsOverAtOnce()
    {
        using var game = MainFlowGame.Create();
        game.Host.RunFor(5);
        game.Host.Click("Canvas/EntranceScreen/" + MainSceneWiring.HelloButtonName);
        game.Host.Step();

        game.Host.PressKey(Key.Escape);
        game.Host.Step();

        Assert.False(game.Host.Get(Introduction).ActiveInHierarchy);
        Assert.True(MainFlowGame.Visible(game.Ui.entrenceScreen));
        // Six more seconds give a timer left over from the introduction the chance to fire; the
        // entrance must still be showing afterwards.
        game.Host.RunFor(6);
        Assert.True(MainFlowGame.Visible(game.Ui.entrenceScreen));
    }

    /// <summary>
    /// Each row holds the taps, the zero-based panel they end on, and whether the left and right
    /// arrows show. Three rights from panel 0 end on 3, where the right arrow is gone.
    /// </summary>
    public static TheoryData<string[], int, bool, bool> Moves => new()
    {
        { [], 0, false, true },
        { ["right"], 1, true, true },
        { ["right", "right", "right"], 3, true, false },
        { ["right", "left"], 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheCarouselShowsOnePanelWithAnArrowOnlyWhereThereIsMore(string[] taps, int shown, bool left, bool right)
    {
        using var game = MainFlowGame.Create();
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(1.1);
        // The tour opens on step 0, so four presses bring up Card4.
        for (var press = 0; press < 4; press++)
        {
            game.Host.Click("Canvas/MainScreen/Tutorial/Overlay/Controls/NextButton");
        }

        game.Host.Step();
        var carousel = game.Host.Get(Carousel).GetComponent<PanelSelection>()!;
        foreach (var tap in taps)
        {
            game.Host.Click($"{Carousel}/{(tap == "left" ? "LeftButton" : "RightButton")}");
        }

        Assert.Equal(shown, carousel.selectedPanel);
        // Collects the index of each active panel, so a second panel left on fails the test too.
        Assert.Equal([shown], Enumerable.Range(0, carousel.PanelList.Count).Where(p => carousel.PanelList[p].ActiveInHierarchy));
        Assert.Equal(left, carousel.lbtn!.SceneObject.ActiveInHierarchy);
        Assert.Equal(right, carousel.rbtn!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void PutAwayTheCarouselHidesEveryPanelAndOpensAgainOnTheFirst()
    {
        using var game = MainFlowGame.Create();
        game.Ui.EnterenceScreenDisable();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(1.1);
        var tour = game.Ui.toturialsUiHandling!;
        var carousel = game.Host.Get(Carousel).GetComponent<PanelSelection>()!;
        // The index holds the step that NextSteps will show next, so 4 brings up the carousel's
        // card and the later call moves on to step 5.
        tour.i = 4;
        tour.NextSteps();
        game.Host.Step();
        carousel.RightMove();
        carousel.RightMove();

        tour.NextSteps();
        // ActiveSelf is read because a hidden card would make its panels inactive in the hierarchy
        // anyway; this proves that each one was itself switched off.
        Assert.All(carousel.PanelList, p => Assert.False(p.ActiveSelf));

        tour.i = 4;
        tour.NextSteps();
        game.Host.Step();
        // Two moves to the right had left the carousel on panel 2, so 0 here shows that opening
        // resets it.
        Assert.Equal(0, carousel.selectedPanel);
        Assert.True(carousel.PanelList[0].ActiveInHierarchy);
        Assert.False(carousel.lbtn!.SceneObject.ActiveSelf);
    }
}
