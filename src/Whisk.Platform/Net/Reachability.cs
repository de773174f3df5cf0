using Whisk.Platform.Engine;

namespace Whisk.Platform.Net;

/// <summary>
/// Where the game asks "is the internet reachable?". <see cref="Override"/> wins when set; otherwise the engine's
/// <see cref="IReachability"/> service; otherwise a <see cref="SystemReachability"/> set on the engine on first use.
/// </summary>
public static class Reachability
{
    private static volatile IReachability? _override;

    /// <summary>Process-wide answer that beats every engine's own, for diagnosis and scripted runs.</summary>
    public static IReachability? Override
    {
        get => _override;
        set => _override = value;
    }

    public static IReachability For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_override is { } forced)
        {
            return forced;
        }

        var service = engine.Services.Find<IReachability>();
        if (service is null)
        {
            service = new SystemReachability(engine.Time);
            engine.Services.Set(service);
        }

        return service;
    }

    public static bool IsReachable(Engine.Engine engine) => For(engine).IsReachable;
}
