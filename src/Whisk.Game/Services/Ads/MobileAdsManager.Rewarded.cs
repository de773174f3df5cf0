using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using DiagnosticLog = Whisk.Platform.Diagnostics.Log;

namespace Whisk.Game.Services.Ads;

// The rewarded ad: one kept loaded, shown on request, the caller called back once when it closes.
public sealed partial class MobileAdsManager
{
    private bool _rewardedShowing;

    /// <summary>
    /// True when a rewarded ad is ready to show. When none is ready and none is on its way (a load failed earlier),
    /// asking starts one, so the player's next tap can find an ad without anything retrying on a timer.
    /// </summary>
    public override bool IsRewardedAdLoaded()
    {
        RefreshReachability();
        var loaded = RewardedReady();
        if (!loaded && !_rewardedShowing && !IS_REWARDED_AD_REQUEST_SEND && IS_MOBILEADS_INITIALIZED)
        {
            LoadRewardedAd();
        }

        return loaded;
    }

    public override void LoadRewardedAd()
    {
        if (RewardedReady() || !IS_MOBILEADS_INITIALIZED || IS_REWARDED_AD_REQUEST_SEND || _service is null)
        {
            return;
        }

        // The ad on screen must not be destroyed under the player; its close loads the next one.
        if (_rewardedShowing)
        {
            return;
        }

        RefreshReachability();
        Log("rAd:Request", true);
        AdEvent(AdAction.Request, AdType.RewardedVideo, RewardedPlacement);
        IS_REWARDED_AD_REQUEST_SEND = true;
        rewardBasedVideo?.Destroy();
        rewardBasedVideo = null;
        _service.Load(
            AdKind.Rewarded,
            rewardedAdID,
            ad => OnMain("rewarded load", () => OnRewardedLoaded(ad)),
            error => OnMain("rewarded load failure", () => OnRewardedLoadFailed(error)));
    }

    public override void ShowRewardedAd(RewardUserDelegate rewardUserDelegate)
    {
        if (_rewardedShowing)
        {
            DiagnosticLog.Warning("GT >> A rewarded ad is already showing; this show is ignored");
            return;
        }

        if (!RewardedReady())
        {
            DiagnosticLog.Info("GT >> No rewarded ad is loaded; nothing is shown");
            return;
        }

        Log("rAd:ShowCall", true);
        this.rewardUserDelegate = rewardUserDelegate;
        Log("rAd:WillDisplay", true);
        _rewardedShowing = true;
        rewardBasedVideo!.Show();
    }

    private bool RewardedReady() => rewardBasedVideo is { } ad && ad.CanShowAd();

    private void OnRewardedLoadFailed(AdError error)
    {
        IS_REWARDED_AD_REQUEST_SEND = false;
        Log("rAd:NoInventory", true);
        DiagnosticLog.Info("Rewarded ad failed to load an ad with error : " + error);
    }

    private void OnRewardedLoaded(IAd ad)
    {
        rewardBasedVideo = ad;
        ad.Opened += () => OnMain("rewarded opening", OnRewardedOpened);
        ad.FailedToShow += error => OnMain("rewarded failed show", () => OnRewardedFailedToShow(error));
        ad.Closed += () => OnMain("rewarded close", OnRewardedClosed);
        ad.Paid += value => OnMain("rewarded revenue", () => paidEvents?.RewardedAd_OnPaidEvent(value));
        ad.RewardEarned += () => OnMain("reward", OnRewardEarned);
        IS_REWARDED_AD_REQUEST_SEND = false;
        Log("rAd:Loaded", true);
        AdEvent(AdAction.Loaded, AdType.RewardedVideo, RewardedPlacement);
        onRewardedAdReadyEvent?.Invoke();
    }

    private void OnRewardedOpened()
    {
        Log("rAd:Displayed", true);
        currentRewardedVideoPlacement = RewardedTimer;
        if (Analytics.instance is { } analytics)
        {
            analytics.StartTimer(RewardedTimer);
        }
        else
        {
            Send(s => s.StartTimer(RewardedTimer), RewardedTimer);
        }
    }

    private void OnRewardedFailedToShow(AdError error)
    {
        _rewardedShowing = false;

        // The ad never reached the player, so the caller's close callback never runs; a later ad must not run it.
        rewardUserDelegate = null;
        DiagnosticLog.Warning("GT >> Rewarded ad failed to show: " + error);
        AdEvent(AdAction.FailedShow, AdType.RewardedVideo, RewardedPlacement, ErrorCodeOf(error.Code));
    }

    private void OnRewardEarned()
    {
        DiagnosticLog.Info("GT >> give reward to user after watching rAd");
        var displayed = OnRewardedAdDisplayedCallback;
        OnRewardedAdDisplayedCallback = null;
        RunCallback("reward", displayed);
        var earned = onRewardUserEvent;
        onRewardUserEvent = null;
        RunCallback("reward event", earned);
        Log("rAd:Reward", true);
        AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, RewardedPlacement);
    }

    private void OnRewardedClosed()
    {
        _rewardedShowing = false;

        // Taken before it runs, so one close runs one callback even if the callback shows the next ad.
        var callback = rewardUserDelegate;
        rewardUserDelegate = null;
        RunCallback("rewarded close", callback is null ? null : () => callback());
        AdEvent(AdAction.Show, AdType.RewardedVideo, currentRewardedVideoPlacement);
        currentRewardedVideoPlacement = string.Empty;
        Log("rAd:Closed", true);
        if (!RewardedReady())
        {
            LoadRewardedAd();
        }
    }
}
