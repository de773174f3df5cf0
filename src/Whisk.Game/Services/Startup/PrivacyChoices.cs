using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// The entrance's privacy button: the consent form promises the choice can be changed later, and this is where.
/// A player who has chosen gets the privacy options; one who never could (offline at launch) gets the first ask.
/// </summary>
public sealed class PrivacyChoices : Component
{
    public const string OfflineText = "Privacy choices need the internet. Try again in a moment.";

    public void PrivacyBtnListner()
    {
        var service = Engine.Services.Find<IConsentService>();
        if (service is null)
        {
            Log.Warning("GT >> No consent service; nothing to review");
            return;
        }

        if (service.ConsentStatus == ConsentStatus.Obtained && ConsentManager.Instance is { IsDestroyed: false } manager
            && ReferenceEquals(manager.Engine, Engine))
        {
            manager.WihtdrawConsent(value => Log.Info("GT >> Consent now " + value));
            return;
        }

        var engine = Engine;
        service.RequestConsentInfoUpdate(error => engine.MainThread.Post(() => AfterUpdate(service, error)));
    }

    private void AfterUpdate(IConsentService service, ConsentError? error)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (error is not null)
        {
            Log.Warning("GT >> Privacy choices: " + error.Message);
            Toast._instance?.ShowText(OfflineText, 2f);
            return;
        }

        if (service.ConsentStatus == ConsentStatus.Obtained)
        {
            service.ShowPrivacyOptionsForm(e => Log.Info("GT >> Privacy options closed" + (e is null ? string.Empty : ": " + e.Message)));
        }
        else
        {
            service.LoadAndShowConsentFormIfRequired(e => Log.Info("GT >> Consent form closed" + (e is null ? string.Empty : ": " + e.Message)));
        }
    }
}
