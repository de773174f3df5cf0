/*
 * Loads, shows and hides the bottom banner. ShowBanner falls back to LoadBannerAd when no banner
 * is held, and OnBannerLoaded then keeps the ad in bannerView and shows it, so one call is enough
 * for a first showing. The service's answers and the ad's events pass through OnMain before they
 * touch the shared fields. Together, bannerView and _bannerRequested hold back a second request
 * while one is loading or held.
 */
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Services.Analytics;
using DiagnosticLog = Whisk.Platform.Diagnostics.Log;

namespace Whisk.Game.Services.Ads;

// The banner along the bottom of the screen: it shows itself once loaded and can be hidden and shown again.
public sealed partial class MobileAdsManager
{
    // The banner view exists from the request on, before the network has filled it.
    private bool _bannerRequested;

    public override void LoadBannerAd()
    {
        if (!IS_MOBILEADS_INITIALIZED || bannerView is not null || _bannerRequested || _service is null)
        {
            return;
        }

        // Raised before Load, so a second call in the meantime returns early; a failure lowers it
        // again and the next ShowBanner can retry.
        _bannerRequested = true;
        bannerAdStatus = AdLoadingStatus.NotLoaded;
        Log("Banner:Request", true);
        bannerAdStatus = AdLoadingStatus.Loading;
        _service.Load(
            AdKind.Banner,
            bannerAdID,
            ad => OnMain("banner load", () => OnBannerLoaded(ad)),
            error => OnMain("banner load failure", () =>
            {
                _bannerRequested = false;
                bannerAdStatus = AdLoadingStatus.NoInventory;
                Log("Banner:NoInventory", true);
                DiagnosticLog.Info("Banner ad failed to load an ad with error : " + error);
            }));
        AdEvent(AdAction.Request, AdType.Banner, BannerPlacement);
    }

    public override void ShowBanner()
    {
        Log("Banner:ShowCall", true);
        if (bannerView is null)
        {
            LoadBannerAd();
            return;
        }

        AdEvent(AdAction.Show, AdType.Banner, BannerPlacement);
        bannerView.Show();
    }

    public override void HideBannerAd()
    {
        if (bannerView is null)
        {
            return;
        }

        // The ad stays in bannerView, so a later ShowBanner brings it back without a new request.
        bannerView.Hide();
        Log("Banner:Closed", true);
        AdEvent(AdAction.Close, AdType.Banner, BannerPlacement);
    }

    private void OnBannerLoaded(IAd ad)
    {
        _bannerRequested = false;
        bannerView = ad;
        // The handlers go on before the Show at the end, so what the ad raises while showing is
        // not missed.
        ad.Clicked += () => OnMain("banner click", () =>
        {
            bannerAdStatus = AdLoadingStatus.NotLoaded;
            Log("Banner:Clicked", true);
            AdEvent(AdAction.Clicked, AdType.Banner, BannerPlacement);
        });
        ad.Closed += () => OnMain("banner close", () =>
        {
            bannerAdStatus = AdLoadingStatus.NotLoaded;
            Log("Banner:Closed", true);
        });
        ad.Paid += value => OnMain("banner revenue", () => paidEvents?.BannerAd_OnPaidEvent(value));
        bannerAdStatus = AdLoadingStatus.Loaded;
        Log("Banner:Loaded", true);
        AdEvent(AdAction.Loaded, AdType.Banner, BannerPlacement);
        ad.Show();
    }
}
