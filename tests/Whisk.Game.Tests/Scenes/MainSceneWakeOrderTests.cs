using Whisk.Game.Care;
using Whisk.Game.ChatModes;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Scenes;

public class MainSceneWakeOrderTests
{
    // Every root of the main scene as it wakes (Awake, then OnEnable) and then starts, with the singleton slots
    // claimed while it does; slots claimed by the same root are listed by name. The main and answer screens
    // start hidden, so their handlers claim their slots when first shown, later than this. Most slots are
    // first-wins, so this order also decides which copy holds a slot when a second one comes along.
    private static readonly string[] IntendedOrder =
    [
        // Crash reporting first, so a failure in the other services' start is already covered.
        "wake CrashReports",
        "wake Analytics",
        "wake AnalyticsInilizer",
        "wake BackendInit",

        // The ads manager claims its slot as it wakes, so a screen that wakes later can already ask it for a video.
        "wake AdsManager: AdsManager",
        "wake SoundsManager",
        "wake SoundManager",
        "wake Room: LightManage",
        "wake Main Camera",

        // Her touch is claimed with her, before the main screen that switches it on can show.
        "wake Whisk: Bots, WhiskInteractionManager, chatManager",

        // The wallet holds its slot before any screen wakes, so the main screen's first-launch grant finds it.
        "wake GameCurrencyManager: GameCurrencyManager",
        "wake Canvas: SampleSpeechToText",
        "wake VFXManager: VFXManager",
        "wake EnergyManager: EnergyManager",
        "wake ToastCanvas: Toast",
        "wake AdCanvas",
        "wake ConsentCanvas",

        // The chat-mode router comes after the screens, so its mode buttons are listening when it picks its mode.
        "wake ChatRouter: ChatManager",

        "start CrashReports",

        // The analytics claims its slot before the screen manager's start logs that the game started through
        // it (after the canvas, that first event is lost), and listens for remote values before the backend
        // starts the check that leads to the fetch reporting them.
        "start Analytics: Analytics",
        "start AnalyticsInilizer: AnalyticsInilizer",
        "start BackendInit: BackendInit",

        // After the analytics has claimed its slot, so the ads manager's first "Brimo:" event goes through it.
        "start AdsManager",
        "start SoundsManager: SoundsManager",
        "start SoundManager: SoundManager",
        "start Room",
        "start Main Camera",

        // Her voice listens to its speech player before the screen manager's start queues the welcome line.
        "start Whisk",
        "start GameCurrencyManager",

        // The screen manager claims its slot when it starts; the energy keeper, starting after it, reaches the
        // bars, labels and indicator through that slot in its own start instead of on its first tick.
        "start Canvas: UIManager",
        "start VFXManager",
        "start EnergyManager",
        "start ToastCanvas",
        "start AdCanvas",
        "start ConsentCanvas",
        "start ChatRouter",
    ];

    private static readonly (string Name, Func<Component?> Holder)[] Slots =
    [
        (nameof(Analytics), () => Analytics.instance),
        (nameof(AnalyticsInilizer), () => AnalyticsInilizer.instance),
        (nameof(BackendInit), () => BackendInit.instance),
        (nameof(AdsManager), () => AdsManager.Instance),
        (nameof(SoundsManager), () => SoundsManager.manager),
        (nameof(SoundManager), () => SoundManager.instance),
        (nameof(chatManager), () => chatManager.instance),
        (nameof(Bots), () => Bots.instance),
        (nameof(UIManager), () => UIManager.instance),
        (nameof(MainScreenhandler), () => MainScreenhandler.instance),
        (nameof(ResponseHandler), () => ResponseHandler.instance),
        (nameof(SampleSpeechToText), () => SampleSpeechToText.instance),
        (nameof(EnergyManager), () => EnergyManager.instance),
        (nameof(GameCurrencyManager), () => GameCurrencyManager.instance),
        (nameof(Toast), () => Toast._instance),
        (nameof(WhiskInteractionManager), () => WhiskInteractionManager.Instance),
        (nameof(LightManage), () => LightManage.Instance),
        (nameof(VFXManager), () => VFXManager.instance),
        (nameof(ChatManager), () => ChatManager.Instance),
    ];

    [Fact]
    public void RootsWakeAndSingletonsClaimInTheIntendedOrder()
    {
        var log = new WakeLog();
        using var host = StartWithProbes(log);
        host.Step();
        log.Passed("after the first frame", string.Empty, host.Engine);

        Assert.Equal(IntendedOrder, log.Entries);
        Assert.Empty(host.Exceptions);
    }

    // The same fresh start as GameHost.Start, with a probe root after each of the main scene's roots: the probes
    // wake and start between the roots, so each one sees what the root before it has just done.
    private static HeadlessHost StartWithProbes(WakeLog log)
    {
        Constant.ResetToDefaults();
        PlayerPrefs.Use(PreferenceStore.OpenInMemory());
        Log.ClearTail();
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(MainScene.Name, GameScenes.MainBuildIndex, scene =>
        {
            MainScene.Build(scene);
            foreach (var root in scene.Roots.ToArray())
            {
                var probe = new SceneObject("WakeProbe", scene);
                probe.AddComponent<WakeProbe>().Set(log, root.Name);
                probe.SetSiblingIndex(root.SiblingIndex + 1);
            }
        });
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        return host;
    }

    private sealed class WakeLog
    {
        private readonly Dictionary<string, Component> _seen = [];

        public List<string> Entries { get; } = [];

        /// <summary>Notes that <paramref name="root"/> has passed <paramref name="phase"/>, with the slots newly held by a live component of this game.</summary>
        public void Passed(string phase, string root, Engine engine)
        {
            var claims = new List<string>();
            foreach (var (name, holder) in Slots)
            {
                if (holder() is { IsDestroyed: false } live && ReferenceEquals(live.Engine, engine)
                    && !(_seen.TryGetValue(name, out var before) && ReferenceEquals(before, live)))
                {
                    _seen[name] = live;
                    claims.Add(name);
                }
            }

            claims.Sort(StringComparer.Ordinal);
            var entry = root.Length == 0 ? phase : $"{phase} {root}";
            if (root.Length == 0 && claims.Count == 0)
            {
                return;
            }

            Entries.Add(claims.Count == 0 ? entry : $"{entry}: {string.Join(", ", claims)}");
        }
    }

    private sealed class WakeProbe : Component
    {
        private WakeLog? _log;
        private string _after = string.Empty;

        public void Set(WakeLog log, string after)
        {
            _log = log;
            _after = after;
        }

        protected override void Awake() => _log?.Passed("wake", _after, Engine);

        protected override void Start() => _log?.Passed("start", _after, Engine);
    }
}
