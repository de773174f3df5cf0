using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// The forced-update check: when the published version is not the one running, the prompt comes up and stays.
/// It lives from the start scene on, so an answer of the remote configuration that arrives late still finds it.
/// </summary>
public sealed class SceneShifting : Component, IUpdateChecker
{
    public static SceneShifting? Instance;

    public SceneObject? updatePromptUI;

    protected override void Awake()
    {
        if (!Singletons.IsVacant(Instance, Engine))
        {
            SceneObject.Destroy();
            return;
        }

        Instance = this;
        Singletons.SurviveSceneChanges(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void CheckForUpdates(string version)
    {
        Log.Info("update is called" + version);
        var current = Engine.Services.Find<IApplication>()?.Version ?? ApplicationInfo.UnknownVersion;

        // Any difference counts, a newer build here included: the published one is the one to play.
        if (!string.Equals(current, version, StringComparison.Ordinal))
        {
            Log.Info("cuurent veriosn  is not matching" + current + " " + version);
            ShowUpdatePrompt();
        }
    }

    public void ShowUpdatePrompt()
    {
        if (updatePromptUI is { ActiveSelf: false })
        {
            updatePromptUI.SetActive(true);
        }
    }

    public void OpenAppStoreForUpdate()
    {
        var page = Engine.Services.Find<GameSettings>()?.Urls.StorePage;
        UiHandlingOfSprites.OpenUrl(Engine, page);
    }

    public void ExitGame()
    {
        Log.Info("GT >> Leaving the game for the update");
        if (Engine.Services.Find<IApplication>() is { } application)
        {
            application.Quit();
        }
        else
        {
            Log.Warning("GT >> No application to quit");
        }
    }
}
