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

    public override IEnumerable<Text?> PriceLabels(CareItem item)
    {
        if (item == CareItems.Burger)
        {
            return [burgerCost];
        }

        if (item == CareItems.Fries)
        {
            return [friesCost];
        }

        if (item == CareItems.IceCream)
        {
            return [iceCreamCost];
        }

        if (item == CareItems.SoftDrink)
        {
            return [cokeCost];
        }

        if (item == CareItems.Water)
        {
            return [waterCost];
        }

        if (item == CareItems.Biscuit)
        {
            return biscuitCost;
        }

        if (item == CareItems.CupCake)
        {
            return cupCakeCost;
        }

        return [];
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
