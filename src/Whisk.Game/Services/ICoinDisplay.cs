namespace Whisk.Game.Services;

/// <summary>
/// The main screen's coin counter as the remote configuration sees it: refreshed when the stored balance has been
/// put back into the game. The main screen sets itself on the engine's services while it is shown.
/// </summary>
public interface ICoinDisplay
{
    void CurrencyVisual();
}
