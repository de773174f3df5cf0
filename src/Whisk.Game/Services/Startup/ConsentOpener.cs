using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// Starts the consent flow two seconds into the first scene and, whatever it settles on, switches the waiting
/// services on and moves on to the loading scene: the game never stops at consent.
/// </summary>
public sealed class ConsentOpener : Component
{
    public const float ConsentDelaySeconds = 2f;

    protected override void OnEnable() => ConsentManager.consentCallback += OnConsentClick;

    // The event is static: a handler left behind by a finished scene would run against destroyed objects.
    protected override void OnDisable() => ConsentManager.consentCallback -= OnConsentClick;

    protected override void Start() => Invoke(GetConsentWithDelay, ConsentDelaySeconds);

    public void OnConsentClick(int consent)
    {
        var manager = ConsentManager.Instance;
        if (IsDestroyed || (manager is not null && !ReferenceEquals(manager.Engine, Engine)))
        {
            // Left over from a game that ended without switching its objects off.
            ConsentManager.consentCallback -= OnConsentClick;
            return;
        }

        if (manager is null)
        {
            Log.Warning("GT >> No consent manager to go on with");
            return;
        }

        Log.Info("GT >> Consent outcome " + consent);
        foreach (var item in manager.objectsToTurnOn)
        {
            item.SetActive(true);
        }

        manager.StartShifting();
    }

    private void GetConsentWithDelay()
    {
        if (ConsentManager.Instance is { } manager)
        {
            manager.GetConsent();
        }
        else
        {
            Log.Warning("GT >> No consent manager; going on without consent");
            OnConsentClick(0);
        }
    }
}
