namespace Whisk.Platform.Services.Analytics;

/// <summary>The kind of advertisement an ad event is about.</summary>
public enum AdType
{
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
