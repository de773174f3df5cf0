using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Analytics;
using Whisk.Platform.Services.RemoteConfig;
using Whisk.Platform.Storage;

namespace Whisk.Game.Services;

/// <summary>
/// Brings up the remote configuration and app analytics, fetches the remote tunables once per launch and copies
/// them over <see cref="Constant"/>, hands the published version to the update check, and offers
/// <see cref="BackendEvent"/>. The first instance to start claims <see cref="instance"/>; it survives scene changes.
/// </summary>
public sealed class BackendInit : Component
{
    public const string CoinsKey = GameCurrencyManager.CoinsKey;

    public static readonly TimeSpan AnalyticsSessionTimeout = TimeSpan.FromMinutes(30);

    // Written by the first instance to start; later ones leave it alone.
    public static BackendInit? instance;

    /// <summary>The remote-configuration service, once the dependency check reported it available.</summary>
    public IRemoteConfig? app;

    /// <summary>The update checker; wired in the scene, may be absent.</summary>
    public IUpdateChecker? sceneShift;

    public bool backendInitialized;

    private bool _fetchStarted;

    /// <summary>True once a fetch's outcome has been handled (whatever it was).</summary>
    internal bool FetchHandled { get; private set; }

    /// <summary>
    /// Logs one app-analytics event without parameters. Whatever the analytics side throws is logged here and
    /// never reaches the caller.
    /// </summary>
    public static void BackendEvent(string eventName)
    {
        try
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No game is running.");
            AnalyticsService.For(engine).LogEvent(eventName);
            Log.Info("<color=green>Analytics: Successfully Trigger:</color>   " + eventName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Analytics: Error in Analytics: " + ex);
        }
    }

    protected override void Awake()
    {
        // The player's own balance is on screen from the first frame; a remote source that is slow or never
        // answers must not show 0 in the meantime. The services wake before any screen does.
        GameCurrencyManager.LoadStoredCoins();
    }

    protected override void Start()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }

        Singletons.SurviveSceneChanges(this);

        Task<DependencyStatus> check;
        try
        {
            var dependencies = Engine.Services.Find<IBackendDependencies>() ?? new LocalBackendDependencies(Engine.MainThread);
            check = dependencies.CheckAndFixDependenciesAsync();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("GT >> The backend dependency check could not be started: " + ex);
            return;
        }

        MainThreadTasks.ContinueOnMainThread(check, Engine, OnDependenciesChecked);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Turns analytics collection on and sets the session time-out.</summary>
    public void InitializeBackend()
    {
        Log.Info("Enabling data collection.");
        var analytics = AnalyticsService.For(Engine);
        analytics.CollectionEnabled = true;
        analytics.SessionTimeout = AnalyticsSessionTimeout;
        backendInitialized = true;
    }

    /// <summary>Fetches the remote configuration afresh; <see cref="FetchComplete"/> runs on the main thread when it ends.</summary>
    public Task FetchDataAsync()
    {
        var remote = app;
        if (remote is null)
        {
            Log.Warning("GT >> Remote configuration asked for before the backend was ready; nothing fetched");
            return Task.CompletedTask;
        }

        Log.Info("GT >> Fetching remote configuration");
        Task fetch;
        try
        {
            fetch = remote.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            fetch = Task.FromException(ex);
        }

        var handled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThreadTasks.ContinueOnMainThread(fetch, Engine, ended =>
        {
            try
            {
                FetchComplete(ended);
            }
            finally
            {
                handled.TrySetResult();
            }
        });
        return handled.Task;
    }

    /// <summary>Applies a finished fetch. The task's own state is noted; the fetch status decides what happens.</summary>
    public void FetchComplete(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            NoteTask(task);
            var remote = app;
            if (remote is null)
            {
                return;
            }

            BuildVersionFetch();

            // A balance the player already has always beats the remote starting amount.
            if (GameCurrencyManager.LoadStoredCoins())
            {
                Engine.Services.Find<ICoinDisplay>()?.CurrencyVisual();
                return;
            }

            Log.Info("this is working ");
            var info = remote.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    return;
                case LastFetchStatus.Failure:
                    LogFailure(info);
                    return;
                case LastFetchStatus.Success:
                    Log.Info("Successfll");
                    remote.Activate();
                    ApplyRemoteCoins(remote.GetValue(CoinsKey));
                    return;
                default:
                    return;
            }
        }
        finally
        {
            FetchHandled = true;
        }
    }

    /// <summary>Activates the fetched values, applies every tunable but "Coins", and runs or skips the update check.</summary>
    public void BuildVersionFetch()
    {
        var remote = app;
        if (remote is null)
        {
            return;
        }

        var info = remote.Info;
        if (info.LastFetchStatus == LastFetchStatus.Failure)
        {
            LogFailure(info);
            return;
        }

        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            return;
        }

        Log.Info("Succesfully fetching Data");
        remote.Activate();
        var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        foreach (var key in RemoteTunables.ReadOrder)
        {
            values[key] = remote.GetValue(key);
        }

        RemoteTunables.Apply(values);
        var buildVersion = RemoteTunables.BuildVersion(values[RemoteTunables.BuildVersionKey]);
        Log.Info("<Color=green> Some Values are</color>" + buildVersion);
        if (RemoteTunables.ForceUpdate(values[RemoteTunables.ForceUpdateKey]) && sceneShift is not null)
        {
            sceneShift.CheckForUpdates(buildVersion);
        }

        ReportBothRoutes("FetchingDefaultVeriosnFromRemoteConfrig");
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!check.IsCompletedSuccessfully || check.Result != DependencyStatus.Available)
        {
            var why = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "cancelled";
            Log.Error($"GT >> Backend dependencies are not available ({why}); analytics collection stays off and nothing is fetched");
            return;
        }

        app = RemoteConfigClient.For(Engine);
        InitializeBackend();
        Log.Info("GT >> Backend initialised");

        // The one fetch of this launch belongs to the instance that holds the slot.
        if (ReferenceEquals(instance, this) && !_fetchStarted)
        {
            _fetchStarted = true;
            _ = FetchDataAsync();
        }
    }

    private void ApplyRemoteCoins(RemoteConfigValue value)
    {
        if (value.TryGetInt32(out var coins))
        {
            Log.Info("coins are" + coins.ToString(CultureInfo.InvariantCulture));
            if (coins >= 1)
            {
                Constant.coins = coins;
                GameCurrencyManager.instance?.CurrencyChanged();
                return;
            }
        }
        else
        {
            Log.Warning($"GT >> Remote value of '{CoinsKey}' is not a whole number; keeping the built-in coins");
        }

        Log.Error("coins are" + LogText.Shorten(value.StringValue));
        ReportBothRoutes("FetchingDefaultCoinsFromRemoteConfrig");
    }

    private void ReportBothRoutes(string eventName)
    {
        try
        {
            AnalyticsService.For(Engine).NewDesignEvent(eventName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"GT >> Design event {eventName} could not be recorded: {ex.Message}");
        }

        BackendEvent(eventName);
    }

    private static void LogFailure(RemoteConfigInfo info)
    {
        switch (info.LastFetchFailureReason)
        {
            case FetchFailureReason.Throttled:
                Log.Warning("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                break;
            case FetchFailureReason.Error:
                Log.Warning("Fetch failed for unknown reason");
                break;
        }
    }

    private static void NoteTask(Task task)
    {
        if (task.IsCanceled)
        {
            Log.Debug("GT >> Remote configuration fetch was cancelled");
        }
        else if (task.IsFaulted)
        {
            Log.Debug("GT >> Remote configuration fetch ended with an error: " + task.Exception?.GetBaseException().Message);
        }
        else if (task.IsCompleted)
        {
            Log.Debug("GT >> Remote configuration fetch ended");
        }
    }
}
