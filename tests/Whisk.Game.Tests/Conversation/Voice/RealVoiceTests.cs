using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Game.Tests.Conversation.Voice;

/// <summary>The mic held with the real recognizer: sound files through the file microphone into PocketSphinx.</summary>
public sealed class RealVoiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-voice-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASpokenQuestionIsDecodedAskedAndAnswered(bool answerScreen, bool energyRunsOutWhileHeld)
    {
        var microphone = new FileMicrophone();
        using var game = VoiceGame.StartListening(main => Recognizer(microphone, main));
        var mic = game.OpenScreenOf(answerScreen);
        game.SetEnergy(energyRunsOutWhileHeld ? 1f : 3f);
        var wav = Speak("why is the sky blue");

        game.Host.PointerDown(mic);
        Assert.Equal(SampleSpeechToText.RecordingPrompt, game.Voice.listeningPrompt!.Content);
        Assert.Equal(SampleSpeechToText.RecordingHint, game.Voice.listeningHint!.Content);
        Assert.True(UIManager.IsVisible(game.Voice.listeningDialog));
        microphone.HearNext(wav);
        if (energyRunsOutWhileHeld)
        {
            game.Energy.AnswerQuestion(_ => { });
        }

        game.Host.PointerUp(mic);

        // Decoded on the worker, so for now the card says the words are on their way and nothing is charged.
        Assert.True(UIManager.IsVisible(game.Voice.listeningDialog));
        Assert.Equal(SampleSpeechToText.DecodingPrompt, game.Voice.listeningPrompt.Content);
        Assert.Equal(SampleSpeechToText.DecodingHint, game.Voice.listeningHint!.Content);
        Assert.Equal(energyRunsOutWhileHeld ? 0f : 3f, game.Energy.currentEnergy);

        Assert.True(game.WaitForRequests(1), "the question heard never reached the proxy");
        Assert.False(UIManager.IsVisible(game.Voice.listeningDialog));
        var asked = game.Voice.inputText!.text;
        Assert.Contains("why", asked, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(asked, Uri.UnescapeDataString(game.Proxy.Requests[0].BodyText), StringComparison.Ordinal);
        Assert.Equal(energyRunsOutWhileHeld ? 0f : 3f - Constant.qacost, game.Energy.currentEnergy);
        Assert.True(Log.Contains(energyRunsOutWhileHeld ? "Energy is not Deducted" : "Energy is Deducted"));
        Assert.True(game.Host.RunUntil(() => UIManager.IsVisible(game.Ui.responseScreen), 30), "the answer was never shown");
    }

    [Theory]
    [InlineData("silence")]
    [InlineData("released before any sound")]
    public void ARecordingWithoutWordsAsksNothingAndChargesNothing(string what)
    {
        var microphone = new FileMicrophone();
        using var game = VoiceGame.StartListening(main => Recognizer(microphone, main));
        var mic = game.OpenScreenOf(answerScreen: false);
        var before = game.Energy.currentEnergy;

        game.Host.PointerDown(mic);
        if (what == "silence")
        {
            var silence = Path.Combine(_dir, "silence.wav");
            WaveFile.Write(silence, new short[WaveFile.RecognizerRate * 2], WaveFile.RecognizerRate);
            microphone.HearNext(silence);
        }

        game.Host.PointerUp(mic);
        var toast = Toast._instance!;
        game.Host.PaceRealTime = true;
        Assert.True(game.Host.RunUntil(() => toast.toastText!.text == SampleSpeechToText.HeardNothingMessage, 30), what);

        Assert.Equal(before, game.Energy.currentEnergy);
        Assert.False(UIManager.IsVisible(game.Voice.listeningDialog));
        Assert.True(UIManager.IsVisible(game.Ui.mainScreen));
        game.Host.RunFor(0.5);
        Assert.Empty(game.Proxy.Requests);
    }

    [Fact]
    public void WithoutACaptureDeviceThePressSaysSoAndChargesNothing()
    {
        using var game = VoiceGame.StartListening(main => Recognizer(new AbsentMicrophone("there is no capture device"), main));
        var mic = game.OpenScreenOf(answerScreen: true);
        var before = game.Energy.currentEnergy;

        game.Host.PointerDown(mic);
        game.Host.RunFor(0.3);
        game.Host.PointerUp(mic);
        game.Host.RunFor(0.3);

        var toast = Toast._instance!;
        Assert.Equal(SampleSpeechToText.NoMicrophoneMessage, toast.toastText!.text);
        Assert.True(toast.toastCanvasGroup!.Alpha > 0f);
        Assert.False(game.Voice.IsRecording);
        Assert.False(UIManager.IsVisible(game.Voice.listeningDialog));
        Assert.True(UIManager.IsVisible(game.Ui.responseHandler!.homeButton));
        Assert.False(Log.Contains("Stop Recording is calling "));
        Assert.Equal(before, game.Energy.currentEnergy);
        Assert.Empty(game.Proxy.Requests);
    }

    [Fact]
    public void WithTheListeningCardOffTheRingSwellsWithTheVoice()
    {
        var voice = new LevelRecognizer();
        using var game = VoiceGame.Start(withRecognizer: true, voice);
        var mic = game.OpenScreenOf(answerScreen: false);
        game.Voice.OnToggleShowAndroidPopupChanged(false);
        var ring = game.Host.Get(mic).GetComponent<SpeechButton>()!.effect!;

        game.Host.PointerDown(mic);
        var scales = new List<float>();
        foreach (var level in new[] { 0f, 0.4f, 1f, 0f })
        {
            voice.InputLevel = level;
            game.Host.RunFor(1.0);
            scales.Add(ring.LocalScale.X);
        }

        game.Host.PointerUp(mic);

        // Silence leaves the ring at rest; the louder the voice, the wider it grows, and it settles back after.
        Assert.Equal([1f, 1.2f, 1.5f, 1f], scales.Select(x => MathF.Round(x, 2)));
        Assert.False(ring.ActiveInHierarchy);
    }

    private static MicrophoneSpeechRecognizer Recognizer(IMicrophone microphone, MainThreadDispatcher mainThread) =>
        new(microphone, () => VoiceInput.CreateDecoder(null, new PocketSphinxOptions()), mainThread);

    private string Speak(string text)
    {
        using var tts = new EspeakTextToSpeech();
        Assert.True(tts.Ready.Wait(TimeSpan.FromSeconds(30)) && tts.Ready.Result, "libespeak-ng is needed: apt-get install libespeak-ng1 espeak-ng-data");
        var clip = tts.SynthesizeAsync(text, SpeechVoice.ForGender(VoiceGender.Male, "en-us", fuzzy: true), new SpeechParameters(0.8f, 1f, 1f), "question")
            .WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        var pcm = clip.Samples.ToArray().Select(s => (short)Math.Clamp(s * 32767f, short.MinValue, short.MaxValue)).ToArray();
        var path = Path.Combine(_dir, "question.wav");
        WaveFile.Write(path, pcm, clip.SampleRate);
        return path;
    }

    /// <summary>Listens at a loudness the test sets; hears nothing.</summary>
    private sealed class LevelRecognizer : ISpeechRecognizer, IVoiceActivity
    {
        public string Locale { get; set; } = SampleSpeechToText.DefaultLocale;

        public bool IsListening { get; private set; }

        public bool IsDecoding => false;

        public float InputLevel { get; set; }

        public event Action<string>? Partial;

        public event Action<string>? Final;

        public void Start() => IsListening = true;

        public void Stop()
        {
            IsListening = false;
            Partial?.Invoke(string.Empty);
            Final?.Invoke(string.Empty);
        }
    }
}
