using System.Globalization;
using Whisk.Game.Conversation;
using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

#pragma warning disable CA2211 // Other screens reach the main screen through this public static slot.

/// <summary>
/// The home screen's component. For now it carries what the other screens and the energy keeper reach: the energy
/// bar, the coin label and the transparent cover over the food buttons. The last one created claims
/// <see cref="instance"/>.
/// </summary>
public sealed class MainScreenhandler : Component, ICoinDisplay
{
    public static MainScreenhandler? instance;

    public Image? energyBar;

    /// <summary>The coin balance.</summary>
    public Text? currency;

    /// <summary>Covers the food buttons while the energy is full.</summary>
    public SceneObject? toasterButton;

    public SceneObject? eatableScreen;
    public SceneObject? giftScreen;

    protected override void Awake()
    {
        instance = this;
        CurrencyVisual();
    }

    protected override void OnEnable() => Engine.Services.Set<ICoinDisplay>(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void CurrencyVisual()
    {
        if (currency is not null)
        {
            currency.Content = Constant.coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ToasterButtonEnable()
    {
        if (toasterButton is not null && !toasterButton.ActiveSelf)
        {
            toasterButton.SetActive(true);
        }
    }

    public void ToasterButtonDisable()
    {
        if (toasterButton is not null && toasterButton.ActiveSelf)
        {
            toasterButton.SetActive(false);
        }
    }
}
