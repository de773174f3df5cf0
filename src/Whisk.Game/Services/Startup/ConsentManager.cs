using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;
using Whisk.Platform.Services.Consent;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// Runs the consent flow of the consent service at start-up and when the player reviews their choice. The service
/// may answer on any thread: its callbacks only leave a pending value behind, and the frame after, on the main
/// thread, the subscribers hear it. The first instance claims <see cref="Instance"/> and survives scene changes.
/// </summary>
public sealed class ConsentManager : Component
{
    public static ConsentManager? Instance;

#pragma warning disable IDE1006 // The start-up code knows them by these names.
    public static event ConsentCallback? consentCallback;

    public static event ConsentCallback? consentUpdatedCallback;
#pragma warning restore IDE1006

    /// <summary>Switched on, in order, when the start-up outcome arrives.</summary>
    public List<SceneObject> objectsToTurnOn = [];

    private readonly object _gate = new();
    private IConsentForm? _consentForm;
    private bool _canInvokeCallback;
    private bool _canInvokeWithdrawCallback;
    private int _consentValue = -1;
    private volatile bool _online = true;
    private Engine? _engine;

    internal int PendingValue
    {
        get
        {
            lock (_gate)
            {
                return _consentValue;
            }
        }
    }

    /// <summary>The network as the main thread last saw it, for the consent service's own threads.</summary>
    public bool NetworkReachable
    {
        get
        {
            if (_engine is { } engine && engine.MainThread.IsMainThread && !IsDestroyed)
            {
                _online = Reachability.IsReachable(engine);
            }

            return _online;
        }
    }

    private IConsentService? Service => (_engine ?? Engine).Services.Find<IConsentService>();

    protected override void Awake()
    {
        _engine = Engine;
        if (!Singletons.IsVacant(Instance, Engine))
        {
            SceneObject.Destroy();
            return;
        }

        Instance = this;
        _online = Reachability.IsReachable(Engine);
        Singletons.SurviveSceneChanges(this);
    }

    protected override void Start()
    {
        var status = Service?.ConsentStatus.ToString() ?? "no consent service";
        Log.Info($"GT >> ConsentStatus {status} _consentValue {PendingValue}");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void GetConsent()
    {
        Log.Info("GT >> GetConsent");
        var service = Service;
        if (service is null)
        {
            Log.Warning("GT >> OnConsentInfoUpdated, error: no consent service");
            Settle(0);
            return;
        }

        // The request of this game: not tagged as under the age of consent, asked as from the EEA, no test devices.
        service.RequestConsentInfoUpdate(OnConsentInfoUpdated);
    }

    /// <summary>Waits a second, then leaves for the loading scene.</summary>
    public void StartShifting() => Invoke(() => SwitchScene("Loading"), 1f);

    public void SwitchScene(string sceneName) => (_engine ?? Engine).Scenes.LoadScene(sceneName);

    /// <summary>Lets the player look at their choice again; <paramref name="callback"/> hears the new value once.</summary>
    public void WihtdrawConsent(ConsentCallback callback)
    {
        var service = Service;
        var status = service?.ConsentStatus ?? ConsentStatus.Unknown;
        Log.Info("GT >> WihtdrawConsent, status : " + status);
        if (service is not null && status == ConsentStatus.Obtained)
        {
            consentUpdatedCallback = callback;
            service.LoadAndShowConsentFormIfRequired(OnWithdrawFormDismissed);
            return;
        }

        Log.Info("GT >> consent not provided, no need to revoke.");
        callback(PendingValue);
    }

    protected override void Update()
    {
        // The consent service asks from its own threads, so the answer it gets is kept fresh here.
        _online = Reachability.IsReachable(Engine);

        int value;
        bool startUp;
        bool changed;
        lock (_gate)
        {
            startUp = _canInvokeCallback;
            changed = !startUp && _canInvokeWithdrawCallback;
            value = _consentValue;
            if (startUp)
            {
                _canInvokeCallback = false;
                _consentValue = -1;
            }
            else if (changed)
            {
                _canInvokeWithdrawCallback = false;
                _consentValue = -1;
            }
        }

        if (startUp && value != -1)
        {
            consentCallback?.Invoke(value);
        }

        if (changed && value != -1)
        {
            var once = consentUpdatedCallback;
            consentUpdatedCallback = null;
            once?.Invoke(value);
        }
    }

    private void OnConsentInfoUpdated(ConsentError? error)
    {
        var service = Service;
        if (error is not null || service is null)
        {
            Log.Warning("GT >> OnConsentInfoUpdated, error: " + (error?.Message ?? "no consent service"));
            Settle(0);
            return;
        }

        var status = service.ConsentStatus;
        Log.Info("GT >> OnConsentInfoUpdated, status: " + status);
        if (status is not (ConsentStatus.Unknown or ConsentStatus.Required))
        {
            Settle(service.CanRequestAds ? (int)ConsentStatus.Obtained : (int)status);
        }
        else if (service.IsConsentFormAvailable)
        {
            LoadConsentForm();
        }
        else
        {
            Settle(0);
        }
    }

    private void LoadConsentForm()
    {
        Log.Info("GT >> LoadConsentForm");
        Service?.LoadConsentForm(OnLoadFormCallback);
    }

    private void OnLoadFormCallback(IConsentForm? form, ConsentError? error)
    {
        Log.Info("GT >> OnLoadFormCallback");
        var service = Service;
        if (error is not null || form is null || service is null)
        {
            Log.Warning($"GT >> OnLoadFormCallback errorCode : {(int)(error?.ErrorCode ?? 0)}, message : {error?.Message ?? "no form"}");
            Settle(0);
            return;
        }

        _consentForm = form;
        switch (service.ConsentStatus)
        {
            case ConsentStatus.Required:
                form.Show(OnFormDismissed);
                break;
            case ConsentStatus.Obtained:
                service.ShowPrivacyOptionsForm(OnPrivacyFormDismissed);
                break;
            default:
                Settle((int)service.ConsentStatus);
                break;
        }
    }

    private void OnFormDismissed(ConsentError? error)
    {
        Log.Info("GT >> OnFormDismissed");
        if (error is not null)
        {
            Log.Warning($"GT >> OnFormDismissed errorCode : {(int)error.ErrorCode}, message : {error.Message}");
            Settle(0);
            return;
        }

        Settle((int)(Service?.ConsentStatus ?? ConsentStatus.Unknown));
    }

    private void OnWithdrawFormDismissed(ConsentError? error)
    {
        Log.Info("GT >> OnWithdrawFormDismissed");
        if (error is not null)
        {
            Log.Warning($"GT >> OnWithdrawFormDismissed errorCode : {(int)error.ErrorCode}, message : {error.Message}");
            return;
        }

        if (Service is { IsConsentFormAvailable: true } && Service.ConsentStatus == ConsentStatus.Required)
        {
            LoadConsentForm();
        }
        else
        {
            Service?.ShowPrivacyOptionsForm(OnPrivacyFormDismissed);
        }
    }

    private void OnPrivacyFormDismissed(ConsentError? error)
    {
        Log.Info("GT >> OnPrivacyFormDismissed");
        if (error is not null)
        {
            Log.Warning($"GT >> OnPrivacyFormDismissed errorCode : {(int)error.ErrorCode}, message : {error.Message}");
            return;
        }

        lock (_gate)
        {
            _consentValue = (int)(Service?.ConsentStatus ?? ConsentStatus.Unknown);
            _canInvokeWithdrawCallback = true;
        }
    }

    private void Settle(int value)
    {
        lock (_gate)
        {
            _consentValue = value;
            _canInvokeCallback = true;
        }
    }
}
