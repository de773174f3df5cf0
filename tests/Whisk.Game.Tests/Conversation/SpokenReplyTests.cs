using Whisk.Game.Conversation;
using Whisk.Game.Services.Widgets;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Speech;

namespace Whisk.Game.Tests.Conversation;

/// <summary>The answer read aloud: the thinking, talking and idle lifecycle, silencing, pause suppression and a broken voice.</summary>
public sealed class SpokenReplyTests
{
    [Fact]
    public void AnswerGoesFromThinkingToTalkingToIdle()
    {
        var speech = new RecordingTextToSpeech();
        using var game = ConversationGame.Start(speech: speech);
        var handler = game.Ui.responseHandler!;
        game.Proxy.Enqueue(ScriptedReply.Answers("Cats purr when they are happy."));

        game.Chat.ChatGptParameters("Why do cats purr so loudly?");
        Assert.Equal(AnimationType.Thinking, game.Chat.CurrentAnimation);
        Assert.True(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal("Why do cats purr so loudly?", game.Ui.thinkingPanel!.boardQuestion!.text);

        game.Settle();
        Assert.True(game.Host.RunUntil(() => game.Chat.CurrentAnimation == AnimationType.Talking, 5));
        Assert.True(ConversationGame.Visible(game.Ui.responseScreen));
        Assert.False(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ConversationGame.Visible(handler.homeButton));
        Assert.DoesNotContain("SpeechisSuccesfullyGenerated", game.DesignEvents);
        game.Host.Step();
        Assert.True(game.Chat.animator!.GetBool("isTalking"));
        Assert.False(game.Chat.animator.GetBool("Thinking"));

        game.RunUntilSpoken();
        game.Host.Step();
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.True(ConversationGame.Visible(handler.homeButton));
        Assert.True(ConversationGame.Visible(handler.micButton));
        Assert.Contains("SpeechisSuccesfullyGenerated", game.DesignEvents);
        Assert.Contains("SpeechisSuccesfullyGenerated", game.AppEvents);
        Assert.True(game.Chat.animator.GetBool("Idle"));

        var request = Assert.Single(speech.Requests);
        Assert.Equal("Cats purr when they are happy.", request.Text);
        Assert.Equal(SpeechVoice.FemaleEnglish, request.Voice);
        Assert.Equal(SpeechParameters.Natural, request.Parameters);
        Assert.Equal(game.Voice.Player.LastId, Constantses.uid);
        Assert.NotEmpty(Constantses.uid);
    }

    [Fact]
    public void EveryAnswerAfterGoingHomeOffersTheTypedFollowUpAgain()
    {
        using var game = ConversationGame.Start();
        var handler = game.Ui.responseHandler!;
        game.Proxy.Enqueue(ScriptedReply.Answers("Cats purr when they are happy."), ScriptedReply.Answers("Cats nap to save energy."));

        game.Ask("Why do cats purr so loudly?");
        game.RunUntilSpoken();
        game.Host.Step();
        Assert.True(ConversationGame.Visible(handler.keyboardButton));
        game.Host.Click(handler.homeButton!.Path);
        game.Host.RunFor(0.5);
        Assert.True(ConversationGame.Visible(game.Ui.mainScreen));

        // The first way home brings up the reward calendar over the main screen; put it away as a player would.
        game.Host.Click(game.Ui.canvasGroup!.SceneObject.Path + "/Card/CornerClose");
        game.Ask("Why do cats sleep all day long?");
        Assert.True(game.Host.RunUntil(() => ConversationGame.Visible(game.Ui.responseScreen), 5));
        game.RunUntilSpoken();
        game.Host.Step();

        Assert.Equal("Cats nap to save energy.", game.AnswerText);
        Assert.True(ConversationGame.Visible(handler.homeButton));
        Assert.True(ConversationGame.Visible(handler.micButton));
        Assert.True(ConversationGame.Visible(handler.keyboardButton));
        game.Host.Click(handler.keyboardButton!.Path);
        game.Host.RunFor(0.1);
        Assert.True(ConversationGame.Visible(handler.sendButtonUI));
        Assert.False(ConversationGame.Visible(handler.bulletun));

        // The typed follow-up's answer comes with its ticker again.
        game.Proxy.Enqueue(ScriptedReply.Answers("Dogs nap a lot too."));
        game.Host.Type(SampleSpeechToText.instance!.inputTextResponse!.SceneObject.Path, "And what about dogs?");
        game.Host.Click(handler.sendButtonUI!.Path + "/" + "SendButton");
        game.Settle();
        Assert.True(game.Host.RunUntil(() => ConversationGame.Visible(game.Ui.responseScreen), 5));
        game.Host.RunFor(0.5);
        Assert.Equal("Dogs nap a lot too.", game.AnswerText);
        Assert.False(ConversationGame.Visible(handler.sendButtonUI));
        Assert.True(ConversationGame.Visible(handler.bulletun));
        Assert.True(ConversationGame.Visible(handler.linking!.bulletingPanel));
    }

    [Fact]
    public void AnswerWithMarkupCharactersIsHandedOverAsPlainText()
    {
        var speech = new RecordingTextToSpeech();
        using var game = ConversationGame.Start(speech: speech);
        game.Proxy.Enqueue(ScriptedReply.Answers("Yes: 1 < 2 & 3 > 2, \"quite\" so."));

        game.Ask("Is one less than two?");
        game.RunUntilSpoken();

        // The synthesiser escapes for its markup reader; handing it escaped text would make it say "amp".
        Assert.Equal(["Yes: 1 < 2 & 3 > 2, \"quite\" so."], speech.Requests.Select(r => r.Text));
    }

    [Fact]
    public void MarkupInTheQuestionAndTheAnswerIsDrawnAsTheCharactersItIs()
    {
        const string question = "Is <b>bold</b> a <color=red>word</color>?";
        const string answer = "Yes, <i>bold</i> is a word, and <color=#FF0000>so is red</color>.";
        using var game = ConversationGame.Start();
        var answerScreen = game.Ui.responseHandler!;
        game.Proxy.Enqueue(ScriptedReply.Answers(answer));

        game.Chat.ChatGptParameters(question);
        game.Host.RunFor(0.1);
        AssertDrawnAsIs(question, game.Ui.thinkingPanel!.boardQuestion!);
        game.Settle();
        Assert.True(game.Host.RunUntil(() => ConversationGame.Visible(game.Ui.responseScreen), 5));
        game.Host.RunFor(0.5);

        AssertDrawnAsIs(question, answerScreen.boardText!);
        AssertDrawnAsIs(answer, answerScreen.responseText!);
        AssertDrawnAsIs(answer, answerScreen.linking!.textMain!);
        Assert.Equal([answer], game.Spoken);

        // The game's own labels keep their markup: the toast still colours its call to action.
        Toast._instance!.ShowTextExample();
        var runs = Toast._instance.toastText!.Runs;
        Assert.Contains(runs, r => r.Text == "Try Again" && r.Color == Whisk.Platform.Ui.Color.Yellow);
        Assert.DoesNotContain("<color", Toast._instance.toastText.PlainText, StringComparison.Ordinal);
    }

    private static void AssertDrawnAsIs(string expected, Whisk.Platform.Ui.Text label)
    {
        var run = Assert.Single(label.Runs);
        Assert.Equal((expected, (Whisk.Platform.Ui.Color?)null, false, false), (run.Text, run.Color, run.Bold, run.Italic));
        Assert.Equal(expected, label.PlainText);
    }

    [Fact]
    public void SpeechThatStartsAfterTheUserLeftIsSilenced()
    {
        using var game = ConversationGame.Start();
        game.Chat.ChatGptParameters("hi");
        game.Host.RunFor(1);

        // The player goes home before the greeting is read out.
        game.Ui.CloseAllOpenPanels();
        game.Ui.MainScreenEnable();
        game.Host.RunFor(3);

        Assert.Empty(game.Spoken);
        Assert.True(ConversationGame.Visible(game.Ui.mainScreen));
        Assert.False(ConversationGame.Visible(game.Ui.responseScreen));
        Assert.NotEqual(AnimationType.Talking, game.Chat.CurrentAnimation);

        // So is a line asked for with no exchange running at all.
        game.Voice.SendTheString("Welcome back!");
        game.Host.RunFor(3);
        Assert.Empty(game.Spoken);
    }

    [Fact]
    public void SecondPauseAbandonsTheExchangeAndSuppressesSpeechUntilTheNextQuestion()
    {
        var speech = new RecordingTextToSpeech();
        using var game = ConversationGame.Start(speech: speech);
        var abandoned = 0;
        game.Voice.ErrorHandler += () => abandoned++;

        // The first pause of the run only arms the handling.
        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Engine.SetApplicationPaused(false);
        Assert.True(game.Voice.firsttime1);
        Assert.Equal(0, abandoned);
        Assert.False(game.Voice.Player.Suppressed);

        var gate = new TaskCompletionSource();
        game.Proxy.Enqueue(new ScriptedReply { Gate = gate.Task, Body = System.Text.Encoding.UTF8.GetBytes(ScriptedReply.AnswerJson("Too late.")) });
        game.Chat.ChatGptParameters("What is the tallest mountain?");
        Assert.True(game.Proxy.WaitForRequests(1, TimeSpan.FromSeconds(20)));
        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Engine.SetApplicationPaused(false);

        Assert.Equal(1, abandoned);
        Assert.True(ConversationGame.Visible(game.Ui.mainScreen));
        Assert.False(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.True(game.Chat.flag);
        Assert.True(game.Voice.Player.Suppressed);

        // Nothing reaches the synthesiser now, and no notification comes.
        gate.SetResult();
        game.Settle();
        game.Events.Clear();
        game.Voice.SendTheString("Nobody hears this.");
        game.Host.RunFor(5);
        Assert.Empty(speech.Requests);
        Assert.DoesNotContain("SpeechisSuccesfullyGenerated", game.DesignEvents);

        // The next question lifts the suppression.
        game.Chat.ChatGptParameters("hello");
        Assert.False(game.Voice.Player.Suppressed);
        Assert.True(game.Host.RunUntil(() => game.Spoken.Count > 0, 5));
        Assert.Equal([game.AnswerText], game.Spoken);
    }

    [Fact]
    public void ALongAnswerTalksFromItsFirstChunkAndAPauseMidStreamStopsItsSynthesis()
    {
        var voice = new StreamingVoice();
        using var game = ConversationGame.Start(speech: voice);
        var mouth = game.Host.Get("Whisk").GetComponent<LipSync>()!;
        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Engine.SetApplicationPaused(false);
        game.Proxy.Enqueue(ScriptedReply.Answers(string.Concat(Enumerable.Repeat("Cats love long naps in the sun. ", 120))));

        game.Ask("Tell me everything about cats");
        Assert.True(game.Host.RunUntil(() => voice.Requests.Count == 1, 5));
        game.Host.RunFor(0.5);
        Assert.True(ConversationGame.Visible(game.Ui.thinkingScreen));

        // The first chunk is enough to start talking; the rest is still to come.
        voice.Say(0, 1.0);
        Assert.True(game.Host.RunUntil(() => game.Chat.CurrentAnimation == AnimationType.Talking, 5));
        Assert.True(ConversationGame.Visible(game.Ui.responseScreen));
        voice.Say(0, 1.0);
        game.Host.RunFor(1.2);
        Assert.True(game.Voice.SourceA!.IsPlaying);
        Assert.True(mouth.MouthOpen > 0.5f);
        var clip = game.Voice.SourceA.Clip!;

        game.Host.Engine.SetApplicationPaused(true);
        game.Host.Engine.SetApplicationPaused(false);
        voice.Say(0, 1.0);
        game.Host.RunFor(1);

        Assert.True(voice.Requests[0].Token.IsCancellationRequested);
        Assert.Equal((0, true), (clip.FrameCount, clip.IsComplete));
        Assert.False(game.Voice.SourceA.IsPlaying);
        Assert.Equal(0f, mouth.MouthOpen);
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.True(game.Voice.Player.Suppressed);
        Assert.False(game.Voice.Player.IsBusy);
    }

    public static TheoryData<string, Func<ITextToSpeech>> BrokenVoices => new()
    {
        { "library missing", () => TextToSpeech.Create("libwhisk-no-such-voice.so.1") },
        { "synthesis fails", () => new RecordingTextToSpeech(fail: true) },
    };

    [Theory]
    [MemberData(nameof(BrokenVoices))]
    public void BrokenVoiceStillCarriesTheExchangeThroughToIdle(string what, Func<ITextToSpeech> voice)
    {
        using var game = ConversationGame.Start(speech: voice());
        game.Proxy.Enqueue(ScriptedReply.Answers("An answer nobody can hear."));

        game.Ask("Can you hear me at all?");

        Assert.True(game.Host.RunUntil(() => game.Chat.CurrentAnimation == AnimationType.Talking, 5), what);
        Assert.True(ConversationGame.Visible(game.Ui.responseScreen), what);
        Assert.True(game.Host.RunUntil(() => game.Chat.CurrentAnimation == AnimationType.Idle, 30), what);
        Assert.True(ConversationGame.Visible(game.Ui.responseHandler!.homeButton), what);
    }

    [Fact]
    public void OfflineQuestionReturnsToTheMainScreenWithoutSendingOrCounting()
    {
        using var game = ConversationGame.Start();
        var field = SampleSpeechToText.instance?.inputText;
        field?.SetTextWithoutNotify("leftover text");
        game.Network.IsReachable = false;
        game.Events.Clear();

        game.Ask("Why is the sky blue today?");
        game.Host.RunFor(8);

        Assert.Empty(game.Proxy.Requests);
        Assert.True(ConversationGame.Visible(game.Ui.InterConnectivityPanel));
        Assert.True(ConversationGame.Visible(game.Ui.mainScreen));
        Assert.False(ConversationGame.Visible(game.Ui.thinkingScreen));
        Assert.False(ConversationGame.Visible(game.Ui.serverError));
        Assert.Equal(AnimationType.Idle, game.Chat.CurrentAnimation);
        Assert.DoesNotContain("SendingApiRequest", game.DesignEvents);
        Assert.Equal((0, 0, 0), (game.Chat.i, game.Chat.newcount, game.Chat.premadecount));
        if (field is not null)
        {
            Assert.Equal(string.Empty, field.text);
        }
    }

    [Fact]
    public void NullTextIsNotSpoken()
    {
        using var game = ConversationGame.Start();

        game.Voice.SendTheString(null);
        game.Host.RunFor(1);

        Assert.False(game.Voice.Player.IsBusy);
        Assert.Empty(Constantses.uid);
    }
}
