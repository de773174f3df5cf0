using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Startup;

/// <summary>Loads the next scene on the first frame the loading bar is full, and only once.</summary>
public sealed class LoadingManager : Component
{
    public Image? loading;

    public string sceneName = "Main";

    public bool once;

    protected override void Update()
    {
        if (once || loading is null || loading.FillAmount != 1f)
        {
            return;
        }

        once = true;
        Log.Info("GT >> Loading " + sceneName);
        Engine.Scenes.LoadScene(sceneName);
    }
}
