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

    public override IEnumerable<Text?> PriceLabels(CareItem item) => IndexOf(item) switch
    {
        0 => new Text?[] { flowerCost },
        1 => teddyBearCost,
        2 => dollCost,
        _ => new Text?[] { pomposCost },
    };

    /// <summary>The handler of <paramref name="item"/>'s button.</summary>
    public Action Listener(CareItem item) => IndexOf(item) switch
    {
        0 => FlowerButtonListner,
        1 => TeddyBearButtonListener,
        2 => DollButtonListner,
        _ => PompomsButtonListener,
    };

    /// <summary>Takes <paramref name="label"/> as (one of) the labels of <paramref name="item"/>'s price.</summary>
    public void TakePriceLabel(CareItem item, Text label)
    {
        switch (IndexOf(item))
        {
            case 0: flowerCost = label; break;
            case 1: teddyBearCost.Add(label); break;
            case 2: dollCost.Add(label); break;
            default: pomposCost = label; break;
        }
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
