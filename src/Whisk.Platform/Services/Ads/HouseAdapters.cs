namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The mediation adapters the house network reports at start-up. Each partner adapter's class name carries its
/// network's lower-case tag, the way real adapter packages do, so the ads manager can pick the consent call by name.
/// Two are reported not ready, so the not-ready path runs on every start.
/// </summary>
public static class HouseAdapters
{
    public const string HouseClassName = "com.whisk.ads.house.HouseAdapter";

    /// <summary>The partner networks' tags, in the order the ads manager tests them.</summary>
    public static readonly IReadOnlyList<string> NetworkTags = ["lumen", "kestrel", "orbit", "pebble", "tandem"];

    public static readonly IReadOnlyList<AdapterStatus> All =
    [
        new(HouseClassName, true, "House ads ready"),
        new("com.whisk.mediation.lumen.LumenMediationAdapter", true, "Ready"),
        new("com.whisk.mediation.kestrel.KestrelMediationAdapter", true, "Ready"),
        new("com.whisk.mediation.orbit.OrbitMediationAdapter", true, "Ready"),
        new("com.whisk.mediation.pebble.PebbleMediationAdapter", false, "Adapter did not answer during start-up"),
        new("com.whisk.mediation.tandem.TandemMediationAdapter", false, "Adapter SDK is not part of this build"),
    ];

    /// <summary>The adapters that can fill an ad.</summary>
    public static readonly IReadOnlyList<AdapterStatus> Ready = [.. All.Where(a => a.IsReady)];

    /// <summary>What one impression of each kind is worth to the house network.</summary>
    public static AdValue ValueOf(AdKind kind) => kind switch
    {
        AdKind.Rewarded => new AdValue("USD", 15_000),
        AdKind.Interstitial => new AdValue("USD", 9_000),
        _ => new AdValue("USD", 800),
    };
}
