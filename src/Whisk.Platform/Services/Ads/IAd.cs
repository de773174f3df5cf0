namespace Whisk.Platform.Services.Ads;

/// <summary>
/// One loaded ad. Its events come from the ad service's own background thread, one at a time and in order, never
/// from the thread that called <see cref="Show"/>; handlers that touch the game must move onto the main thread.
/// A handler that blocks holds back every later event of the service, so hand work off rather than wait in one.
/// </summary>
public interface IAd
{
    AdKind Kind { get; }

    string AdUnitId { get; }

    /// <summary>The mediation adapter that filled this ad; ad revenue is attributed to it.</summary>
    string AdapterClassName { get; }

    /// <summary>False once the ad has been shown (full-screen kinds), destroyed, or the service is gone.</summary>
    bool CanShowAd();

    /// <summary>Shows the ad. Trouble comes back as <see cref="FailedToShow"/>, never as an exception.</summary>
    void Show();

    /// <summary>Takes a banner down without closing it for good; does nothing for the other kinds.</summary>
    void Hide();

    /// <summary>Takes the ad down if it is up and forgets it; no further events.</summary>
    void Destroy();

    event Action? Opened;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action? RewardEarned;

    event Action? Closed;

    event Action<AdError>? FailedToShow;

    event Action<AdValue>? Paid;
}
