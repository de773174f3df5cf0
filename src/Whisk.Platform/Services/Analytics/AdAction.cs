namespace Whisk.Platform.Services.Analytics;

/// <summary>What happened to an advertisement.</summary>
public enum AdAction
{
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
    Close = 7,
}
