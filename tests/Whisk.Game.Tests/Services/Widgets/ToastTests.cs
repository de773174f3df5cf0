/*
 * Checks the toast: how long a message stays and fades, how a new message replaces the old, who
 * holds the static slot, and where the pill sits among the screens. Most tests take the toast the
 * main scene builds, through BuildToast, call ShowText and then run the host for measured times,
 * reading the canvas group's alpha and whether the panel is active. The slot in Toast._instance is
 * static and outlives a scene change, so two tests deal only with who owns it.
 */
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Consent;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Widgets;

public class ToastTests
{
    /// <summary>
    /// One frame of the headless host, used as the margin around timed checks, because a change can
    /// only show on a frame boundary.
    /// </summary>
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    [Theory]
    [InlineData(Toast.OwnDuration, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void MessageStaysFullyVisibleForItsWaitThenFadesOverTheFadeAndHides(float duration, float expectedWait)
    {
        using var host = GameHost.Start();
        var toast = BuildToast(host);
        var panel = toast.toastCanvasGroup!;

        toast.ShowText("Energy Full", duration);

        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal("Energy Full", toast.toastText!.Content);
        // Two frames before the wait ends, the message must not have begun to fade.
        host.RunFor(expectedWait - (2 * Frame));
        Assert.Equal(1f, panel.Alpha);

        // Makes up the two frames and adds half the fade, so the alpha should be near 0.5; the
        // range allows for a frame or two of drift.
        host.RunFor((2 * Frame) + (ToastLayout.FadingDuration / 2));
        Assert.InRange(panel.Alpha, 0.4f, 0.6f);
        Assert.True(panel.SceneObject.ActiveInHierarchy);

        // Still active 0.1 s before the fade ends, then hidden two frames after it, which pins the
        // end from both sides.
        host.RunFor((ToastLayout.FadingDuration / 2) - 0.1);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        host.RunFor(0.1 + (2 * Frame));
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, panel.Alpha);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void SecondMessageReplacesTheFirstAtFullOpacityAndGetsItsWholeTime(double secondAfter)
    {
        using var host = GameHost.Start();
        var toast = BuildToast(host);
        var panel = toast.toastCanvasGroup!;
        toast.ShowText("Ad Not Available", Toast.OwnDuration);
        host.RunFor(secondAfter);

        toast.ShowText("Energy Full", Toast.OwnDuration);

        Assert.Equal(1f, panel.Alpha);
        Assert.Equal("Energy Full", toast.toastText!.Content);

        // The first message would have gone by now; the second holds for its own wait, then fades in full.
        host.RunFor(ToastLayout.DurationToShowText - (2 * Frame));
        // A fade left running from the first message would have lowered the alpha by now, so full
        // opacity shows that it was stopped.
        Assert.Equal(1f, panel.Alpha);
        host.RunFor(ToastLayout.FadingDuration - 0.1);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // With 0.1 s of the fade left the alpha is low but above zero, so the second message gets
        // its whole fade and not the rest of the first one's.
        Assert.InRange(panel.Alpha, 0.01f, 0.1f);
        host.RunFor(0.1 + (3 * Frame));
        Assert.False(panel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ExampleShowsTheRichTextMessageWithTheToastsOwnDuration()
    {
        using var host = GameHost.Start();
        var toast = BuildToast(host);

        toast.ShowTextExample();

        // Content keeps the colour tags as they were given, while PlainText holds the words
        // without them.
        Assert.Equal("Ad Not Available, Please <color=yellow>Try Again</color>", toast.toastText!.Content);
        Assert.Equal("Ad Not Available, Please Try Again", toast.toastText.PlainText);
        host.RunFor(ToastLayout.DurationToShowText - (2 * Frame));
        Assert.Equal(1f, toast.toastCanvasGroup!.Alpha);
        host.RunFor(ToastLayout.FadingDuration + (4 * Frame));
        Assert.False(toast.toastCanvasGroup.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void FirstToastKeepsTheSlotAndSurvivesSceneChangesWhileLaterCopiesRemoveThemselves()
    {
        using var host = GameHost.Start();
        var first = BuildToast(host);
        Assert.Same(first, Toast._instance);
        Assert.Same(host.Engine.Scenes.PersistentScene, first.SceneObject.Scene);

        // Loads the main scene again, which the first toast survives because it lives in the
        // persistent scene. The copy built next finds the slot taken and is gone after one step.
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        var copy = ToastLayout.Build(host.Get("Canvas"));
        host.Step();

        Assert.Same(first, Toast._instance);
        Assert.False(first.IsDestroyed);
        Assert.True(copy.SceneObject.IsDestroyed);
        // Holding the slot is not enough: the panel must have survived the scene change as well,
        // so the first toast is made to show a message.
        first.ShowText("Energy Full", Toast.OwnDuration);
        Assert.True(first.toastCanvasGroup!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AFreshGameClaimsTheSlotAgain()
    {
        // The inner block disposes the first game before the second starts, while the static slot
        // may still point at the first game's toast. The new toast must take the slot and not
        // treat itself as a copy.
        using (var earlier = GameHost.Start())
        {
            BuildToast(earlier);
        }

        using var host = GameHost.Start();
        var toast = BuildToast(host);

        Assert.Same(toast, Toast._instance);
        Assert.False(toast.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ToastIsAWhitePillAboveTheSafeMarginOverEveryScreenAndLetsTapsThrough()
    {
        using var host = GameHost.Start();
        // A full-screen image under the toast gives the raycast at the end something to hit when
        // the pill lets the tap through.
        var backdrop = new SceneObject("Backdrop", host.Get("Canvas"));
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>();
        var toast = BuildToast(host);
        toast.ShowText("Energy Full", Toast.OwnDuration);
        // Lays the canvas out at once, so that the rectangles below are valid without running a
        // frame.
        host.Engine.Ui.ForceLayout();

        var panel = toast.toastCanvasGroup!.SceneObject;
        var rect = panel.GetRectTransform().WorldRect;
        var image = panel.GetComponent<Image>()!;
        Assert.InRange(rect.YMin, ToastLayout.SafeMargin, UiSystem.ReferenceHeight / 2);
        Assert.InRange(rect.XMin, ToastLayout.SafeMargin, UiSystem.ReferenceWidth / 2);
        // A corner radius of half the height makes the ends fully round.
        Assert.Equal(rect.Height / 2, image.CornerRadius);
        Assert.Equal(Color.FromHex("#FFFFFF").WithAlpha(0.92f), image.Color);
        Assert.True(image.Shadow);
        Assert.Equal(40, toast.toastText!.FontSize);
        Assert.Equal(Color.FromHex("#3B2F2F"), toast.toastText.Color);
        // Over every screen and over the ads; only the consent form, a question waiting for an answer, sits higher.
        var order = host.Engine.Ui.Canvases.Select(c => c.SceneObject.Name).ToList();
        // Canvases are listed from the bottom up, so the last three are the topmost and the toast
        // is second from the end.
        Assert.Equal([HouseAdsLayout.RootName, ToastLayout.RootName, ConsentFormLayout.RootName], order[^3..]);
        Assert.Same(toast.SceneObject.GetComponent<Canvas>(), host.Engine.Ui.Canvases[^2]);
        Assert.Same(backdrop, host.Engine.Ui.Raycast(UiSystem.CanvasToScreen(rect.Center)));
    }

    [Fact]
    public void ToastStaysClearOfTheQuestionFieldsAndTheAnswer()
    {
        using var game = Screens.ScreensGame.Start();
        var ui = game.Ui;
        var toast = Toast._instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        toast.ShowText("I didn't catch that", Toast.OwnDuration);
        // The pill's rectangle is measured once here and compared with both screens, so the toast
        // need not still be showing when the answer screen is checked.
        game.Host.RunFor(0.1);
        var pill = toast.toastCanvasGroup!.SceneObject.GetRectTransform().WorldRect;

        var field = SampleSpeechToText.instance!.inputText!.SceneObject;
        Assert.True(Screens.ScreensGame.Visible(field));
        AssertClear(pill, field.Parent!, "the main screen's question field and its send button");

        ui.CloseAllOpenPanels();
        ui.responseScreenEnable();
        // Twelve repeats make 444 characters, enough text to stretch the dialog towards the pill.
        game.Answer.responseText!.text = string.Concat(Enumerable.Repeat("A long answer that fills the dialog. ", 12));
        game.Answer.TypeBtnListner();
        game.Host.RunFor(0.6);
        var followUp = SampleSpeechToText.instance.inputTextResponse!.SceneObject;
        Assert.True(Screens.ScreensGame.Visible(followUp));
        // The field's parent is measured, not the field, so the send button beside it is covered
        // too.
        AssertClear(pill, followUp.Parent!, "the answer screen's follow-up field and its send button");
        AssertClear(pill, game.Answer.dialog!, "the answer dialog");
    }

    private static void AssertClear(Rect toast, SceneObject element, string what)
    {
        var rect = element.GetRectTransform().WorldRect;
        Assert.False(toast.Overlaps(rect), $"the toast {toast} covers {what} {rect}");
    }

    [Fact]
    public void ToastWithoutAPanelLogsInsteadOfFailing()
    {
        using var host = GameHost.Start();
        // Added by hand to a bare object, this toast has no panel or text assigned, so ShowText
        // has nothing to show and must log without throwing.
        var toast = new SceneObject("Bare", host.Engine.Scenes.ActiveScene!).AddComponent<Toast>();

        toast.ShowText("Energy Full", Toast.OwnDuration);
        host.RunFor(1);

        Assert.Empty(host.Exceptions);
        Assert.True(Log.Contains("has no panel"));
    }

    /// <summary>The toast the main scene builds, once it has started and claimed its slot.</summary>
    private static Toast BuildToast(HeadlessHost host)
    {
        // Builds nothing itself: one step lets the main scene's toast start and claim the static
        // slot, which is then read. An empty slot throws here, with a clearer message than a null
        // reference later in the test.
        host.Step();
        return Toast._instance ?? throw new InvalidOperationException("The main scene built no toast.");
    }
}
