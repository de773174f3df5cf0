namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>The state of the last fetch: its status, the reason of a failure, and the times that go with them (UTC).</summary>
public readonly record struct RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime)
{
    public static RemoteConfigInfo Initial => new(LastFetchStatus.NoFetchYet, FetchFailureReason.None, default, default);
}
