using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Tests.Services.Startup;

/// <summary>
/// A consent service that answers at once on the calling thread, so launch tests run on the virtual clock. Its
/// forms are drawn by the game's own consent overlay, and the player's pick there becomes the status.
/// </summary>
internal sealed class ScriptedConsentService(Engine engine) : IConsentService
{
    private bool _updated;

    public Engine Engine { get; } = engine;

    public ConsentError? UpdateError { get; set; }

    public ConsentError? LoadError { get; set; }

    public ConsentChoice Choice { get; set; }

    public List<string> Calls { get; } = [];

    public ConsentStatus ConsentStatus =>
        Choice != ConsentChoice.None ? ConsentStatus.Obtained : _updated ? ConsentStatus.Required : ConsentStatus.Unknown;

    public bool CanRequestAds => ConsentStatus == ConsentStatus.Obtained;

    public bool IsConsentFormAvailable => _updated;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        _updated ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.Unknown;

    public bool IsConsentGranted => Choice == ConsentChoice.Accepted;

    public void RequestConsentInfoUpdate(Action<ConsentError?>? onUpdated)
    {
        Calls.Add("update");
        _updated = UpdateError is null;
        onUpdated?.Invoke(UpdateError);
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentError?>? onLoaded)
    {
        Calls.Add("load");
        onLoaded?.Invoke(LoadError is null ? new Form(this, ConsentFormKind.Consent) : null, LoadError);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?>? onDismissed)
    {
        Calls.Add("load-and-show");
        if (ConsentStatus == ConsentStatus.Required)
        {
            new Form(this, ConsentFormKind.Consent).Show(onDismissed);
            return;
        }

        onDismissed?.Invoke(null);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?>? onDismissed)
    {
        Calls.Add("privacy");
        new Form(this, ConsentFormKind.PrivacyOptions).Show(onDismissed);
    }

    public void Reset() => Choice = ConsentChoice.None;

    private sealed class Form(ScriptedConsentService service, ConsentFormKind kind) : IConsentForm
    {
        public void Show(Action<ConsentError?>? onDismissed)
        {
            var presenter = service.Engine.Services.Find<IConsentFormPresenter>()!;
            presenter.Present(kind, service.Choice, choice =>
            {
                if (choice != ConsentChoice.None)
                {
                    service.Choice = choice;
                }

                onDismissed?.Invoke(null);
            });
        }
    }
}
