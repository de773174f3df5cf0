using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Startup;

/// <summary>The in-house popup with the terms of service and the privacy policy, answered once.</summary>
public sealed class ConsentPopup : Component
{
    public const string AcceptedEvent = "ConsentAccepted";

    public UiHandlingOfSprites? handling;

    /// <summary>A line under the links that says why a page did not open; hidden until one does not.</summary>
    public Text? linkNote;

    public void OpenURLOnClick(string url)
    {
        var problem = UiHandlingOfSprites.OpenUrl(Engine, url);
        if (linkNote is not null)
        {
            linkNote.Content = problem ?? string.Empty;
            linkNote.SceneObject.SetActive(problem is not null);
        }
    }

    public void AcceptConsent()
    {
        PlayerPrefs.SetString(UiHandlingOfSprites.ConsentKey, "true");
        handling?.DisableConsentPopup();
        handling?.EnableLoadingScreen();
        if (Analytics.instance is { IsDestroyed: false } analytics && ReferenceEquals(analytics.Engine, Engine))
        {
            analytics.LogDesignEvent(AcceptedEvent);
            return;
        }

        // The analytics component lives with the start and main scenes; between them the service takes the event.
        Log.Info("ST-MP: Event is: " + AcceptedEvent);
        AnalyticsService.For(Engine).NewDesignEvent(AcceptedEvent);
    }
}
