/*
 * Takes one interstitial through loading, showing and closing. LoadInterstitialAd asks the
 * service, OnInterstitialLoaded stores the ad and hooks up its events, ShowInterstitialAd shows
 * it, and OnInterstitialClosed runs the caller's action and destroys it. Callers load first and
 * show later: asking to show with nothing ready starts no load. Between the show and the close,
 * the caller's action waits in OnInterstitialAdClosed.
 */
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using DiagnosticLog = Whisk.Platform.Diagnostics.Log;

namespace Whisk.Game.Services.Ads;

// The interstitial: loaded on request, shown once, never reloaded on its own.
public sealed partial class MobileAdsManager
{
    public override bool IsInterstitialAdLoaded() => interstitial is { } ad && ad.CanShowAd();

    public override void LoadInterstitialAd()
    {
        if (IsInterstitialAdLoaded() || !IS_MOBILEADS_INITIALIZED || IS_IAD_AD_REQUEST_SEND || _service is null)
        {
            return;
        }

        // An ad still held at this point can no longer be shown, so it is destroyed before its
        // replacement is requested.
        interstitial?.Destroy();
        interstitial = null;
        Log("iAd:Request", true);
        AdEvent(AdAction.Request, AdType.Interstitial, InterstitialPlacement);
        IS_IAD_AD_REQUEST_SEND = true;
        _service.Load(
            AdKind.Interstitial,
            interstitialAdID,
            ad => OnMain("interstitial load", () => OnInterstitialLoaded(ad)),
            error => OnMain("interstitial load failure", () =>
            {
                IS_IAD_AD_REQUEST_SEND = false;
                Log("iAd:NoInventory", true);
                DiagnosticLog.Info("Interstitial ad failed to load an ad with error : " + error);
            }));
    }

    public override void ShowInterstitialAd(Action? action)
    {
        if (!IS_MOBILEADS_INITIALIZED)
        {
            return;
        }

        if (!IsInterstitialAdLoaded())
        {
            AdEvent(AdAction.FailedShow, AdType.Interstitial, InterstitialPlacement, 1);
            return;
        }

        // A null action leaves whatever OnInterstitialAdClosed already holds, and that runs at the
        // close.
        if (action is not null)
        {
            OnInterstitialAdClosed = action;
        }

        Log("iAd:ShowCall", true);
        Log("iAd:WillDisplay", true);
        interstitial!.Show();
    }

    private void OnInterstitialLoaded(IAd ad)
    {
        Log("iAd:Loaded", true);
        AdEvent(AdAction.Loaded, AdType.Interstitial, InterstitialPlacement);
        IS_IAD_AD_REQUEST_SEND = false;
        interstitial = ad;
        ad.Opened += () => OnMain("interstitial opening", () =>
        {
            Log("iAd:Displayed", true);
            AdEvent(AdAction.Show, AdType.Interstitial, InterstitialPlacement);
        });
        ad.Closed += () => OnMain("interstitial close", () => OnInterstitialClosed(ad));
        ad.FailedToShow += error => OnMain("interstitial failed show", () =>
        {
            DiagnosticLog.Warning("GT >> Interstitial ad failed to show: " + error.Message);
            // Dropped here so that it cannot run when a later ad closes.
            OnInterstitialAdClosed = null;
            iAdStatus = AdLoadingStatus.NoInventory;
        });
        ad.ImpressionRecorded += () => OnMain("interstitial impression", () =>
        {
            Log("iAd:Clicked", true);
            AdEvent(AdAction.Clicked, AdType.Interstitial, InterstitialPlacement);
        });
        ad.Paid += value => OnMain("interstitial revenue", () => paidEvents?.InterstitialAd_OnPaidEvent(value));
    }

    private void OnInterstitialClosed(IAd ad)
    {
        // Taken out and cleared before it runs: if the callback shows another ad with its own
        // action, that action is not wiped afterwards.
        var closed = OnInterstitialAdClosed;
        OnInterstitialAdClosed = null;
        RunCallback("interstitial close", closed);
        Log("iAd:Closed", true);
        ad.Destroy();
        // The callback may already have led to a new ad being stored, and that one must stay.
        if (ReferenceEquals(interstitial, ad))
        {
            interstitial = null;
        }
    }
}
