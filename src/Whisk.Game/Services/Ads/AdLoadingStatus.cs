namespace Whisk.Game.Services.Ads;

/// <summary>Where an ad stands: not asked for, on its way, ready, or the network had none.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}
