/*
 * Runs one ad through its life, from loaded through presentation to finished, hidden or destroyed,
 * and reports each step as an event. Show claims the state under the service's Gate, calls the
 * presenter outside it, then takes the lock again to confirm the opening. The presenter answers
 * through a Card, and answers from a card that is no longer current are ignored. Closing, hiding,
 * destroying and failing to present go through EndPresentation, which keeps the state, the card
 * and the service's full-screen slot in step. Events are posted to the service's callbacks, not
 * invoked in place.
 */
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services.Ads;

/// <summary>One ad the house network filled. All state changes go through the service's lock.</summary>
internal sealed class HouseAd : IAd
{
    /// <summary>
    /// Full-screen ads end in Finished after one presentation, while banners go to Hidden and can
    /// be shown again. Destroyed is final for both.
    /// </summary>
    private enum State
    {
        Loaded,
        Presenting,
        Open,
        Hidden,
        Finished,
        Destroyed,
    }

    private readonly HouseAdService _service;
    private State _state = State.Loaded;
    /// <summary>
    /// Set only while a presentation is under way; its identity tells the current presentation from
    /// earlier ones.
    /// </summary>
    private Card? _card;
    private bool _rewarded;

    public HouseAd(HouseAdService service, AdKind kind, string adUnitId, string adapterClassName)
    {
        _service = service;
        Kind = kind;
        AdUnitId = adUnitId;
        AdapterClassName = adapterClassName;
    }

    public event Action? Opened;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? RewardEarned;

    public event Action? Closed;

    public event Action<AdError>? FailedToShow;

    public event Action<AdValue>? Paid;

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public string AdapterClassName { get; }

    private bool IsFullScreen => Kind != AdKind.Banner;

    /// <summary>
    /// Ignores the service's full-screen slot, so Show can still refuse after this returned true.
    /// </summary>
    public bool CanShowAd()
    {
        lock (_service.Gate)
        {
            return !_service.IsDisposed && (_state == State.Loaded || (!IsFullScreen && _state == State.Hidden));
        }
    }

    public void Show()
    {
        Card card;
        lock (_service.Gate)
        {
            if (_service.IsDisposed)
            {
                return;
            }

            // Showing a banner that is already up does nothing, whereas a full-screen ad in these
            // states goes on to a refusal.
            if (!IsFullScreen && _state is State.Presenting or State.Open)
            {
                return;
            }

            var refusal = _state switch
            {
                State.Destroyed => new AdError(AdError.InvalidRequest, "This ad was destroyed"),
                State.Loaded or State.Hidden => null,
                _ => new AdError(AdError.InvalidRequest, "This ad has already been shown"),
            };
            if (refusal is null && IsFullScreen && _service.ShowingFullScreen is not null)
            {
                refusal = new AdError(AdError.InternalError, "Another full-screen ad is already showing");
            }

            if (refusal is not null)
            {
                Raise("failed-to-show", () => FailedToShow?.Invoke(refusal));
                return;
            }

            // State, card and slot are claimed before the lock is released, so a competing Show is
            // refused and a callback made during Presenter.Show finds its card current.
            _state = State.Presenting;
            card = new Card(this);
            _card = card;
            if (IsFullScreen)
            {
                _service.ShowingFullScreen = this;
            }
        }

        // The presenter is the game's code: call it outside the lock, and let nothing it throws reach the caller.
        try
        {
            _service.Presenter.Show(Kind, _service.CountdownFor(Kind), card);
        }
        catch (Exception ex)
        {
            lock (_service.Gate)
            {
                // If the card was already closed, hidden or destroyed, that outcome stands and no
                // failure is reported. Otherwise a full-screen ad is used up, while a banner may
                // be tried again.
                if (_card == card)
                {
                    EndPresentation(IsFullScreen ? State.Finished : State.Hidden);
                    var error = new AdError(AdError.InternalError, $"The ad card could not be shown: {ex.Message}");
                    Raise("failed-to-show", () => FailedToShow?.Invoke(error));
                }
            }

            return;
        }

        lock (_service.Gate)
        {
            // The presentation may have ended while the lock was free, in which case nothing is
            // reported as opened.
            if (_card != card || _state != State.Presenting)
            {
                return;
            }

            _state = State.Open;
            var value = HouseAdapters.ValueOf(Kind);
            // Banners raise no opened event, but each successful Show of one records an impression
            // and a payment again.
            if (IsFullScreen)
            {
                Raise("opened", () => Opened?.Invoke());
            }

            Raise("impression", () => ImpressionRecorded?.Invoke());
            Raise("paid", () => Paid?.Invoke(value));
        }
    }

    public void Hide()
    {
        Card? card;
        lock (_service.Gate)
        {
            if (IsFullScreen || _state is not (State.Presenting or State.Open))
            {
                return;
            }

            // Copied first because EndPresentation clears the field; the presenter is then called
            // outside the lock. No closed event is raised for a hide.
            card = _card;
            EndPresentation(State.Hidden);
        }

        _service.HideQuietly(card);
    }

    public void Destroy()
    {
        Card? card;
        lock (_service.Gate)
        {
            if (_state == State.Destroyed)
            {
                return;
            }

            // Only a presentation in progress has a card to take down. Destroying raises no closed
            // event, even for an ad on screen.
            card = _state is State.Presenting or State.Open ? _card : null;
            EndPresentation(State.Destroyed);
        }

        _service.HideQuietly(card);
    }

    /// <summary>Called by the service on shutdown: the card comes down and the ad goes quiet.</summary>
    internal IAdCard? Abandon()
    {
        // The service has already closed its callbacks and emptied its list, and it hides the
        // returned card itself, outside the lock.
        lock (_service.Gate)
        {
            var card = _state is State.Presenting or State.Open ? _card : null;
            EndPresentation(State.Destroyed);
            return card;
        }
    }

    private void OnCountdownFinished(Card card)
    {
        lock (_service.Gate)
        {
            // A reward needs the current card of an opened rewarded ad and is given once, however
            // often the countdown reports finishing.
            if (_card != card || _state != State.Open || Kind != AdKind.Rewarded || _rewarded)
            {
                return;
            }

            _rewarded = true;
            Raise("reward", () => RewardEarned?.Invoke());
        }
    }

    private void OnClosed(Card card)
    {
        lock (_service.Gate)
        {
            if (_card != card || _state is not (State.Presenting or State.Open))
            {
                return;
            }

            // A close that beats the opening (the card gave up while it was being put up) still closes, but the ad
            // never opened: no opened, impression or paid events follow.
            if (_state == State.Presenting)
            {
                Log.Warning($"GT >> House ads: the {Kind} ad was closed before it opened");
            }

            EndPresentation(IsFullScreen ? State.Finished : State.Hidden);
            Raise("closed", () => Closed?.Invoke());
        }
    }

    private void OnClicked(Card card)
    {
        lock (_service.Gate)
        {
            // Clicks before opening or after the end are dropped; repeated clicks while open each
            // raise the event.
            if (_card == card && _state == State.Open)
            {
                Raise("clicked", () => Clicked?.Invoke());
            }
        }
    }

    /// <summary>
    /// The caller must hold Gate. Clearing the card makes late callbacks fail their identity check,
    /// and the slot is freed only if this ad holds it. A hidden banner stays in the service's list
    /// so that shutdown still reaches it.
    /// </summary>
    private void EndPresentation(State next)
    {
        _state = next;
        _card = null;
        if (_service.ShowingFullScreen == this)
        {
            _service.ShowingFullScreen = null;
        }

        if (next is State.Finished or State.Destroyed)
        {
            _service.Forget(this);
        }
    }

    /// <summary>
    /// The lambdas read the event when they run, so a handler added between posting and delivery is
    /// still called.
    /// </summary>
    private void Raise(string what, Action raise) => _service.Callbacks.Post($"{Kind} {what}", raise);

    private sealed class Card(HouseAd ad) : IAdCard
    {
        public AdKind Kind => ad.Kind;

        public void CountdownFinished() => ad.OnCountdownFinished(this);

        public void Closed() => ad.OnClosed(this);

        public void Clicked() => ad.OnClicked(this);
    }
}
