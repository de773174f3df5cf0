namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>How the most recent remote-configuration fetch ended.</summary>
public enum LastFetchStatus
{
    /// <summary>Nothing has been fetched in this run.</summary>
    NoFetchYet,

    Success,

    /// <summary>The fetch failed; <see cref="RemoteConfigInfo.LastFetchFailureReason"/> says why, if anything is known.</summary>
    Failure,

    /// <summary>A fetch is under way.</summary>
    Pending,
}
