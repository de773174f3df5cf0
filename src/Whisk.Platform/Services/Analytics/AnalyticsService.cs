using System.Runtime.ExceptionServices;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Services.Analytics;

/// <summary>
/// The game's own analytics services behind one front: app events and the event-analytics kinds (design,
/// resource, ad, progression) become <see cref="AnalyticsRecord"/>s that go to the in-memory <see cref="Ring"/>
/// first and then to every added sink. A sink that throws does not stop the others; the first such exception is
/// rethrown to the caller afterwards, whose wrapper decides what a failure means. Main thread only, apart from
/// reading <see cref="Ring"/>.
/// </summary>
public sealed class AnalyticsService
{
    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromMinutes(30);

    private readonly IClock _clock;
    private readonly GameTime _time;
    private readonly MainThreadDispatcher? _mainThread;
    private readonly List<IAnalyticsSink> _sinks = [];
    private readonly Dictionary<string, double> _timers = new(StringComparer.Ordinal);
    private Dictionary<string, string> _remoteValues = new(StringComparer.Ordinal);

    public AnalyticsService(IClock clock, GameTime time, MainThreadDispatcher? mainThread = null, int ringCapacity = AnalyticsRing.DefaultCapacity)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _mainThread = mainThread;
        Ring = new AnalyticsRing(ringCapacity);
    }

    /// <summary>The latest records, whatever the other sinks managed.</summary>
    public AnalyticsRing Ring { get; }

    public IReadOnlyList<IAnalyticsSink> Sinks => _sinks;

    /// <summary>
    /// The app-analytics collection switch. It is recorded and logged, but the local sinks keep every event either
    /// way: nothing here leaves the machine.
    /// </summary>
    public bool CollectionEnabled { get; set; }

    public TimeSpan SessionTimeout { get; set; } = DefaultSessionTimeout;

    /// <summary>True once the event-analytics side has been asked to initialise.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Raised when the event-analytics remote values change, and once shortly after initialisation.</summary>
    public event Action? RemoteValuesUpdated;

    /// <summary>
    /// The engine's analytics, set on first use: the ring, plus the JSON Lines file in the data directory when the
    /// engine has <see cref="DataPaths"/> (headless tests have none and keep events in memory only).
    /// </summary>
    public static AnalyticsService For(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Find<AnalyticsService>() is { } existing)
        {
            return existing;
        }

        var service = new AnalyticsService(engine.Clock, engine.Time, engine.MainThread);
        if (engine.Services.Find<DataPaths>() is { } paths)
        {
            service.AddSink(new JsonLinesAnalyticsSink(paths.AnalyticsPath));
        }

        engine.Services.Set(service);
        return service;
    }

    public void AddSink(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public bool RemoveSink(IAnalyticsSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Initialises the event-analytics side; later calls do nothing. Its remote values are reported on the next
    /// frame, so a component that subscribes right after asking still hears the first report.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Info("GT >> Event analytics initialised (local sinks)");
        if (_mainThread is null)
        {
            RemoteValuesUpdated?.Invoke();
        }
        else
        {
            _mainThread.Post(() => RemoteValuesUpdated?.Invoke());
        }
    }

    /// <summary>The event-analytics remote value of <paramref name="key"/>, or null.</summary>
    public string? GetRemoteValue(string key) => _remoteValues.TryGetValue(key, out var value) ? value : null;

    /// <summary>Replaces the event-analytics remote values and reports the change.</summary>
    public void SetRemoteValues(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _remoteValues = new Dictionary<string, string>(values, StringComparer.Ordinal);
        RemoteValuesUpdated?.Invoke();
    }

    /// <summary>An app-analytics event without parameters.</summary>
    public AnalyticsRecord LogEvent(string name) => Record(AnalyticsRoute.App, name, []);

    public AnalyticsRecord NewDesignEvent(string eventId) => Record(AnalyticsRoute.Design, eventId, []);

    public AnalyticsRecord NewResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        Record(AnalyticsRoute.Resource, Join(flowType.ToString(), currency, itemType, itemId),
        [
            new("flowType", flowType),
            new("currency", currency ?? string.Empty),
            new("amount", amount),
            new("itemType", itemType ?? string.Empty),
            new("itemId", itemId ?? string.Empty),
        ]);

    public AnalyticsRecord NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement) =>
        Record(AnalyticsRoute.Ad, Join(adAction.ToString(), adType.ToString(), adSdkName, adPlacement),
        [
            new("adAction", adAction),
            new("adType", adType),
            new("adSdkName", adSdkName ?? string.Empty),
            new("adPlacement", adPlacement ?? string.Empty),
        ]);

    /// <summary>An ad event that carries the error code of a failed show.</summary>
    public AnalyticsRecord NewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, int errorCode) =>
        Record(AnalyticsRoute.Ad, Join(adAction.ToString(), adType.ToString(), adSdkName, adPlacement),
        [
            new("adAction", adAction),
            new("adType", adType),
            new("adSdkName", adSdkName ?? string.Empty),
            new("adPlacement", adPlacement ?? string.Empty),
            new("errorCode", errorCode),
        ]);

    /// <summary>Starts (or restarts) the timer <paramref name="name"/> on the unscaled clock.</summary>
    public AnalyticsRecord StartTimer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _timers[name] = _time.UnscaledTime;
        return Record(AnalyticsRoute.Timer, name, [new("action", "start")]);
    }

    /// <summary>Stops the timer <paramref name="name"/> and records its seconds; null when it was not running.</summary>
    public AnalyticsRecord? StopTimer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_timers.Remove(name, out var started))
        {
            return null;
        }

        return Record(AnalyticsRoute.Timer, name, [new("action", "stop"), new("seconds", Math.Round(_time.UnscaledTime - started, 3))]);
    }

    public bool IsTimerRunning(string name) => _timers.ContainsKey(name);

    public AnalyticsRecord NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Record(AnalyticsRoute.Progression, Join(status.ToString(), progression01, progression02, progression03),
        [
            new("status", status),
            new("progression01", progression01 ?? string.Empty),
            new("progression02", progression02 ?? string.Empty),
            new("progression03", progression03 ?? string.Empty),
            new("score", score),
        ]);

    /// <summary>Stamps and hands an event to the ring and every sink; see the class summary for failures.</summary>
    public AnalyticsRecord Record(AnalyticsRoute route, string name, IReadOnlyList<KeyValuePair<string, object>> fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(fields);
        var record = new AnalyticsRecord(route, name, fields, _clock.UtcNow, _time.UnscaledTime);
        Ring.Write(record);
        ExceptionDispatchInfo? failure = null;
        foreach (var sink in _sinks.ToArray())
        {
            try
            {
                sink.Write(record);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                failure ??= ExceptionDispatchInfo.Capture(ex);
            }
        }

        failure?.Throw();
        return record;
    }

    // Event identifiers are the non-empty parts joined by ':', as the event-analytics service names them.
    private static string Join(params string?[] parts) => string.Join(':', parts.Where(p => !string.IsNullOrEmpty(p)));
}
