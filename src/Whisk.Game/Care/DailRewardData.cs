namespace Whisk.Game.Care;

/// <summary>
/// The daily refill schedule as it is stored under "DailyReward". Only <see cref="DateTime"/> carries meaning:
/// the next refill moment as the decimal text of a binary date value.
/// </summary>
public sealed class DailRewardData
{
    public int Day { get; set; } = 1;

    public bool IsCollected { get; set; }

    public string DateTime { get; set; } = string.Empty;
}
