using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// Draws the house ad network's ads in the game's own look: a rewarded card, an interstitial card and a banner
/// strip. The network may call from any thread; the cards only ever change on the main thread, so a call from
/// elsewhere shows on the next frame. One presenter serves the whole game: the first claims the service slot and
/// keeps its canvas across scene changes, a later copy removes its own canvas.
/// </summary>
public sealed class HouseAdsOverlay : Component, IAdPresenter
{
    private int _nextSpot;
    private int _nextBannerSpot;

    public AdCardView? rewarded;
    public AdCardView? interstitial;
    public AdBannerView? banner;

    /// <summary>The full-screen card being shown, if any.</summary>
    public AdCardView? Showing => rewarded is { IsShowing: true } ? rewarded : interstitial is { IsShowing: true } ? interstitial : null;

    public void Show(AdKind kind, double countdownSeconds, IAdCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        OnMainThread(() => ShowNow(kind, countdownSeconds, card));
    }

    public void Hide(IAdCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        OnMainThread(() => HideNow(card));
    }

    protected override void Awake()
    {
        if (Engine.Services.Find<IAdPresenter>() is HouseAdsOverlay claimed && !ReferenceEquals(claimed, this) && IsLive(claimed))
        {
            SceneObject.Destroy();
            return;
        }

        // A stand-in the host put on the engine before the scene was built (a test's recorder) keeps the slot.
        if (Engine.Services.Find<IAdPresenter>() is { } standIn and not HouseAdsOverlay)
        {
            Log.Info($"Ad cards are drawn by {standIn.GetType().Name}, which was there first");
            return;
        }

        Engine.Services.Set<IAdPresenter>(this);
    }

    protected override void OnDestroy() => Engine.Services.Remove<IAdPresenter>(this);

    protected override void Start()
    {
        if (ReferenceEquals(Engine.Services.Find<IAdPresenter>(), this))
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    private bool IsLive(HouseAdsOverlay other) =>
        !other.IsDestroyed && !other.SceneObject.IsDestroyed && ReferenceEquals(other.Engine, Engine);

    private void OnMainThread(Action action)
    {
        if (Engine.MainThread.IsMainThread)
        {
            action();
        }
        else
        {
            Engine.MainThread.Post(action);
        }
    }

    private void ShowNow(AdKind kind, double countdownSeconds, IAdCard card)
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            // Nobody can see it, so nobody can watch it: the ad ends as closed, without a reward.
            Log.Warning($"House ad {kind} shown after its overlay was removed; closing it");
            card.Closed();
            return;
        }

        if (kind == AdKind.Banner)
        {
            if (banner is null || banner.Ad == card)
            {
                return;
            }

            // A second banner replaces the first, which the player can then no longer close: it counts as closed.
            banner.Close();
            banner.Open(card, AdSpot.All[_nextBannerSpot++ % AdSpot.All.Count]);
            return;
        }

        var view = kind == AdKind.Rewarded ? rewarded : kind == AdKind.Interstitial ? interstitial : null;
        if (view is null)
        {
            Log.Warning($"House ad of kind {kind} has no card to be drawn on; closing it");
            card.Closed();
            return;
        }

        if (view.Ad == card)
        {
            return;
        }

        // One full-screen card at a time: a newer one takes the screen, and the one it covers ends as closed, so
        // the network is never left waiting on a card nobody can reach.
        if (Showing is { } covered)
        {
            Log.Warning($"House ad {kind} shown over a {covered.Kind} card; the older card closes");
            covered.Close();
        }

        // The card takes the keyboard from the screen under it, so typing, Return and the first Escape never go to
        // a field the player cannot see.
        Engine.Ui.Focused?.DeactivateInputField();
        view.Open(card, countdownSeconds, AdSpot.All[_nextSpot++ % AdSpot.All.Count]);
    }

    private void HideNow(IAdCard card)
    {
        if (rewarded?.TakeDown(card) != true && interstitial?.TakeDown(card) != true)
        {
            banner?.TakeDown(card);
        }
    }
}
