namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The ad network behind the ads manager. Every completion arrives on the service's own background thread;
/// nothing here throws to the caller. After <see cref="IDisposable.Dispose"/> no callback or ad event is raised.
/// </summary>
public interface IAdService : IDisposable
{
    bool IsInitialized { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> gets the status of each mediation adapter.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete);

    /// <summary>Requests one ad; exactly one of the two callbacks runs, unless the service is disposed first.</summary>
    void Load(AdKind kind, string adUnitId, Action<IAd> onLoaded, Action<AdError> onFailed);

    /// <summary>Tells one mediation network whether the player agreed to personalised ads; the last word stands.</summary>
    void SetNetworkConsent(string network, bool granted);

    /// <summary>What <paramref name="network"/> was last told, or null when it was told nothing.</summary>
    bool? NetworkConsent(string network);
}
