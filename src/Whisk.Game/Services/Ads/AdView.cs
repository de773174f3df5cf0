using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Services.Ads;

/// <summary>What every drawn ad shares: the ad it shows, a close the ad hears of once, and a quiet take-down.</summary>
public abstract class AdView : Component
{
    /// <summary>The ad being shown, or null while the view is down.</summary>
    public IAdCard? Ad { get; private set; }

    public bool IsShowing => Ad is not null;

    /// <summary>The player closed it (button or Escape): it goes and the ad hears of it once.</summary>
    public void Close()
    {
        if (Ad is not { } ad)
        {
            return;
        }

        TakeDown();
        ad.Closed();
    }

    /// <summary>Takes the view down without telling <paramref name="ad"/>; false when it is showing another ad.</summary>
    public bool TakeDown(IAdCard ad)
    {
        if (!ReferenceEquals(Ad, ad))
        {
            return false;
        }

        TakeDown();
        return true;
    }

    protected void PutUp(IAdCard ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        Ad = ad;
    }

    private void TakeDown()
    {
        Ad = null;
        SceneObject.SetActive(false);
    }
}
