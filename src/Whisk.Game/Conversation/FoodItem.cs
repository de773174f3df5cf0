namespace Whisk.Game.Conversation;

/// <summary>The foods the companion can be fed, in the order of their animations.</summary>
public enum FoodItem
{
    BURGER = 0,
    FRIES = 1,
    ICE_CREAM = 2,
    CUPCAKE = 3,
    SOFT_DRINK = 4,
    BISCUIT = 5,
    WATER = 6,
}
