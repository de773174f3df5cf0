namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>Where a remote-configuration document is read from.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Where the document comes from, safe to log (no credentials, no query string).</summary>
    string Description { get; }

    /// <summary>
    /// Reads the document's bytes, at most <paramref name="maxBytes"/>. Throws <see cref="RemoteConfigException"/>
    /// when it cannot be read or is too large; cancellation throws <see cref="OperationCanceledException"/>.
    /// </summary>
    Task<byte[]> LoadAsync(int maxBytes, CancellationToken cancellationToken);
}
