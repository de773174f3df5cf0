namespace Whisk.Game.Conversation;

/// <summary>The gifts the companion can be given, in the order of their animations.</summary>
public enum GiftItem
{
    FLOWER = 0,
    TEDDY_BEAR = 1,
    DOLL = 2,
    POMPOMS = 3,
}
