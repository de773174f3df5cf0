using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// The game's front to advertising: one rewarded ad kept loaded and shown on request, plus interstitial and banner
/// operations. The manager that wakes first holds <see cref="Instance"/> and survives scene changes.
/// </summary>
public abstract class AdsManager : Component
{
    public static AdsManager? Instance;

    /// <summary>Run once when the shown interstitial closes.</summary>
    public Action? OnInterstitialAdClosed;

    /// <summary>Set to <see cref="AdLoadingStatus.NoInventory"/> when an interstitial fails to show.</summary>
    public AdLoadingStatus iAdStatus;

    /// <summary>Raised once the ad network has initialised.</summary>
    public static event Action? onAdsInitializedEvent;

    public abstract void LoadBannerAd();

    public abstract void ShowBanner();

    public abstract void HideBannerAd();

    public abstract void LoadInterstitialAd();

    public abstract bool IsInterstitialAdLoaded();

    public abstract void ShowInterstitialAd(Action? action);

    public abstract void LoadRewardedAd();

    public abstract bool IsRewardedAdLoaded();

    public abstract void ShowRewardedAd(RewardUserDelegate rewardUserDelegate);

    protected static void RaiseAdsInitialized() => onAdsInitializedEvent?.Invoke();
}
