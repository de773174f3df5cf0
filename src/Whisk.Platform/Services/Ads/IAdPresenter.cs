namespace Whisk.Platform.Services.Ads;

/// <summary>
/// Draws house ads. The ad service calls these on the thread that asked it to show or hide an ad; the presenter
/// reports what the player did through the <see cref="IAdCard"/> it was given.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Puts the card up. <paramref name="countdownSeconds"/> is 0 for a banner.</summary>
    void Show(AdKind kind, double countdownSeconds, IAdCard card);

    /// <summary>Takes the card down without the player closing it (a hidden banner, a destroyed ad, shutdown).</summary>
    void Hide(IAdCard card);
}
