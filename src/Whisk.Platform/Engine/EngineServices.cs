using System.Collections.Concurrent;

namespace Whisk.Platform.Engine;

/// <summary>
/// The platform services a host hands to the game (audio backend, reachability, preferences, ...), one per type.
/// Headless hosts put stand-ins here. Safe to read from any thread, so a service callback can look one up.
/// </summary>
public sealed class EngineServices
{
    private readonly ConcurrentDictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Takes <paramref name="service"/> out of its slot, if it still holds it; a newer one stays.</summary>
    public bool Remove<T>(T service)
        where T : class => _services.TryRemove(new KeyValuePair<Type, object>(typeof(T), service));

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set up on this engine.");
}
