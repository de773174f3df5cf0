using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Scenes;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests;

/// <summary>Starts the real game headless, with fresh process-wide state, an empty preference store and the main scene loaded.</summary>
public static class GameHost
{
    public static HeadlessHost Start(DateTime? startUtc = null, PreferenceStore? prefs = null)
    {
        Constant.ResetToDefaults();
        PlayerPrefs.Use(prefs ?? PreferenceStore.OpenInMemory());
        Log.ClearTail();

        // Every clip made before the scene is wired, so a test's first sound is heard as in a game long under way.
        _ = GameSounds.Shared;
        var host = new HeadlessHost(startUtc);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(MainScene.Name);
        return host;
    }
}
