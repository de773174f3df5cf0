using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Consent;
using Whisk.Game.Services.Startup;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;

namespace Whisk.Game.Scenes;

/// <summary>
/// The first scene: the long-lived services come up here, the consent flow runs, and the ads manager is switched
/// on once it has settled, before the loading scene takes over.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    public const string ConsentManagerName = "ConsentManager";
    public const string ScreenName = "StartScreen";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;

        var manager = new SceneObject(ConsentManagerName, scene).AddComponent<ConsentManager>();
        if (engine.Services.Find<IConsentService>() is null)
        {
            // The ads manager sleeps until consent has settled, so the consent service asks the network through
            // the consent manager, which is awake from the start.
            engine.Services.Set<IConsentService>(new LocalConsentService(PlayerPrefs.Current, () => manager.NetworkReachable, new ForwardingConsentFormPresenter(engine)));
        }

        var services = ServiceObjects.Build(scene);

        // Before the backend starts, so the published version it fetches has somewhere to go.
        services.Backend.sceneShift = UpdatePromptLayout.Build(scene);
        if (services.Ads is { } ads)
        {
            ads.SceneObject.SetActive(false);
            manager.objectsToTurnOn.Add(ads.SceneObject);
        }

        var canvas = StartupLayout.Canvas(scene);
        StartupLayout.Backdrop(canvas, ScreenName, "Getting ready…");
        canvas.AddComponent<ConsentOpener>();
        ConsentFormLayout.Build(canvas);
    }
}
