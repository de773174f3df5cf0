using Whisk.Game.Care;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The gift panel: four presents that cost coins, give the companion one unit of energy and put the gift in her
/// paws while she plays with it, locked the same way as the food.
/// </summary>
public sealed class GiftScreen : CareShop
{
    public Text? pomposCost;
    public Text? flowerCost;
    public List<Text> dollCost = [];
    public List<Text> teddyBearCost = [];

    public override IReadOnlyList<CareItem> Items => CareItems.Gifts;

    protected override string OpenHint => "Surprise Mira with a little present.";

    public override IEnumerable<Text?> PriceLabels(CareItem item)
    {
        if (item == CareItems.Flower)
        {
            return [flowerCost];
        }

        if (item == CareItems.Pompoms)
        {
            return [pomposCost];
        }

        if (item == CareItems.Doll)
        {
            return dollCost;
        }

        if (item == CareItems.TeddyBear)
        {
            return teddyBearCost;
        }

        return [];
    }

    public void FlowerButtonListner() => Buy(CareItems.Flower);

    public void TeddyBearButtonListener() => Buy(CareItems.TeddyBear);

    public void DollButtonListner() => Buy(CareItems.Doll);

    public void PompomsButtonListener() => Buy(CareItems.Pompoms);

    public override void DiableAllButton()
    {
        base.DiableAllButton();
        Log.Info(LockLogLine);
    }
}
