/*
 * Plays the garden scene through GardenGame with keys, clicks and typed text, against a scripted
 * proxy. A line said by the player goes to the companions in earshot, each sends a request of its
 * own, and the reply appears in her bubble and her own message store. The tests check who is
 * asked, how long bubbles stay, how walking and typing share the keyboard, and what changes when
 * the mode or scene does. Settle runs frames until the replies have ended, so it must come before
 * checks on replies.
 */
using System.Numerics;
using Whisk.Game.ChatModes;
using Whisk.Game.Proximity;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Services.Tutorial;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Proximity;

/// <summary>Walking about the garden and talking to the companions, as a player does it.</summary>
public sealed class GardenTests
{
    /// <summary>
    /// Taken from the scene's own list, so the expected counts follow it, though some tests name
    /// companions directly.
    /// </summary>
    private static readonly string[] Names = [.. GardenScene.Companions.Select(c => c.Name)];

    [Fact]
    public void EveryoneNearAnswersAtOnceInHerOwnBubbleAndEachBubbleGoesFiveSecondsAfterItsLastWords()
    {
        using var garden = GardenGame.Start();
        var gates = Names.ToDictionary(n => n, _ => new TaskCompletionSource());
        // The requests come from several companions at once, so the reply is chosen by the name in
        // the request body; a body that names none of them makes First throw.
        garden.Game.Proxy.Respond = request =>
        {
            var name = Names.First(n => request.BodyText.Contains("You are " + n, StringComparison.Ordinal));
            // Bramble alone waits for her gate, which makes her words arrive at a moment the test
            // decides; the others have no gate.
            return ScriptedReply.EventStream(StreamBody.Of(name + " here, ", "hello!")) with { Gate = name == "Bramble" ? gates[name].Task : null };
        };

        garden.Say("Hello everyone!");
        Assert.Equal("Hello everyone!", garden.Said(GardenScene.PlayerName));
        // Frames keep pace with real time only while replies are awaited, and the timed waits
        // further down run without that.
        garden.Host.PaceRealTime = true;
        Assert.True(garden.Host.RunUntil(() => garden.Said("Pip") == "Pip here, hello!" && garden.Said("Clover") == "Clover here, hello!", 20));
        garden.Host.PaceRealTime = false;
        Assert.Null(garden.Said("Bramble"));

        // Bramble's words come two seconds later than the others'.
        garden.Host.RunFor(2);
        gates["Bramble"].SetResult();
        garden.Settle();
        Assert.Equal("Bramble here, hello!", garden.Said("Bramble"));

        // All of them can be read at once: no bubble covers another or anyone's name.
        garden.Host.Step();
        // The new words change the bubbles' sizes, so the layout is brought up to date before the
        // rectangles are read.
        garden.Host.Engine.Ui.ForceLayout();
        var shown = garden.Host.Get(GardenScene.BubblesPath).Children.Where(c => c.ActiveSelf).Select(c => (c.Name, Rect: c.GetComponent<RectTransform>()!.WorldRect)).ToArray();
        // At least, not exactly, since the player's own bubble may be up as well.
        Assert.True(shown.Count(b => b.Name.EndsWith("Bubble", StringComparison.Ordinal)) >= Names.Length);
        foreach (var a in shown.Where(b => b.Name.EndsWith("Bubble", StringComparison.Ordinal)))
        {
            // The other side of the comparison includes the name tags, so a bubble that hides a
            // name fails too.
            Assert.All(shown.Where(b => b.Name != a.Name), b => Assert.False(a.Rect.Overlaps(b.Rect), $"{a.Name} covers {b.Name}"));
            // Keeps the bubble within the canvas sideways: one 300 wide may start anywhere from 0
            // to 780.
            Assert.InRange(a.Rect.X, 0f, 1080f - a.Rect.Width);
        }

        Assert.Equal(3, garden.Game.Proxy.Requests.Count);
        foreach (var name in Names)
        {
            // Each store holds the player's line and that companion's own answer, with nothing
            // from the other two.
            Assert.Equal([("user", "Hello everyone!"), ("assistant", name + " here, hello!")], garden.Companion(name).chatStorage!.messages.Select(m => (m.role, m.content)));
        }

        var pipLast = garden.Host.Time.Time;
        garden.Host.RunUntil(() => garden.Said("Pip") is null, 10);
        // Pip's bubble was already up for the two-second run, so of its five seconds at most about
        // three remain; the 0.2 is slack for frames.
        Assert.InRange(garden.Host.Time.Time - pipLast, 0, 3.2);
        Assert.Equal("Bramble here, hello!", garden.Said("Bramble"));
        // Bramble spoke about two seconds after Pip, so her bubble has about two seconds left here
        // and 2.5 outlasts it.
        garden.Host.RunFor(2.5);
        Assert.Null(garden.Said("Bramble"));
    }

    [Fact]
    public void ABubbleStaysUpWhileTheReplyIsStillComingAndHidesFiveSecondsAfterItsLastPiece()
    {
        using var garden = GardenGame.Start();
        var bubble = garden.Bubble("Pip");

        bubble.SetBark("Once");
        garden.Host.RunFor(4);
        bubble.SetBark("Once upon");
        // This is 8.9 s after the first words but 4.9 s after the last, so the bubble is still up
        // only if the second piece restarted the five seconds. The 0.2 s below takes it to 5.1 s.
        garden.Host.RunFor(4.9);
        Assert.Equal("Once upon", garden.Said("Pip"));
        garden.Host.RunFor(0.2);
        Assert.Null(garden.Said("Pip"));
    }

    [Fact]
    public void WalkingAwayToTheFrontOfTheLawnLeavesOnlyThePlayersOwnBubble()
    {
        using var garden = GardenGame.Start();
        Assert.Equal(Names.Length, garden.Player.Listeners().Count);

        // Down walks towards positive z, the front of the lawn, and this long is enough to leave
        // every companion's earshot.
        garden.Hold(1.5, Key.Down);
        garden.Say("Is anybody there?");
        // Gives a request or an answer sent by mistake time to show.
        garden.Host.RunFor(0.5);

        Assert.Equal("Is anybody there?", garden.Said(GardenScene.PlayerName));
        Assert.Empty(garden.Player.GetListHandler());
        Assert.Empty(garden.Game.Proxy.Requests);
        Assert.All(Names, n => Assert.Null(garden.Said(n)));
    }

    /// <summary>
    /// The two numbers are the x and z of a direction of length one. Diagonals use 0.7071, as
    /// 0.7071 squared twice adds up to 1, and up is negative z.
    /// </summary>
    public static TheoryData<Key[], float, float> Walks() => new()
    {
        { [Key.Right], 1f, 0f },
        { [Key.A], -1f, 0f },
        { [Key.Up], 0f, -1f },
        { [Key.S], 0f, 1f },
        { [Key.Up, Key.Right], 0.7071f, -0.7071f },
        { [Key.W, Key.A], -0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheArrowKeysAndWasdWalkAtTheSameSpeedInEveryDirectionDiagonalsIncluded(Key[] keys, float x, float z)
    {
        using var garden = GardenGame.Start();
        var movement = garden.PlayerFigure.GetComponent<CharacterMovement>()!;
        // Starting from the origin makes the final position equal to the distance walked.
        garden.WalkTo(Vector3.Zero);

        garden.Hold(0.4, keys);

        var moved = garden.PlayerFigure.LocalPosition;
        var expected = new Vector3(x, 0f, z) * movement.speed * 0.4f;
        // The tolerance allows for a frame more or less. At a speed of 2 the straight walk is 0.8
        // and a diagonal about 0.57 on each axis; adding two full-speed axes would give 0.8 on
        // both and fail.
        Assert.True(Vector3.Distance(expected, moved) < 0.06f, $"moved {moved}, expected {expected}");
    }

    [Fact]
    public void TypingLettersIntoTheLineDoesNotWalk()
    {
        using var garden = GardenGame.Start();
        var start = garden.PlayerFigure.LocalPosition;

        // Opens and focuses the line, so W and D belong to the text field from here on.
        garden.Host.PressKey(Key.Return);
        garden.Hold(0.5, Key.W, Key.D);

        Assert.Equal(start, garden.PlayerFigure.LocalPosition);
    }

    [Fact]
    public void ReturnOpensTheLineWithoutSendingWhatWasLeftInItAndEscapePutsItAway()
    {
        using var garden = GardenGame.Start();
        var panel = garden.Host.Get(GardenScene.ChatPanelPath);
        Assert.False(panel.ActiveSelf);

        garden.Host.PressKey(Key.Return);
        Assert.True(panel.ActiveSelf);
        Assert.True(garden.Field.IsFocused);
        garden.Host.Engine.Ui.Keyboard.QueueText("left over");
        garden.Host.Step();
        garden.Host.PressKey(Key.Escape);
        garden.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal("left over", garden.Field.Text);

        garden.Host.PressKey(Key.Return);
        // Leaves time for a send to show up, since the Return that opens the line must not also
        // submit the old text.
        garden.Host.RunFor(0.3);
        Assert.True(panel.ActiveSelf);
        Assert.Null(garden.Said(GardenScene.PlayerName));
        Assert.Empty(garden.Game.Proxy.Requests);

        // The line is already open, so this Return sends what was left in it.
        garden.Host.PressKey(Key.Return);
        garden.Settle();
        Assert.Equal("left over", garden.Said(GardenScene.PlayerName));
        Assert.Equal(Names.Length, garden.Game.Proxy.Requests.Count);
    }

    [Fact]
    public void TheTalkAndSendButtonsDoWhatReturnDoes()
    {
        using var garden = GardenGame.Start();

        garden.Host.Click(GardenScene.TalkButtonPath);
        Assert.True(garden.Field.IsFocused);
        garden.Host.Engine.Ui.Keyboard.QueueText("Nice flowers!");
        garden.Host.Step();
        garden.Host.Click(GardenScene.SendButtonPath);
        garden.Settle();

        Assert.Equal("Nice flowers!", garden.Said(GardenScene.PlayerName));
        Assert.Equal(Names.Length, garden.Game.Proxy.Requests.Count);
        Assert.Equal(string.Empty, garden.Field.Text);
    }

    [Fact]
    public void ACompanionWhoCameNearTwiceWithoutLeavingIsAskedOnce()
    {
        using var garden = GardenGame.Start();

        // Her hat is a second shape of hers: she comes into earshot with both.
        var hat = garden.Host.Get("Pip").AddComponent<SphereCollider>();
        hat.Center = new Vector3(0f, 1.2f, 0f);
        hat.Radius = 0.2f;
        garden.Host.Step();
        // The raw list has an entry for each shape in earshot, so she is in it twice; the count of
        // requests below shows that she is still asked once.
        Assert.Equal(2, garden.Player.GetListHandler().Count(c => c.Name == "Pip"));

        garden.Say("Hi Pip");
        garden.Settle();

        Assert.Equal(Names.Length, garden.Game.Proxy.Requests.Count);
        Assert.Equal(["Hi Pip"], garden.Companion("Pip").chatStorage!.messages.Where(m => m.role == "user").Select(m => m.content));
    }

    [Fact]
    public void ACompanionWhoIsGoneOrHasNoBubbleIsPassedOverWithALogLine()
    {
        using var garden = GardenGame.Start();
        garden.Companion("Pip").Destroy();
        garden.Companion("Clover").barkController = null;
        // The step lets the destruction take effect, so the talk below meets a companion who is
        // really gone.
        garden.Host.Step();

        garden.Say("Still here?");
        garden.Settle();

        // Bramble is the one left with both a controller and a bubble, and being passed over must
        // not stop the others from being asked.
        var asked = Assert.Single(garden.Game.Proxy.Requests);
        Assert.Contains("You are Bramble", asked.BodyText, StringComparison.Ordinal);
        Assert.Contains(Log.Tail(), e => e.Message.Contains("is gone", StringComparison.Ordinal));
        Assert.Contains(Log.Tail(), e => e.Message.Contains("Clover has no bubble", StringComparison.Ordinal));
        Assert.Empty(garden.Host.Exceptions);
    }

    [Fact]
    public void LeavingTheProximityModeEmptiesTheEarshotAndComingBackFillsIt()
    {
        using var garden = GardenGame.Start();
        var mode = ChatManager.For(garden.Host.Engine)!.ChatMode!;
        Assert.IsType<GlobalState>(mode.CurrentState);

        mode.SetChatMode(EChatMode.AI);
        garden.Host.Step();
        Assert.Empty(garden.Player.GetListHandler());
        // The collider is what notices companions, so with it off nobody can enter earshot in the
        // other mode.
        Assert.False(garden.Player.collider!.Enabled);

        mode.SetChatMode(EChatMode.Global);
        garden.Host.Step();
        // Nobody has moved, so those already standing near must be found again when the mode
        // returns.
        Assert.Equal(Names.Length, garden.Player.Listeners().Count);
    }

    [Fact]
    public void BubblesFaceTheCameraAndSitOverTheirFiguresHeads()
    {
        using var garden = GardenGame.Start();
        // Moves the player first, so the checks do not hold merely because of the starting
        // positions.
        garden.Hold(0.4, Key.Left);
        var camera = garden.Host.Engine.Physics.MainCamera!;

        foreach (var figure in Names.Append(GardenScene.PlayerName))
        {
            var anchor = garden.Host.Get(figure + "/" + GardenScene.BubbleName);
            // Forward is negative z. The two unit directions must agree, meaning the bubble turns
            // along the camera's view and not towards the camera's position.
            Assert.True(Vector3.Distance(camera.Forward, Vector3.Transform(-Vector3.UnitZ, anchor.WorldRotation)) < 1e-4f, figure);
            var tag = garden.Host.Get(GardenScene.BubblesPath + "/" + figure + "Name").GetComponent<WorldAnchor>()!;
            // Compared exactly, so the tag must have been placed from this frame's camera and
            // anchor; a tag one frame behind would differ if either had moved.
            Assert.Equal(WorldAnchor.Project(camera, anchor.WorldPosition), tag.CanvasPoint);
            Assert.InRange(tag.CanvasPoint!.Value.X, 0f, 1080f);
            Assert.InRange(tag.CanvasPoint!.Value.Y, 0f, 1920f);
        }
    }

    [Fact]
    public void TheHomeButtonGoesBackToTheMainSceneInTheChatMode()
    {
        using var garden = GardenGame.Start();

        garden.Host.Click(GardenScene.HomeButtonPath);
        garden.Host.RunFor(0.2);

        Assert.Equal(MainScene.Name, garden.Host.Engine.Scenes.ActiveScene!.Name);
        var router = ChatManager.For(garden.Host.Engine)!;
        Assert.IsType<AIState>(router.ChatMode!.CurrentState);
        Assert.NotNull(ChatRouter.AI(router)!.guiChatController);
        // A controller left from an earlier scene could be non-null and yet destroyed, so both are
        // checked.
        Assert.False(ChatRouter.AI(router)!.guiChatController!.IsDestroyed);
    }

    [Fact]
    public void ComingHomeFromTheGardenOpensTheMainScreenWithoutAnotherGreeting()
    {
        using var garden = GardenGame.Start();
        // Marks the interests and the tutorial as finished, so neither stands between the player
        // and the main screen.
        Whisk.Platform.Storage.PlayerPrefs.SetInt(IntrestScreen.FinishedKey, 1);
        Whisk.Platform.Storage.PlayerPrefs.SetString(ToturialsUiHandling.TutorialKey, ToturialsUiHandling.CompletedValue);

        garden.Host.Click(GardenScene.HomeButtonPath);
        garden.Host.RunFor(0.2);

        Assert.True(garden.Host.Find("Canvas/MainScreen")?.ActiveInHierarchy, "the main screen is not up at once");
        // Runs past the welcome time, when a greeting started by mistake would have shown itself.
        garden.Host.RunFor(UIManager.WelcomeSeconds + 2);
        Assert.True(garden.Host.Find("Canvas/MainScreen")?.ActiveInHierarchy);
        // Comparing with true lets an entrance that cannot be found count as not being up.
        Assert.False(garden.Host.Find("Canvas/" + ScreensLayout.EntranceName)?.ActiveInHierarchy == true, "the entrance came back");

        // The note is for one homecoming: a later load of the room starts the usual way.
        garden.Host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        garden.Host.RunFor(UIManager.WelcomeSeconds + 1);
        // The same saved settings now lead to the entrance, which shows that skipping it came from
        // the trip home and not from the settings.
        Assert.True(garden.Host.Find("Canvas/" + ScreensLayout.EntranceName)?.ActiveInHierarchy);
    }
}
