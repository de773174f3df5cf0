using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Screens;

/// <summary>
/// The real main scene, headless, with a scripted network switch and the silent synthesiser, so speech starts
/// and ends on the virtual clock and nothing leaves the machine.
/// </summary>
internal sealed class ScreensGame : IDisposable
{
    private ScreensGame(HeadlessHost host, ScriptedReachability network)
    {
        Host = host;
        Network = network;
    }

    public HeadlessHost Host { get; }

    public ScriptedReachability Network { get; }

    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("No UIManager in the scene.");

    public ResponseHandler Answer => Ui.responseHandler ?? throw new InvalidOperationException("No answer screen.");

    public ThinkingPanel Thinking => Ui.thinkingPanel ?? throw new InvalidOperationException("No thinking screen.");

    public BulletinResponse Ticker => Answer.linking ?? throw new InvalidOperationException("No ticker.");

    public chatManager Chat => chatManager.instance ?? throw new InvalidOperationException("No chatManager in the scene.");

    public AnalyticsRing Events => AnalyticsService.For(Host.Engine).Ring;

    /// <summary>Texts that reached playback, in order.</summary>
    public IReadOnlyList<string> Spoken => (Bots.instance ?? throw new InvalidOperationException("No Bots.")).Player.Spoken.Select(s => s.Text).ToArray();

    public static ScreensGame Start(PreferenceStore? prefs = null, int windowWidth = 540, int windowHeight = 960)
    {
        Constant.ResetToDefaults();
        Constantses.uid = string.Empty;
        PlayerPrefs.Use(prefs ?? PreferenceStore.OpenInMemory());
        Log.ClearTail();
        var network = new ScriptedReachability(true);
        var host = new HeadlessHost();
        host.Engine.Services.Set<IReachability>(network);
        host.Engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        Whisk.Game.Services.Widgets.Screen.For(host.Engine).Set(windowWidth, windowHeight);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        host.RunFor(0.5);
        return new ScreensGame(host, network);
    }

    public static bool Visible(SceneObject? o) => UIManager.IsVisible(o);

    /// <summary>How many times an event of <paramref name="route"/> named <paramref name="name"/> was sent.</summary>
    public int Sent(AnalyticsRoute route, string name) => Events.OfRoute(route).Count(r => r.Name == name);

    /// <summary>The screens the player can see right now, by object name.</summary>
    public IReadOnlyList<string> VisibleScreens() =>
        Host.Get("Canvas").Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name).ToArray();

    public void Dispose() => Host.Dispose();
}
