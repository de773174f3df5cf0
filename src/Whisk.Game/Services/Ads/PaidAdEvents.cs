using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.AdRevenue;
using Whisk.Platform.Services.Ads;

namespace Whisk.Game.Services.Ads;

/// <summary>Reports what the shown rewarded ads earned to the ad-revenue attribution.</summary>
public sealed class PaidAdEvents : Component
{
    public const string AdPlatform = "Brimo";

    /// <summary>The ads manager, taken from <see cref="AdsManager.Instance"/> when this starts.</summary>
    public AdsManager? adsManager;

    public void RewardedAd_OnPaidEvent(AdValue adValue)
    {
        ArgumentNullException.ThrowIfNull(adValue);
        var network = (adsManager as MobileAdsManager)?.rewardBasedVideo?.AdapterClassName ?? string.Empty;
        Log.Info("GT >> Rewarded ad paid through " + network);
        AdRevenueAttribution.For(Engine).TrackAdRevenue(AdPlatform, adValue.CurrencyCode, adValue.ValueMicros / 1000000f, network);
    }

    /// <summary>Interstitial revenue is not attributed.</summary>
    public void InterstitialAd_OnPaidEvent(AdValue adValue) => _ = adValue;

    /// <summary>Banner revenue is not attributed.</summary>
    public void BannerAd_OnPaidEvent(AdValue adValue) => _ = adValue;

    protected override void Start() => adsManager = AdsManager.Instance;
}
