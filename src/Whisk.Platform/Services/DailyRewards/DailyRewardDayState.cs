namespace Whisk.Platform.Services.DailyRewards;

/// <summary>How one day of the calendar stands today.</summary>
public enum DailyRewardDayState
{
    /// <summary>Today's reward, waiting to be taken.</summary>
    Claimable,

    /// <summary>A day still ahead in this week.</summary>
    NotYet,

    /// <summary>Taken already this week.</summary>
    Claimed,
}
