using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Conversation.Voice;

/// <summary>
/// The real main scene, headless, with the stand-in proxy on 127.0.0.1, the silent synthesiser and, unless told
/// otherwise, a scripted recognizer that "hears" the given lines.
/// </summary>
internal sealed class VoiceGame : IDisposable
{
    private IDisposable? _owned;

    private VoiceGame(HeadlessHost host, ProxyStandIn proxy, ScriptedSpeechRecognizer? recognizer)
    {
        Host = host;
        Proxy = proxy;
        Recognizer = recognizer;
    }

    public HeadlessHost Host { get; }

    public ProxyStandIn Proxy { get; }

    public ScriptedSpeechRecognizer? Recognizer { get; }

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("No UIManager in the scene.");

    public SampleSpeechToText Voice => SampleSpeechToText.instance ?? throw new InvalidOperationException("No voice input.");

    public EnergyManager Energy => EnergyManager.instance ?? throw new InvalidOperationException("No energy keeper.");

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    /// <summary>The object of the main screen's mic that takes the press.</summary>
    public string MainMic => Ui.micButton!.Path + "/Button";

    public string AnswerMic => Ui.responseHandler!.micButton!.Path + "/Button";

    public static VoiceGame Start(bool withRecognizer = true, params string[] heard) => Start(withRecognizer, null, heard);

    /// <summary>As <see cref="Start(bool, string[])"/>, with <paramref name="other"/> in place of the scripted recognizer when given.</summary>
    public static VoiceGame Start(bool withRecognizer, ISpeechRecognizer? other, params string[] heard) =>
        Build(withRecognizer, other is null ? null : _ => other, heard);

    /// <summary>The game with the real recognizer <paramref name="listening"/> builds on the game's main thread; the game disposes it.</summary>
    public static VoiceGame StartListening(Func<MainThreadDispatcher, MicrophoneSpeechRecognizer> listening)
    {
        MicrophoneSpeechRecognizer? made = null;
        var game = Build(true, host => made = listening(host.Engine.MainThread), []);
        game._owned = made;
        return game;
    }

    private static VoiceGame Build(bool withRecognizer, Func<HeadlessHost, ISpeechRecognizer>? other, string[] heard)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        PlayerPrefs.Use(PreferenceStore.OpenInMemory());
        Log.ClearTail();
        var proxy = ProxyStandIn.Start();
        var host = new HeadlessHost();
        host.Engine.Services.Set(AiEndpoints.FromBaseUrl(proxy.BaseUrl, "voice-test-key")!);
        host.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
        host.Engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        var recognizer = withRecognizer && other is null ? new ScriptedSpeechRecognizer(heard) : null;
        var used = other?.Invoke(host) ?? recognizer;
        if (used is not null)
        {
            host.Engine.Services.Set(used);
        }

        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        host.RunFor(0.2);
        return new VoiceGame(host, proxy, recognizer);
    }

    /// <summary>Brings up the screen whose mic is held, as the player would see it.</summary>
    public string OpenScreenOf(bool answerScreen)
    {
        Ui.CloseAllOpenPanels();
        if (answerScreen)
        {
            Ui.responseScreenEnable();
            Ui.responseHandler!.EnableMicOrKeyBoardButton();
            Ui.responseHandler.EnableHomeButton();
        }
        else
        {
            Ui.MainScreenEnable();
        }

        Host.RunFor(1.2);
        return answerScreen ? AnswerMic : MainMic;
    }

    public void SetEnergy(float energy)
    {
        Energy.RestoreEnergy(energy - Energy.currentEnergy);
        Host.RunFor(0.05);
        Assert.Equal(energy, Energy.currentEnergy);
    }

    /// <summary>Lets real time pass until the proxy has seen <paramref name="count"/> requests or the wait ends.</summary>
    public bool WaitForRequests(int count)
    {
        var paced = Host.PaceRealTime;
        Host.PaceRealTime = true;
        try
        {
            return Host.RunUntil(() => Proxy.Requests.Count >= count, 10);
        }
        finally
        {
            Host.PaceRealTime = paced;
        }
    }

    public int Sent(AnalyticsRoute route, string name) => Events.OfRoute(route).Count(r => r.Name == name);

    public void Dispose()
    {
        _owned?.Dispose();
        Proxy.Dispose();
        Host.Dispose();
    }
}
