using System.Collections;

namespace Whisk.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle: Awake the first time its object is active in a
/// live scene, OnEnable on every activation, Start once before its first Update, Update and LateUpdate each frame
/// while enabled and active, OnDisable, OnDestroy. Delayed calls and coroutines it starts belong to it: hiding
/// the object does not stop them, destroying the component does.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public ComponentState State { get; internal set; } = ComponentState.Created;

    internal bool Started { get; set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Index in the engine's behaviour list, or -1 while not registered.</summary>
    internal int RegistryIndex { get; set; } = -1;

    public Engine Engine => SceneObject.Engine;

    public GameTime Time => SceneObject.Engine.Time;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>The component's own switch; it only runs when this is on and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject.Engine.Lifecycle.ComponentSwitched(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && State == ComponentState.Enabled;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now.</summary>
    public ScheduledCall Invoke(Action action, float delaySeconds) =>
        Engine.Scheduler.Schedule(this, action, delaySeconds, 0f, unscaled: false);

    /// <summary>Like <see cref="Invoke(Action, float)"/> on the unscaled clock, so a paused game does not hold it back.</summary>
    public ScheduledCall InvokeRealtime(Action action, float delaySeconds) =>
        Engine.Scheduler.Schedule(this, action, delaySeconds, 0f, unscaled: true);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delaySeconds, float repeatSeconds, bool unscaled = false)
    {
        if (!(repeatSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "A repeating call needs a positive interval.");
        }

        return Engine.Scheduler.Schedule(this, action, delaySeconds, repeatSeconds, unscaled);
    }

    /// <summary>Cancels every pending delayed or repeating call of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);

    /// <summary>Cancels the pending calls of this component that call <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => Engine.Scheduler.Cancel(this, action);

    public bool IsInvoking() => Engine.Scheduler.IsInvoking(this, null);

    public bool IsInvoking(Action action) => Engine.Scheduler.IsInvoking(this, action);

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it as its waits finish.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && ReferenceEquals(coroutine.Owner, this))
        {
            coroutine.Stop();
        }
    }

    public void StopAllCoroutines() => Engine.Scheduler.StopAllCoroutines(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    internal void ThrowIfDestroyed()
    {
        if (State == ComponentState.Destroyed)
        {
            throw new InvalidOperationException($"Component {GetType().Name} on '{SceneObject?.Name}' has been destroyed.");
        }
    }

    public override string ToString() => $"{GetType().Name} ({SceneObject?.Path})";
}
