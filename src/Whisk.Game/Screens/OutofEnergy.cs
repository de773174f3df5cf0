using System.Numerics;
using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The out-of-energy and add-energy screens' component (<see cref="outofEnergy"/> tells them apart). For now it
/// carries what the energy keeper drives: the bar, the countdown and the offer of the coin refill button.
/// </summary>
public sealed class OutofEnergy : Component
{
    /// <summary>Where the advertisement button stands beside the coin button, and alone.</summary>
    public static readonly Vector3 AdsButtonWithCoins = new(0f, -328f, 0f);
    public static readonly Vector3 AdsButtonAlone = new(0f, -370f, 0f);

    public Image? energyFiller;

    /// <summary>Countdown to the next daily refill, "hh:mm:ss".</summary>
    public Text? remaningTime;

    public Button? coinsButton;
    public Button? AdsButton;

    /// <summary>True on the out-of-energy screen, false on the add-energy screen.</summary>
    public bool outofEnergy;

    /// <summary>Full-screen tap area shown when the out-of-energy screen opens.</summary>
    public SceneObject? tapButton;

    public Text? adButtonString;

    /// <summary>How many times the out-of-energy screen has been opened, this time included.</summary>
    public int count;

    /// <summary>Offers the coin refill; works while the screen is hidden too.</summary>
    public void EnableButtonForCoins(string designEvent)
    {
        if (AdsButton is not null)
        {
            AdsButton.SceneObject.LocalPosition = AdsButtonWithCoins;
        }

        Analytics.instance?.LogDesignEvent(designEvent);
        if (coinsButton is not null)
        {
            coinsButton.SceneObject.SetActive(true);
            coinsButton.Enabled = true;
        }
    }

    public void DisableButtonForCoins()
    {
        if (AdsButton is not null)
        {
            AdsButton.SceneObject.LocalPosition = AdsButtonAlone;
        }

        if (coinsButton is not null)
        {
            coinsButton.SceneObject.SetActive(false);
            coinsButton.Enabled = false;
        }
    }

    public void DisbaleButtonIntractable() => SetInteractable(false);

    public void EnableButtonIntractable() => SetInteractable(true);

    private void SetInteractable(bool on)
    {
        if (coinsButton is not null && coinsButton.Interactable != on)
        {
            coinsButton.Interactable = on;
        }

        if (AdsButton is not null && AdsButton.Interactable != on)
        {
            AdsButton.Interactable = on;
        }
    }
}
