using System.Diagnostics;
using Raylib_cs;
using Whisk.Desktop.Input;
using Whisk.Desktop.Tests.Rendering;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Hosting;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Tests.Input;

/// <summary>
/// Keys pressed on the real keyboard of the X display reach the game through the window's input mapping: the
/// shared test window is shown and focused, the keys go in through XTEST, and raylib hands them over.
/// </summary>
[Collection(RenderingWindowCollection.Name)]
public sealed class RaylibInputTests(RenderingWindowFixture window)
{
    private const string MainField = "Canvas/MainScreen/BottomBar/AskRow/QuestionField";

    [DisplayTheory]
    [InlineData(XTestKeyboard.Return)]
    [InlineData(XTestKeyboard.KeypadEnter)]
    public void TypingAndPressingEnterOnTheKeyboardSendsTheQuestion(ulong enter) => window.Run(() =>
    {
        using var session = MainSceneSession.Start(PastTheTour);
        var host = session.Host;
        host.RunFor(0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        host.RunFor(0.5);
        var full = EnergyManager.instance!.currentEnergy;

        using var keyboard = XTestKeyboard.Open();
        ShowFocused(() =>
        {
            var input = new RaylibInput(host.Engine);
            host.Click(MainField);
            keyboard.Type("hi mira");
            var field = SampleSpeechToText.instance!.inputText!;
            Assert.True(PlayUntil(host, input, () => field.Text == "hi mira"), $"the typed keys never reached the field, it holds '{field.Text}'");

            keyboard.Key(enter, down: true);
            Assert.True(PlayUntil(host, input, () => UIManager.IsVisible(ui.thinkingScreen)), "Enter on the keyboard did not send the question");
            keyboard.Key(enter, down: false);
            PlayUntil(host, input, () => !host.Engine.Ui.Keyboard.GetKey(enter == XTestKeyboard.Return ? Platform.Ui.Key.Return : Platform.Ui.Key.KeypadEnter));
        });

        Assert.Equal("hi mira", ui.thinkingPanel!.boardQuestion!.text);
        Assert.Equal(full - Constant.qacost, EnergyManager.instance.currentEnergy);
        Assert.False(UIManager.IsVisible(ui.mainScreen));
        Assert.Empty(host.Exceptions);
    });

    [DisplayFact]
    public void EscapeOnTheKeyboardFirstEndsTheTypingThenClosesTheNotes() => window.Run(() =>
    {
        using var session = MainSceneSession.Start(PastTheTour);
        var host = session.Host;
        host.RunFor(0.5);
        var ui = UIManager.instance!;
        ui.EnterenceScreenDisable();
        ui.MainScreenEnable();
        host.RunFor(0.5);
        var handler = ui.mainScreenhandler!;
        host.Click("Canvas/MainScreen/BottomBar/IdeasButton");
        var field = SampleSpeechToText.instance!.inputText!;

        using var keyboard = XTestKeyboard.Open();
        ShowFocused(() =>
        {
            var input = new RaylibInput(host.Engine);
            host.Click(MainField);
            keyboard.Key(XTestKeyboard.Escape, down: true);
            Assert.True(PlayUntil(host, input, () => !field.IsFocused), "Escape on the keyboard did not end the typing");
            keyboard.Key(XTestKeyboard.Escape, down: false);
            Assert.True(PlayUntil(host, input, () => !host.Engine.Ui.Keyboard.GetKey(Platform.Ui.Key.Escape)));
            Assert.True(UIManager.IsVisible(handler.stickyScreen));

            keyboard.Key(XTestKeyboard.Escape, down: true);
            Assert.True(PlayUntil(host, input, () => !UIManager.IsVisible(handler.stickyScreen)), "Escape on the keyboard did not close the notes");
            keyboard.Key(XTestKeyboard.Escape, down: false);
        });

        Assert.True(UIManager.IsVisible(handler.normalScreen));
        Assert.True(UIManager.IsVisible(ui.mainScreen));
        Assert.Empty(host.Exceptions);
    });

    // These frames run in real time, so a first-run tour due a second after the main screen could take the Escape.
    private static void PastTheTour(Whisk.Platform.Engine.Engine engine) =>
        PlayerPrefs.SetString(ToturialsUiHandling.TutorialKey, ToturialsUiHandling.CompletedValue);

    /// <summary>Runs <paramref name="body"/> with the shared window shown and holding the keyboard, then hides it again.</summary>
    private static void ShowFocused(Action body)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            Raylib.SetWindowFocused();
            Raylib.PollInputEvents();
            body();
        }
        finally
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Frames as the window runs them (events, input mapping, engine frame) until <paramref name="done"/>, for up to 5 s.</summary>
    private static bool PlayUntil(HeadlessHost host, RaylibInput input, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Raylib.PollInputEvents();
            input.Poll();
            host.Step();
            if (done())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }
}
