namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// The remote-configuration service as the game uses it: fetch a document, activate what was fetched, read values.
/// Values read before an activation come from the previously active document (at start, none: every key is absent).
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The state of the last fetch.</summary>
    RemoteConfigInfo Info { get; }

    /// <summary>Keys of the active document.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// Fetches the document unless one fetched less than <paramref name="cacheExpiration"/> ago is still fresh
    /// (zero: always fetch). The task ends when the fetch has; it does not fault on a failed fetch, which
    /// <see cref="Info"/> reports instead. It may end on another thread.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    /// <summary>Makes the last fetched document the active one; false when nothing new was fetched.</summary>
    bool Activate();

    /// <summary><see cref="Activate"/> as a task, for callers written against asynchronous services; it has always ended.</summary>
    Task<bool> ActivateAsync() => Task.FromResult(Activate());

    /// <summary>The active value of <paramref name="key"/> (case-sensitive); absent keys have no value.</summary>
    RemoteConfigValue GetValue(string key);
}
