using Whisk.Game.Conversation;
using Whisk.Game.Scenes;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Speech;
using Whisk.Platform.Storage;

namespace Whisk.Desktop.Tests.Rendering;

/// <summary>The real main scene in the shared test window: a fresh game, online, with silent speech.</summary>
internal static class MainSceneSession
{
    /// <summary>Starts it; <paramref name="configure"/> adds services before the scene wakes.</summary>
    public static RenderingSession Start(Action<Engine>? configure = null)
    {
        Constant.ResetToDefaults();
        PlayerPrefs.Use(PreferenceStore.OpenInMemory());
        var session = RenderingSession.Start();
        var engine = session.Host.Engine;
        engine.Services.Set<IReachability>(new ScriptedReachability(true));
        engine.Services.Set<ITextToSpeech>(new SilentTextToSpeech());
        configure?.Invoke(engine);
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadSceneNow(MainScene.Name);
        return session;
    }
}
