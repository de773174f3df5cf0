using Whisk.Platform.Services.Consent;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Services.Ads;

public sealed class ConsentFormForwardingTests
{
    /// <summary>
    /// An upper limit, not a delay: the waits end as soon as their condition holds, so only a
    /// failure takes this long.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void TheFormIsDrawnOnTheMainThreadByTheRegisteredOverlayAndThePickIsKept()
    {
        var overlay = new AcceptingOverlay();
        using var game = AdsGame.Start(configure: h => h.Engine.Services.Set<IConsentFormPresenter>(overlay));
        var consent = game.Host.Engine.Services.Get<IConsentService>();
        Update(consent);
        var dismissed = new Outcome();

        consent.LoadAndShowConsentFormIfRequired(dismissed.Set);
        // No frame has run yet, so the form can only be queued here. That Presented is still 0
        // proves it was not drawn from the thread that queued it; the next frame draws it.
        Assert.True(SpinWait.SpinUntil(() => game.Host.Engine.MainThread.PendingCount > 0, Wait), "the form was never handed to the main thread");
        Assert.Equal(0, overlay.Presented);
        game.Frame();

        // Compared as a pair: drawn exactly once, and on this test's thread, which is the one
        // stepping the host.
        Assert.Equal((1, Environment.CurrentManagedThreadId), (overlay.Presented, overlay.Thread));
        Assert.True(dismissed.Arrived(Wait));
        Assert.Null(dismissed.Error);
        Assert.True(consent.IsConsentGranted);
        Assert.Equal(nameof(ConsentChoice.Accepted), PlayerPrefs.GetString(LocalConsentService.ChoiceKey));
    }

    [Fact]
    public void WithNoOverlayTheFormReportsAnErrorAndNothingIsChosen()
    {
        using var game = AdsGame.Start(withPresenter: false);
        var consent = game.Host.Engine.Services.Get<IConsentService>();
        Update(consent);
        var dismissed = new Outcome();

        consent.LoadAndShowConsentFormIfRequired(dismissed.Set);

        // No frame runs between the request and this wait, so the error has to arrive without the
        // main thread's help.
        Assert.True(dismissed.Arrived(Wait));
        Assert.Equal(ConsentErrorCode.Internal, dismissed.Error!.ErrorCode);
        Assert.True(AdsGame.Logged("GT >> No consent form presenter is registered; the Consent form cannot be shown"));
        Assert.False(consent.IsConsentGranted);
        // A form that could not be shown must leave no saved choice, not even a refusal.
        Assert.False(PlayerPrefs.HasKey(LocalConsentService.ChoiceKey));
    }

    /// <summary>
    /// Has to come before the form is requested: it asserts that consent is Required, the condition
    /// under which the form is shown.
    /// </summary>
    private static void Update(IConsentService consent)
    {
        var updated = new Outcome();
        consent.RequestConsentInfoUpdate(updated.Set);
        Assert.True(updated.Arrived(Wait));
        Assert.Null(updated.Error);
        Assert.Equal(ConsentStatus.Required, consent.ConsentStatus);
    }

    /// <summary>A consent callback's answer, from whichever thread it comes.</summary>
    private sealed class Outcome
    {
        private readonly ManualResetEventSlim _arrived = new();

        public ConsentError? Error { get; private set; }

        public void Set(ConsentError? error)
        {
            Error = error;
            // Set after Error is written, so a thread released by the wait sees the final answer.
            // The event is not reset, hence a new Outcome for each request.
            _arrived.Set();
        }

        public bool Arrived(TimeSpan wait) => _arrived.Wait(wait);
    }

    private sealed class AcceptingOverlay : IConsentFormPresenter
    {
        public int Presented { get; private set; }

        public int Thread { get; private set; }

        public void Present(ConsentFormKind kind, ConsentChoice current, Action<ConsentChoice> choose)
        {
            Presented++;
            Thread = Environment.CurrentManagedThreadId;
            // Answers from inside Present, so the choice is made within the same frame that draws
            // the form.
            choose(ConsentChoice.Accepted);
        }
    }
}
