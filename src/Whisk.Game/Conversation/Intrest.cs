namespace Whisk.Game.Conversation;

/// <summary>The interests a player can pick during onboarding.</summary>
public enum Intrest
{
    Gaming = 0,
    TV = 1,
    Music = 2,
    Movies = 3,
    Sports = 4,
    Fashion = 5,
    Books = 6,
    Art = 7,
    Outdoors = 8,
    Science = 9,
    history = 10,
}
