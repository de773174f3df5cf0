using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;

namespace Whisk.Game.Services;

/// <summary>
/// The game's front to the event analytics: design, resource, ad and progression events, and the design event
/// that reports the analytics side's own remote value. The last instance to start holds <see cref="instance"/>.
/// Nothing here fails towards the caller.
/// </summary>
public sealed class Analytics : Component
{
    public const string RemoteValueKey = "play";

    public static Analytics? instance;

    private AnalyticsService? _service;

    private AnalyticsService Service => _service ??= AnalyticsService.For(Engine);

    protected override void Start()
    {
        instance = this;
        Service.Initialize();
        Service.RemoteValuesUpdated += OnRemoteConfigUpdated;
    }

    protected override void OnDestroy()
    {
        if (_service is not null)
        {
            _service.RemoteValuesUpdated -= OnRemoteConfigUpdated;
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void LogDesignEvent(string log)
    {
        Log.Info("ST-MP: Event is: " + log);
        Send(s => s.NewDesignEvent(log), log);
    }

    public void LogResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        Send(s => s.NewResourceEvent(flowType, currency, amount, itemType, itemId), "resource " + itemId);

    public void LogNewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement) =>
        Send(s => s.NewAdEvent(adAction, adType, adSdkName, adPlacement), "ad " + adPlacement);

    /// <summary>An ad event with the error code of a failed show.</summary>
    public void LogNewAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, int errorCode) =>
        Send(s => s.NewAdEvent(adAction, adType, adSdkName, adPlacement, errorCode), "ad " + adPlacement);

    /// <summary>Starts the event-analytics timer <paramref name="name"/>; starting it again restarts it.</summary>
    public void StartTimer(string name) => Send(s => s.StartTimer(name), "timer " + name);

    public void StopTimer(string name) => Send(
        s =>
        {
            var record = s.StopTimer(name);
            if (record is null)
            {
                Log.Warning($"GT >> Analytics timer {name} was stopped without being started");
            }

            return record;
        },
        "timer " + name);

    public void LogProgressionEvent(ProgressionStatus status, string world, string point, string phase, int index) =>
        Send(s => s.NewProgressionEvent(status, world, point, phase, index), "progression " + world);

    /// <summary>Reports the analytics side's remote value "play" as a design event; "Empty" when it has none.</summary>
    public void OnRemoteConfigUpdated()
    {
        var play = Service.GetRemoteValue(RemoteValueKey);
        var eventName = "ConfigUpdated:" + (string.IsNullOrEmpty(play) ? "Empty" : play);
        Send(s => s.NewDesignEvent(eventName), eventName);
    }

    private void Send(Func<AnalyticsService, AnalyticsRecord?> send, string what)
    {
        try
        {
            send(Service);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"GT >> Analytics event {what} could not be recorded: {ex.Message}");
        }
    }
}
