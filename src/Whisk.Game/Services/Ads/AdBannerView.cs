using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Ads;

/// <summary>The banner strip at the bottom of the screen: one line about the game, a tap on it, and its close.</summary>
public sealed class AdBannerView : Component
{
    public Text? text;
    public Button? closeButton;

    /// <summary>The banner ad being shown, or null while the strip is down.</summary>
    public IAdCard? Ad { get; private set; }

    public bool IsShowing => Ad is not null;

    public void Open(IAdCard ad, AdSpot spot)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(spot);
        Ad = ad;
        text?.Content = spot.Line;
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        if (Ad is not { } ad)
        {
            return;
        }

        TakeDown();
        ad.Closed();
    }

    public bool TakeDown(IAdCard ad)
    {
        if (!ReferenceEquals(Ad, ad))
        {
            return false;
        }

        TakeDown();
        return true;
    }

    public void Click() => Ad?.Clicked();

    private void TakeDown()
    {
        Ad = null;
        SceneObject.SetActive(false);
    }
}
