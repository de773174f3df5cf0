using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// Hands the consent form to whichever <see cref="IConsentFormPresenter"/> the game's overlay registered on the
/// engine. The consent service may ask from a background thread; the form is then put up on the main thread. With
/// no presenter registered the form cannot be drawn and the service reports that as an error.
/// </summary>
internal sealed class ForwardingConsentFormPresenter(Engine engine) : IConsentFormPresenter
{
    public void Present(ConsentFormKind kind, ConsentChoice current, Action<ConsentChoice> choose)
    {
        if (Find() is null)
        {
            Log.Warning($"GT >> No consent form presenter is registered; the {kind} form cannot be shown");
            throw new InvalidOperationException("no consent form presenter is registered");
        }

        if (engine.MainThread.IsMainThread)
        {
            Find()!.Present(kind, current, choose);
            return;
        }

        engine.MainThread.Post(() =>
        {
            if (Find() is { } presenter)
            {
                presenter.Present(kind, current, choose);
            }
            else
            {
                // Gone between the ask and the next frame: the player saw nothing, so nothing was chosen.
                Log.Warning($"GT >> The consent form presenter went away; the {kind} form was not shown");
                choose(ConsentChoice.None);
            }
        });
    }

    private IConsentFormPresenter? Find() =>
        engine.Services.Find<IConsentFormPresenter>() is { } found && !ReferenceEquals(found, this) ? found : null;
}
