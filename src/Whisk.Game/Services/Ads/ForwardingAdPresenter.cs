using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// Hands each ad card to whichever <see cref="IAdPresenter"/> the game's overlay registered on the engine, looked up
/// when the card goes up, so the overlay may wake after the ad network was made. With none registered the show
/// fails, and the ad reports that as a failed show.
/// </summary>
internal sealed class ForwardingAdPresenter(Engine engine) : IAdPresenter
{
    public void Show(AdKind kind, double countdownSeconds, IAdCard card)
    {
        var presenter = Find();
        if (presenter is null)
        {
            Log.Warning($"GT >> No ad presenter is registered; the {kind} ad cannot be shown");
            throw new InvalidOperationException("no ad presenter is registered");
        }

        presenter.Show(kind, countdownSeconds, card);
    }

    public void Hide(IAdCard card)
    {
        if (Find() is { } presenter)
        {
            presenter.Hide(card);
        }
        else
        {
            Log.Warning($"GT >> No ad presenter is registered; nothing to take the {card.Kind} card down");
        }
    }

    private IAdPresenter? Find() => engine.Services.Find<IAdPresenter>() is { } found && !ReferenceEquals(found, this) ? found : null;
}
