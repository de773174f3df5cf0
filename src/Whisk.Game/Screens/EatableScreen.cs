using Whisk.Game.Care;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The food panel: seven treats that cost coins and give the companion energy while she eats them. While the bar is
/// full the food stays locked and the main screen's toaster covers it. The last one created claims
/// <see cref="instance"/>.
/// </summary>
public sealed class EatableScreen : CareShop
{
    public const string EnergyFullText = "Energy Full";

    public static EatableScreen? instance;

    public Text? burgerCost;
    public Text? friesCost;
    public Text? iceCreamCost;
    public Text? cokeCost;
    public Text? waterCost;
    public List<Text> biscuitCost = [];
    public List<Text> cupCakeCost = [];

    public override IReadOnlyList<CareItem> Items => CareItems.Foods;

    protected override string OpenHint => "Pick a treat to give Mira energy.";

    public override IEnumerable<Text?> PriceLabels(CareItem item) => IndexOf(item) switch
    {
        0 => new Text?[] { burgerCost },
        1 => new Text?[] { friesCost },
        2 => new Text?[] { iceCreamCost },
        3 => cupCakeCost,
        4 => new Text?[] { cokeCost },
        5 => biscuitCost,
        _ => new Text?[] { waterCost },
    };

    /// <summary>The handler of <paramref name="item"/>'s button.</summary>
    public Action Listener(CareItem item) => IndexOf(item) switch
    {
        0 => BurgerButtonListner,
        1 => FriesButtonListener,
        2 => IceCreamButtonListener,
        3 => CupCakeButtonListner,
        4 => SoftDrinkButtonListener,
        5 => BiscutButtonListener,
        _ => WaterButtonListener,
    };

    /// <summary>Takes <paramref name="label"/> as (one of) the labels of <paramref name="item"/>'s price.</summary>
    public void TakePriceLabel(CareItem item, Text label)
    {
        switch (IndexOf(item))
        {
            case 0: burgerCost = label; break;
            case 1: friesCost = label; break;
            case 2: iceCreamCost = label; break;
            case 3: cupCakeCost.Add(label); break;
            case 4: cokeCost = label; break;
            case 5: biscuitCost.Add(label); break;
            default: waterCost = label; break;
        }
    }

    public void BurgerButtonListner() => Buy(CareItems.Burger);

    public void FriesButtonListener() => Buy(CareItems.Fries);

    public void IceCreamButtonListener() => Buy(CareItems.IceCream);

    public void CupCakeButtonListner() => Buy(CareItems.CupCake);

    public void SoftDrinkButtonListener() => Buy(CareItems.SoftDrink);

    public void BiscutButtonListener() => Buy(CareItems.Biscuit);

    public void WaterButtonListener() => Buy(CareItems.Water);

    /// <summary>A full companion gets the toaster over the food, so a tap there says why nothing is sold.</summary>
    public static void CheckToast()
    {
        if (EnergyManager.instance is { } energy && energy.currentEnergy == energy.maxEnergy)
        {
            MainScreenhandler.instance?.ToasterButtonEnable();
        }
    }

    public static void ShowToast() => Toast._instance?.ShowText(EnergyFullText, Toast.OwnDuration);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Purchased() => CheckToast();
}
