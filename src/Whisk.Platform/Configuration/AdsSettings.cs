namespace Whisk.Platform.Configuration;

/// <summary>How the house ad network behaves and which ad units the game asks it for.</summary>
public sealed record AdsSettings
{
    public const double DefaultFillRate = 1.0;
    public const double DefaultLoadSeconds = 1.5;
    public const double MaxLoadSeconds = 60;

    public const string DefaultBannerAdId = "whisk-house-banner";
    public const string DefaultInterstitialAdId = "whisk-house-interstitial";
    public const string DefaultRewardedAdId = "whisk-house-rewarded";

    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = DefaultFillRate;

    /// <summary>How long a load takes, in seconds of unscaled time.</summary>
    public double LoadSeconds { get; init; } = DefaultLoadSeconds;

    public string BannerAdId { get; init; } = DefaultBannerAdId;

    public string InterstitialAdId { get; init; } = DefaultInterstitialAdId;

    public string RewardedAdId { get; init; } = DefaultRewardedAdId;
}
