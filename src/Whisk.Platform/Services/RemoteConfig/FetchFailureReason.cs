namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No reason was stated (no source configured, the fetch was cancelled, or it has not failed).</summary>
    None,

    /// <summary>The source reported an error: unreachable, refused, too large, not a JSON object.</summary>
    Error,

    /// <summary>Too many fetches in a short time; see <see cref="RemoteConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
}
