using System.Text;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// Remote configuration decided by hand, for tests and scripted runs: a fetch ends at once with
/// <see cref="NextStatus"/> (and, for a failure, <see cref="NextFailureReason"/> and <see cref="ThrottledEndTime"/>);
/// a successful one hands over <see cref="Document"/>. <see cref="NextTaskFault"/> makes the fetch task itself fault
/// while the status still follows the script.
/// </summary>
public sealed class ScriptedRemoteConfig(IClock? clock = null) : IRemoteConfig
{
    private readonly IClock? _clock = clock;
    private RemoteConfigDocument? _fetched;
    private RemoteConfigDocument _active = RemoteConfigDocument.Empty;

    public RemoteConfigDocument Document { get; set; } = RemoteConfigDocument.Empty;

    public LastFetchStatus NextStatus { get; set; } = LastFetchStatus.Success;

    public FetchFailureReason NextFailureReason { get; set; }

    public DateTime ThrottledEndTime { get; set; }

    public Exception? NextTaskFault { get; set; }

    public int FetchCount { get; private set; }

    public TimeSpan? LastCacheExpiration { get; private set; }

    /// <summary>Keys asked for through <see cref="GetValue"/>, in order.</summary>
    public List<string> ReadKeys { get; } = [];

    public RemoteConfigInfo Info { get; private set; } = RemoteConfigInfo.Initial;

    public IReadOnlyCollection<string> Keys => _active.Values.Keys.ToArray();

    /// <summary>Parses <paramref name="json"/> as a fetched document would be; throws <see cref="RemoteConfigException"/> like a fetch would fail.</summary>
    public void SetDocument(string json) => Document = RemoteConfigDocument.Parse(Encoding.UTF8.GetBytes(json));

    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        FetchCount++;
        LastCacheExpiration = cacheExpiration;
        var failed = NextStatus == LastFetchStatus.Failure;
        Info = new RemoteConfigInfo(
            NextStatus,
            failed ? NextFailureReason : FetchFailureReason.None,
            failed && NextFailureReason == FetchFailureReason.Throttled ? ThrottledEndTime : Info.ThrottledEndTime,
            NextStatus == LastFetchStatus.Success ? _clock?.UtcNow ?? default : Info.FetchTime);
        if (NextStatus == LastFetchStatus.Success)
        {
            _fetched = Document;
        }

        return NextTaskFault is { } fault ? Task.FromException(fault) : Task.CompletedTask;
    }

    public bool Activate()
    {
        if (_fetched is null)
        {
            return false;
        }

        _active = _fetched;
        _fetched = null;
        return true;
    }

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ReadKeys.Add(key);
        return new RemoteConfigValue(key, _active.TryGetValue(key, out var value) ? value : null);
    }
}
