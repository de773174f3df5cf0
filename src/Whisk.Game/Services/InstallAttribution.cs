using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services;

/// <summary>
/// Stands in for the install-attribution SDK, which the desktop has no use for: initialising only logs and marks
/// it initialised (the completion arrives on the next frame, as the SDK's would), and app activations are logged
/// and counted, never sent. The visibility handler it was given is kept; <see cref="SetGameShown"/> calls it the
/// way the SDK does around its own screens.
/// </summary>
public sealed class InstallAttribution
{
    private readonly MainThreadDispatcher _mainThread;
    private Action<bool>? _visibilityHandler;

    public InstallAttribution(MainThreadDispatcher mainThread) =>
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));

    public bool IsInitialized { get; private set; }

    /// <summary>App activations reported in this run.</summary>
    public int ActivationCount { get; private set; }

    /// <summary>The engine's stand-in, set on first use.</summary>
    public static InstallAttribution For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sdk = engine.Services.Find<InstallAttribution>();
        if (sdk is null)
        {
            sdk = new InstallAttribution(engine.MainThread);
            engine.Services.Set(sdk);
        }

        return sdk;
    }

    public void Initialize(Action onInitialized, Action<bool> visibilityHandler)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        ArgumentNullException.ThrowIfNull(visibilityHandler);
        _visibilityHandler = visibilityHandler;
        IsInitialized = true;
        Log.Info("GT >> Install attribution: nothing to initialise on the desktop; marked initialised");
        _mainThread.Post(onInitialized);
    }

    public void ReportAppActivation()
    {
        ActivationCount++;
        Log.Info("GT >> Install attribution: app activation (kept local)");
    }

    /// <summary>Tells the game whether it is shown, through the handler given at initialisation.</summary>
    public void SetGameShown(bool shown) => _visibilityHandler?.Invoke(shown);
}
