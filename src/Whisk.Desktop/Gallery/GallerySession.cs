using Raylib_cs;
using Whisk.Desktop.Rendering;
using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Game.Services.Onboarding;
using Whisk.Game.Services.Tutorial;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Gallery;

/// <summary>
/// The real main scene on a virtual clock, drawn by the real renderer into the open window: a returning player
/// (profile done) who has entered the main screen, online, with silent speech and an in-memory save. Made and
/// used on the thread that opened the window.
/// </summary>
internal sealed class GallerySession : IDisposable
{
    /// <summary>Seconds a shot's companion is left idle first, so the previous shot's motion has settled.</summary>
    public const float SettleSeconds = 0.6f;

    /// <summary>
    /// Game time at which a started session hands over, whatever the start-up's background work took: frames are
    /// fixed steps, so every session's first shot is taken at the same moment of the companion's breath and blink.
    /// </summary>
    public const double ReadyAt = 15.0;

    private GallerySession(HeadlessHost host, FrameRenderer renderer, GalleryStage stage)
    {
        Host = host;
        Renderer = renderer;
        Stage = stage;
    }

    public HeadlessHost Host { get; }

    public FrameRenderer Renderer { get; }

    public GalleryStage Stage { get; }

    /// <summary>Starts the game and walks it to the main screen. Needs an open raylib window.</summary>
    public static GallerySession Start()
    {
        Constant.ResetToDefaults();
        var store = PreferenceStore.OpenInMemory();
        PlayerPrefs.Use(store);
        PlayerPrefs.SetString(IntrestScreen.NameKey, "Sam");
        PlayerPrefs.SetString(IntrestScreen.AgeKey, "9");
        PlayerPrefs.SetInt(IntrestScreen.AvatarKey, 2);
        PlayerPrefs.SetString(IntrestScreen.IntrestKey, "MUSIC,BOOKS,");
        PlayerPrefs.SetInt(IntrestScreen.FinishedKey, 1);
        PlayerPrefs.SetString(ToturialsUiHandling.TutorialKey, ToturialsUiHandling.CompletedValue);

        var host = new HeadlessHost();
        var renderer = new FrameRenderer(host.Engine);
        try
        {
            renderer.Load();
            var engine = host.Engine;
            engine.Services.Set<IReachability>(new ScriptedReachability(true));
            engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadSceneNow(MainScene.Name);

            // The welcome line and the entrance screen come first, as for every returning player.
            if (!host.RunUntil(() => host.Find("Canvas/EntranceScreen") is { ActiveInHierarchy: true }, 30))
            {
                throw new InvalidOperationException("The entrance screen did not come up.");
            }

            host.RunFor(0.5);
            host.Click("Canvas/EntranceScreen/Card/EnterButton");
            host.RunFor(1.5);
            if (!host.RunUntil(() => host.Time.UnscaledTime >= ReadyAt - 1e-6, ReadyAt))
            {
                throw new InvalidOperationException("The main screen was not ready in time.");
            }

            var stage = new GalleryStage(engine.Scenes.ActiveScene!);
            return new GallerySession(host, renderer, stage);
        }
        catch
        {
            renderer.Unload();
            host.Dispose();
            throw;
        }
    }

    /// <summary>Plays <paramref name="shot"/> from a settled, plain companion and returns the canvas at its moment (the caller unloads it).</summary>
    public Image Take(GalleryShot shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        Stage.Reset();
        Host.RunFor(SettleSeconds);
        shot.Setup(Stage);
        var elapsed = 0.0;
        foreach (var cue in shot.Cues ?? [])
        {
            Host.RunFor(cue.At - elapsed);
            elapsed = cue.At;
            cue.Act(Stage);
        }

        Host.RunFor(shot.At - elapsed);
        return Capture();
    }

    /// <summary>Draws the current frame and returns the 1080×1920 canvas (the caller unloads it).</summary>
    public Image Capture()
    {
        Raylib.BeginDrawing();
        Renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        return Renderer.CaptureCanvas();
    }

    public void Dispose()
    {
        Renderer.Unload();
        Host.Dispose();
        PlayerPrefs.Use(null);
    }
}
