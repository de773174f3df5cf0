namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The presenter's way back to the ad it is drawing. Reports after the ad closed, was hidden or was destroyed are
/// ignored, so a late or doubled tap can never pay twice.
/// </summary>
public interface IAdCard
{
    AdKind Kind { get; }

    /// <summary>The visible countdown reached zero; a rewarded ad has now earned its reward.</summary>
    void CountdownFinished();

    /// <summary>The player closed the card.</summary>
    void Closed();

    /// <summary>The player tapped the ad itself (not the close button).</summary>
    void Clicked();
}
