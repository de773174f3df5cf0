using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Ads;

/// <summary>The banner strip at the bottom of the screen: one line about the game, a tap on it, and its close.</summary>
public sealed class AdBannerView : AdView
{
    public Text? text;
    public Button? closeButton;

    public void Open(IAdCard ad, AdSpot spot)
    {
        ArgumentNullException.ThrowIfNull(spot);
        PutUp(ad);
        text?.Content = spot.Line;
        SceneObject.SetActive(true);
    }

    public void Click() => Ad?.Clicked();
}
