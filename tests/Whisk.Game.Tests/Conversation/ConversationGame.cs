using System.Text.Json;
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Conversation;

/// <summary>
/// The real main scene, headless, talking to a recording stand-in proxy on 127.0.0.1, with a scripted network
/// switch and (unless told otherwise) the silent synthesiser, so speech starts and ends on the virtual clock.
/// </summary>
internal sealed class ConversationGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private ConversationGame(HeadlessHost host, ProxyStandIn proxy, ScriptedReachability network)
    {
        Host = host;
        Proxy = proxy;
        Network = network;
    }

    public HeadlessHost Host { get; }

    public ProxyStandIn Proxy { get; }

    public ScriptedReachability Network { get; }

    public chatManager Chat => chatManager.instance ?? throw new InvalidOperationException("No chatManager in the scene.");

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("No UIManager in the scene.");

    public Bots Voice => Bots.instance ?? throw new InvalidOperationException("No Bots in the scene.");

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    /// <summary>The answer screen's label, the direct path's answer buffer.</summary>
    public string AnswerText => Ui.responseHandler!.responseText!.text;

    /// <summary>Texts that reached playback, in order.</summary>
    public IReadOnlyList<string> Spoken => Voice.Player.Spoken.Select(s => s.Text).ToArray();

    /// <summary>The key the host publishes for the AI endpoints; the question path must never send it.</summary>
    public const string EndpointKey = "stand-in-secret-key";

    /// <summary>How the game learns where the proxy is.</summary>
    public enum ProxyRoute
    {
        /// <summary>The host publishes the AI endpoints, as the desktop does.</summary>
        Endpoints,

        /// <summary>Only the settings name the proxy's base URL.</summary>
        SettingsOnly,

        /// <summary>Nothing names a proxy.</summary>
        None,
    }

    public static ConversationGame Start(PreferenceStore? prefs = null, ITextToSpeech? speech = null, ProxyRoute route = ProxyRoute.Endpoints)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        PlayerPrefs.Use(prefs ?? PreferenceStore.OpenInMemory());
        Log.ClearTail();
        var proxy = ProxyStandIn.Start();
        var network = new ScriptedReachability(true);
        var host = new HeadlessHost();
        if (route == ProxyRoute.Endpoints)
        {
            host.Engine.Services.Set(AiEndpoints.FromBaseUrl(proxy.BaseUrl, EndpointKey)!);
        }
        else if (route == ProxyRoute.SettingsOnly)
        {
            host.Engine.Services.Set(new GameSettings { Proxy = new ProxySettings { BaseUrl = proxy.BaseUrl } });
        }

        host.Engine.Services.Set<IReachability>(network);
        host.Engine.Services.Set(speech ?? new SilentTextToSpeech());
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);

        // These tests account for every line the voice is handed; the start-up greeting would be one more.
        host.Engine.Scenes.ActiveScene?.Find("Canvas")?.GetComponent<Whisk.Game.Screens.UIManager>()?.welcomeTextStrings.Clear();
        host.RunFor(0.1);
        return new ConversationGame(host, proxy, network);
    }

    /// <summary>Asks <paramref name="question"/> as the main screen does and lets any request it sends be answered.</summary>
    public void Ask(string question)
    {
        Chat.ChatGptParameters(question);
        Settle();
    }

    /// <summary>Runs paced frames until every reply has been handled (the stand-in answers in real time).</summary>
    public void Settle()
    {
        var paced = Host.PaceRealTime;
        Host.PaceRealTime = true;
        try
        {
            Assert.True(Host.RunUntil(() => Chat.PendingRequests == 0, Patience.TotalSeconds), "the proxy's reply never landed");
        }
        finally
        {
            Host.PaceRealTime = paced;
        }
    }

    /// <summary>Runs until the current speech has played out and the companion is idle again.</summary>
    public void RunUntilSpoken() =>
        Assert.True(Host.RunUntil(() => !Voice.Player.IsBusy, 60), "speech never finished");

    /// <summary>The JSON text of request <paramref name="index"/>, decoded from its form encoding.</summary>
    public JsonElement RequestJson(int index) =>
        JsonDocument.Parse(Uri.UnescapeDataString(Proxy.Requests[index].BodyText)).RootElement;

    /// <summary>The (role, content) entries of request <paramref name="index"/>.</summary>
    public (string? Role, string? Content)[] RequestEntries(int index) =>
        RequestJson(index).GetProperty("prompt").EnumerateArray()
            .Select(e => (e.GetProperty("role").GetString(), e.GetProperty("content").GetString()))
            .ToArray();

    public IReadOnlyList<string> DesignEvents => Events.OfRoute(AnalyticsRoute.Design).Select(r => r.Name).ToArray();

    public IReadOnlyList<string> AppEvents => Events.OfRoute(AnalyticsRoute.App).Select(r => r.Name).ToArray();

    public static bool Visible(Platform.Engine.SceneObject? panel) => panel is { ActiveInHierarchy: true };

    public void Dispose()
    {
        Proxy.Dispose();
        Host.Dispose();
    }
}
