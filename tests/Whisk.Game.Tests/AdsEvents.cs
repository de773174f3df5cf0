using Whisk.Game.Services.Ads;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Tests;

/// <summary>The analytics the ads manager sends on its own as it starts and keeps a video loaded.</summary>
public static class AdsEvents
{
    public static bool IsAds(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.Route is AnalyticsRoute.Ad or AnalyticsRoute.Timer
            || (record.Route == AnalyticsRoute.Design && record.Name.StartsWith(MobileAdsManager.DesignPrefix, StringComparison.Ordinal));
    }
}
