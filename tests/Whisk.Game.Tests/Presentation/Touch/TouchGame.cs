/*
 * Wraps a MainFlowGame so that touch tests can tap the companion by naming a spot and read the
 * resulting state in one place. Tap turns the spot into a screen point with the main camera,
 * queues pointer events there and steps one frame, so the touch takes the same way through the
 * interface and the ray as a real one. The properties look their objects up on each use and keep
 * nothing of their own. Disposing this disposes the wrapped game.
 */
using System.Numerics;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Scenes;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Animation;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Physics;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Touch;

/// <summary>The main scene on the main screen, with taps on the companion given where a player would put them.</summary>
internal sealed class TouchGame : IDisposable
{
    public const string LightButton = "Canvas/MainScreen/SideButtons/LightButton/Button";
    public const string LaughButton = "Canvas/MainScreen/SideButtons/LaughButton/Button";

    // Points on her in her own space, as a player sees them on the screen.
    private static readonly Dictionary<string, Vector3> Spots = new(StringComparer.Ordinal)
    {
        ["face"] = new(0f, 0.83f, 0.3f),
        ["body"] = new(0f, 0.38f, 0.34f),
        ["feet"] = new(0.15f, 0.08f, 0.2f),
        ["beside"] = new(0.45f, 1.35f, 0f),
    };

    private TouchGame(MainFlowGame game) => Game = game;

    public MainFlowGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public SceneObject Mira => Host.Get(MainSceneWiring.CompanionName);

    public Animator Animator => Mira.GetComponent<Animator>()!;

    public WhiskInteractionManager Touch => Mira.GetComponent<WhiskInteractionManager>()!;

    public SoundManager Voice => SoundManager.instance!;

    public Haptics Haptics => Haptics.For(Host.Engine);

    public SceneObject FoodCloud => Mira.Find(CompanionLayout.FoodCloudName)!;

    public bool LightOn => Host.Get("Room/" + RoomBackground.DirectionalLightName).ActiveSelf;

    /// <summary>Every button the main screen holds while she sleeps or lies dizzy is locked (the light aside).</summary>
    public bool MenuLocked => Touch.menuObjects.All(o => o.GetComponentInChildren<Button>(includeInactive: true) is { Interactable: false });

    /// <summary>
    /// Not the opposite of MenuLocked: with some buttons locked and others free both are false, and
    /// a menu object without a button fails both.
    /// </summary>
    public bool MenuFree => Touch.menuObjects.All(o => o.GetComponentInChildren<Button>(includeInactive: true) is { Interactable: true });

    public static TouchGame OnMainScreen(Action<PreferenceStore>? prefs = null) => new(MainFlowGame.OnMainScreen(prefs));

    /// <summary>
    /// Leaves out the templates the effects are kept under and those already destroyed, so a count
    /// of one means one effect on show.
    /// </summary>
    public IEnumerable<CompanionEffect> Effects(EffectKind kind) =>
        Mira.GetComponentsInChildren<CompanionEffect>()
            .Where(e => e.Kind == kind && e.SceneObject.Parent?.Name != CompanionLayout.TemplatesName && !e.SceneObject.IsDestroyed);

    /// <summary>Presses and releases at <paramref name="spot"/> on her, <paramref name="times"/> over in the same frame.</summary>
    public void Tap(string spot, int times = 1)
    {
        var at = ScreenPoint(spot);
        // A point under a button would send the press to the interface, and the test would fail
        // later for a misleading reason.
        Assert.False(Host.Engine.Ui.IsPointerOverUi(at), $"the {spot} is under an interface element");
        for (var i = 0; i < times; i++)
        {
            Host.Engine.Ui.QueuePointer(PointerEventKind.Down, at);
            Host.Engine.Ui.QueuePointer(PointerEventKind.Up, at);
        }

        // The queued presses are handled together in this single frame; time does not pass between
        // them.
        Host.Step();
    }

    public Vector2 ScreenPoint(string spot)
    {
        var camera = Host.Engine.Physics.MainCamera!;
        var world = MainScene.CompanionFeet + Spots[spot];
        var size = Camera.ReferenceCanvasSize;
        // View comes before projection because the vector is multiplied from the left, and the
        // aspect ratio is that of the reference canvas.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        // Dividing by W gives -1 to 1 on both axes. X of -1, 0 and 1 become the left edge, the
        // middle and the full width; Y is flipped, so 1 becomes 0 at the top.
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * size.X, (1f - (clip.Y / clip.W)) * 0.5f * size.Y);
    }

    /// <summary>
    /// A stopped source gives null even if it still holds a clip, so comparing with the result also
    /// proves that it is playing.
    /// </summary>
    public AudioClip? Playing(AudioSource? source) => source is { IsPlaying: true } ? source.Clip : null;

    public void Dispose() => Game.Dispose();
}
