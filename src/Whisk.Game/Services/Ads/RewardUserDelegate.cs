namespace Whisk.Game.Services.Ads;

/// <summary>What the caller of a rewarded ad wants done when the ad closes.</summary>
public delegate void RewardUserDelegate();
