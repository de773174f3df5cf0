namespace Whisk.Platform.Services.DailyRewards;

/// <summary>One day's reward of the calendar: how much, of what (the unit text the player reads), and its picture.</summary>
public sealed record DailyReward(int Amount, string Unit, string Picture);
