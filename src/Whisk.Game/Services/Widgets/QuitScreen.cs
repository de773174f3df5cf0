using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;

namespace Whisk.Game.Services.Widgets;

/// <summary>Behind a quit button: closes the application.</summary>
public sealed class QuitScreen : Component
{
    public void Quit()
    {
        var application = Engine.Services.Find<IApplication>();
        if (application is null)
        {
            Log.Warning("Quit pressed, but this host has no application to close");
            return;
        }

        application.Quit();
    }
}
