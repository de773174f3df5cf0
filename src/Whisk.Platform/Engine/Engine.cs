using Whisk.Platform.Animation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Physics;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Engine;

/// <summary>
/// One running game: time, scenes, the component lifecycle and every per-frame system. The host owns the loop
/// and calls <see cref="Frame"/> once per frame on the main thread.
/// </summary>
public sealed class Engine
{
    private readonly EngineSynchronizationContext _syncContext;
    private bool _inFrame;
    private bool _paused;

    public Engine(IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Time = new GameTime();
        MainThread = new MainThreadDispatcher(this);
        _syncContext = new EngineSynchronizationContext(MainThread);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Animators = new AnimatorSystem(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Current = this;
    }

    /// <summary>The engine created last; for the game's static service lookups. Engine code never relies on it.</summary>
    public static Engine? Current { get; private set; }

    public IClock Clock { get; set; }

    public GameTime Time { get; }

    public MainThreadDispatcher MainThread { get; }

    public SynchronizationContext SynchronizationContext => _syncContext;

    public Lifecycle Lifecycle { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public AnimatorSystem Animators { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public EngineServices Services { get; } = new();

    public bool IsPaused => _paused;

    /// <summary>Raised for every exception a component callback let out; the frame carries on.</summary>
    public event Action<object, string, Exception>? ExceptionRaised;

    /// <summary>Makes the calling thread the main thread; hosts call it once from the loop's thread.</summary>
    public void BindToCurrentThread() => MainThread.BindToCurrentThread();

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> unscaled time: main-thread queue, input, Start and
    /// Update, due calls and coroutines, physics triggers, animators, LateUpdate, tweens, layout, end-of-frame
    /// waits, then deferred destruction and scene loads.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("Engine.Frame is not re-entrant.");
        }

        _inFrame = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            Time.Advance(deltaSeconds);
            MainThread.Drain();
            Ui.RouteInput();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Scheduler.RunDue();
            Physics.Step();
            Animators.Update(Time);
            Lifecycle.RunLateUpdates();
            Tweens.Update(Time);
            Ui.Layout();
            Scheduler.RunEndOfFrame();
            Lifecycle.FlushDestroys();
            Scenes.ApplyPending();
            Ui.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            _inFrame = false;
        }
    }

    /// <summary>The application went to the background (minimised) or came back; tells every live component.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }

        _paused = paused;
        Log.Info(paused ? "Application paused" : "Application resumed");
        Lifecycle.BroadcastPause(paused);
    }

    internal void ReportException(object source, string stage, Exception ex)
    {
        Log.Error($"{stage} of {source} failed: {ex}");
        ExceptionRaised?.Invoke(source, stage, ex);
    }
}
