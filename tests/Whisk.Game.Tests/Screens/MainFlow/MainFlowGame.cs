using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Screens.MainFlow;

/// <summary>
/// The real main scene before its first frame, so a test can set the network, the stored state and the screen
/// manager's dice before the start-up sequence runs.
/// </summary>
internal sealed class MainFlowGame : IDisposable
{
    private MainFlowGame(HeadlessHost host, ScriptedReachability network, UIManager ui)
    {
        Host = host;
        Network = network;
        Ui = ui;
    }

    public HeadlessHost Host { get; }

    public ScriptedReachability Network { get; }

    public UIManager Ui { get; }

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    /// <summary>The last line handed to the companion's voice, or null when none was (the voice starts with an empty one).</summary>
    public string? LastLine => Bots.instance?.ConversationsA is { Length: > 0 } lines ? lines[0] is { Length: > 0 } line ? line : null : null;

    /// <summary>Builds the scene; <paramref name="before"/> runs on the built scene before anything has started.</summary>
    public static MainFlowGame Create(bool online = true, Action<PreferenceStore>? prefs = null, Action<UIManager>? before = null, PreferenceStore? store = null)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        store ??= PreferenceStore.OpenInMemory();
        PlayerPrefs.Use(store);
        prefs?.Invoke(store);
        Log.ClearTail();
        var network = new ScriptedReachability(online);
        var host = new HeadlessHost();
        host.Engine.Services.Set<IReachability>(network);
        host.Engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        var ui = host.Get("Canvas").GetComponent<UIManager>() ?? throw new InvalidOperationException("No screen manager.");
        before?.Invoke(ui);
        host.Step();
        return new MainFlowGame(host, network, ui);
    }

    /// <summary>Started and on the main screen, as a returning player sees it: the tutorial long done.</summary>
    public static MainFlowGame OnMainScreen(Action<PreferenceStore>? prefs = null)
    {
        var game = Create(prefs: p =>
        {
            p.SetString(ToturialsUiHandling.TutorialKey, ToturialsUiHandling.CompletedValue);
            prefs?.Invoke(p);
        });
        game.Ui.MainScreenEnable();
        game.Host.RunFor(0.1);
        return game;
    }

    public static bool Visible(SceneObject? o) => UIManager.IsVisible(o);

    public int Sent(AnalyticsRoute route, string name) => Events.OfRoute(route).Count(r => r.Name == name);

    public bool Locked => Ui.buttonsAI.All(b => !b.Interactable);

    public void Dispose() => Host.Dispose();
}
