namespace Whisk.Platform.Services.Ads;

/// <summary>The three formats an ad network offers: full-screen with a reward, full-screen without, and a strip.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
    Banner,
}
