using Whisk.Game.Conversation;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Sound;

namespace Whisk.Game.Care;

/// <summary>The seven foods and the four gifts, the one table both shops sell from.</summary>
public static class CareItems
{
    /// <summary>Every gift gives the same one unit of energy.</summary>
    public const float GiftEnergy = 1f;

    public static CareItem Burger { get; } = Food("Burger", "food_burger", () => Constant.burger, 2f, () => Constant.burgeranimation, FoodItem.BURGER, h => h.burger, drink: false);

    public static CareItem Fries { get; } = Food("Fries", "food_fries", () => Constant.FRIES, 1.5f, () => Constant.FRIESanimation, FoodItem.FRIES, h => h.fries, drink: false);

    public static CareItem IceCream { get; } = Food("Ice cream", "food_icecream", () => Constant.ICE_CREAM, 1f, () => Constant.icecreamAniation, FoodItem.ICE_CREAM, h => h.iceCream, drink: false);

    public static CareItem CupCake { get; } = Food("Cupcake", "food_cupcake", () => Constant.CUPCAKE, 1f, () => Constant.cupcakeanimation, FoodItem.CUPCAKE, h => h.cupCake, drink: false);

    public static CareItem SoftDrink { get; } = Food("Soft drink", "food_softdrink", () => Constant.SOFT_DRINK, 1f, () => Constant.SOFT_DRINKanimation, FoodItem.SOFT_DRINK, h => h.softDrink, drink: true);

    public static CareItem Biscuit { get; } = Food("Biscuit", "food_biscuit", () => Constant.BISCUIT, 1f, () => Constant.BISCUITanimation, FoodItem.BISCUIT, h => h.biscuit, drink: false);

    public static CareItem Water { get; } = Food("Water", "food_water", () => Constant.WATER, 1f, () => Constant.WATERanimation, FoodItem.WATER, h => h.water, drink: true);

    public static CareItem Flower { get; } = Gift("Flower", "gift_flower", () => Constant.FLOWER, () => Constant.FLOWERanimation, GiftItem.FLOWER, h => [h.flower], closesOutlines: false);

    public static CareItem TeddyBear { get; } = Gift("Teddy bear", "gift_teddy", () => Constant.TEDDY_bear, () => Constant.TEDDY_BEAR, GiftItem.TEDDY_BEAR, h => [h.teddybear], closesOutlines: false);

    public static CareItem Doll { get; } = Gift("Doll", "gift_doll", () => Constant.doll, () => Constant.DOLL, GiftItem.DOLL, h => [h.doll], closesOutlines: true);

    public static CareItem Pompoms { get; } = Gift("Pom-poms", "gift_pompoms", () => Constant.pompos, () => Constant.POMPOMS, GiftItem.POMPOMS, h => h.pompoms, closesOutlines: true);

    /// <summary>In the order of their food numbers, which is also their order on the panel.</summary>
    public static IReadOnlyList<CareItem> Foods { get; } = [Burger, Fries, IceCream, CupCake, SoftDrink, Biscuit, Water];

    /// <summary>In the order of their gift numbers, which is also their order on the panel.</summary>
    public static IReadOnlyList<CareItem> Gifts { get; } = [Flower, TeddyBear, Doll, Pompoms];

    private static CareItem Food(string name, string sprite, Func<int> price, float energy, Func<float> seconds, FoodItem item, Func<AnimationHandler, Whisk.Platform.Engine.SceneObject?> prop, bool drink) =>
        new(name, sprite, price, energy, seconds, ClosesOutlines: true, h => [prop(h)], drink ? DrinkSound : FoodSound, h => h.PlayFoodAnimation(item));

    private static CareItem Gift(string name, string sprite, Func<int> price, Func<float> seconds, GiftItem item, Func<AnimationHandler, IEnumerable<Whisk.Platform.Engine.SceneObject?>> props, bool closesOutlines) =>
        new(name, sprite, price, GiftEnergy, seconds, closesOutlines, props, GiftSound, h => h.PlayGiftAnimation(item));

    private static void FoodSound(SoundsManager sounds) => sounds.AllFoodSound();

    private static void DrinkSound(SoundsManager sounds) => sounds.DrinkSound();

    private static void GiftSound(SoundsManager sounds) => sounds.GiftsPurchaseSound();
}
