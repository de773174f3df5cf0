namespace Whisk.Game.Presentation.Touch;

/// <summary>The companion's touch reactions, in the order their values are stored and bound.</summary>
public enum CatStatus
{
    Sleeping = 0,
    AngryWakeup = 1,
    HappyWakeup = 2,
    Pain = 3,
    BalloonHit = 4,
    Dizzy = 5,
    Fall = 6,
    Standup = 7,
    Hungry = 8,
    Tease = 9,
}
