using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on one layer (layer 0): holds the parameter values, the current
/// state and its time, and raises the states' animation events. Advanced by the engine's animator pass on the
/// scaled clock times <see cref="Speed"/>; while disabled or hidden it stays where it is. Each frame it first
/// takes at most one transition (triggers, then the bool selection while in a base state, then the state's own
/// transitions, then the return from a finished one-shot), then moves time on, then raises the events crossed.
/// </summary>
public sealed class Animator : Component
{
    // A frame long enough to loop a short clip many times raises the events of only the last few cycles.
    private const int MaxEventCyclesPerFrame = 4;

    private readonly Dictionary<string, Action?> _handlers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private bool[] _values = [];
    private int _current = -1;
    private double _time;
    private bool _entryEventsPending;
    private int _entries;
    private float _speed = 1f;
    private bool _warnedNoController;

    /// <summary>Raised with the event's name for every animation event, before the handlers added by name.</summary>
    public event Action<string>? AnimationEventRaised;

    /// <summary>Raised on every state entry with the previous state's name (null for the first) and the new one's.</summary>
    public event Action<string?, string>? StateChanged;

    /// <summary>The controller played; assigning one resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            value?.Freeze();
            _controller = value;
            _current = -1;
            _values = value is null ? [] : new bool[value.ParameterCount];
            if (value is not null)
            {
                ResetAllParameters();
                Enter(value.DefaultIndex);
            }
        }
    }

    /// <summary>Playback rate of every state, on top of each state's own speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed is finite and not negative.");
            }

            _speed = value;
        }
    }

    /// <summary>Runs on the unscaled clock, so a time scale of 0 does not freeze it.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Name of the current state, or null without a controller.</summary>
    public string? CurrentStateName => _current < 0 ? null : _controller!.StateAt(_current).Name;

    internal int SystemIndex { get; set; } = -1;

    public void SetBool(string name, bool value)
    {
        var i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    /// <summary>The bool's value; false for a name the controller lacks.</summary>
    public bool GetBool(string name)
    {
        var i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i];
    }

    /// <summary>Sets the trigger until a transition consumes it; setting it again before then changes nothing.</summary>
    public void SetTrigger(string name)
    {
        var i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = false;
        }
    }

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name)
    {
        var i = Lookup(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i];
    }

    /// <summary>Bools back to their defaults, triggers cleared; the current state is kept.</summary>
    public void ResetAllParameters()
    {
        if (_controller is null)
        {
            return;
        }

        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = _controller.ParameterAt(i).DefaultValue;
        }
    }

    /// <summary>Parameters to their defaults and playback back to the start of the default state.</summary>
    public void Rebind()
    {
        if (_controller is null)
        {
            return;
        }

        ResetAllParameters();
        Enter(_controller.DefaultIndex);
    }

    /// <summary>Jumps to the start of <paramref name="stateName"/> now (restarting it if it is the current state).</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!HasController())
        {
            return;
        }

        var index = _controller!.IndexOfState(stateName);
        if (index < 0)
        {
            if (_controller.FirstStateWarning(stateName))
            {
                Log.Warning($"Animator controller '{_controller.Name}' on '{SceneObject.Path}' has no state '{stateName}'; Play ignored.");
            }

            return;
        }

        Enter(index);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        ThrowIfNotLayerZero(layerIndex);
        if (_current < 0)
        {
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false, 0f);
        }

        var state = _controller!.StateAt(_current);
        return new AnimatorStateInfo(state.Name, (float)_time, state.Length, state.IsLooping, state.Speed);
    }

    /// <summary>States switch at once, without blending, so there is never a transition in progress.</summary>
    public bool IsInTransition(int layerIndex)
    {
        ThrowIfNotLayerZero(layerIndex);
        return false;
    }

    /// <summary>Calls <paramref name="handler"/> whenever the event named <paramref name="eventName"/> is raised.</summary>
    public void AddEventHandler(string eventName, Action handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[eventName] = _handlers.GetValueOrDefault(eventName) + handler;
    }

    public void RemoveEventHandler(string eventName, Action handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (_handlers.TryGetValue(eventName, out var existing))
        {
            _handlers[eventName] = existing - handler;
        }
    }

    protected internal override void OnEnable() => Engine.Animators.Register(this);

    protected internal override void OnDisable() => Engine.Animators.Unregister(this);

    protected internal override void OnDestroy() => Engine.Animators.Unregister(this);

    /// <summary>One frame of playback: a transition, then time, then events.</summary>
    internal void Tick(float deltaSeconds)
    {
        if (_current < 0)
        {
            return;
        }

        TakeTransition();
        var state = _controller!.StateAt(_current);
        var from = _time;
        if (state.Length <= 0f)
        {
            _time = 1;
        }
        else
        {
            _time += (double)deltaSeconds * _speed * state.Speed / state.Length;
            if (!state.IsLooping && _time > 1)
            {
                _time = 1;
            }
        }

        RaiseEvents(state, from, _time);
    }

    private void TakeTransition()
    {
        var controller = _controller!;
        foreach (var (trigger, destination) in controller.AnyStateTransitions)
        {
            if (_values[trigger])
            {
                _values[trigger] = false;
                Enter(destination);
                return;
            }
        }

        var state = controller.StateAt(_current);
        if (state.IsBase)
        {
            var selected = SelectBaseState();
            if (selected != _current)
            {
                Enter(selected);
                return;
            }
        }

        foreach (var transition in state.ResolvedTransitions)
        {
            if (IsSatisfied(transition))
            {
                if (transition.ConditionIsTrigger)
                {
                    _values[transition.Condition] = false;
                }

                Enter(transition.Destination);
                return;
            }
        }

        if (!state.IsLooping && _time >= 1)
        {
            Enter(SelectBaseState());
        }
    }

    private bool IsSatisfied(StateTransition transition)
    {
        if (transition.Condition >= 0)
        {
            var value = _values[transition.Condition];
            if (transition.ConditionIsTrigger ? !value : value != transition.WhenValue)
            {
                return false;
            }
        }

        return transition.ExitTime is not { } exit || _time + 1e-6 >= exit;
    }

    private int SelectBaseState()
    {
        var controller = _controller!;
        foreach (var (parameter, state) in controller.BoolStates)
        {
            if (_values[parameter])
            {
                return state;
            }
        }

        return controller.DefaultIndex;
    }

    private void Enter(int index)
    {
        var controller = _controller!;
        var from = _current < 0 ? null : controller.StateAt(_current).Name;
        _current = index;
        _time = 0;
        _entryEventsPending = true;
        _entries++;
        var changed = StateChanged;
        if (changed is not null)
        {
            try
            {
                changed(from, controller.StateAt(index).Name);
            }
            catch (Exception ex)
            {
                Engine.ReportException(this, "StateChanged", ex);
            }
        }
    }

    /// <summary>
    /// Raises the events in (from, to] of absolute normalised time, or [from, to] just after entering the state so
    /// an event at 0 fires on entry. Each cycle of a looping state is a copy of the events shifted by a whole number.
    /// </summary>
    private void RaiseEvents(AnimatorState state, double from, double to)
    {
        var inclusive = _entryEventsPending;
        _entryEventsPending = false;
        var events = state.SortedEvents;
        if (events.Length == 0)
        {
            return;
        }

        var entries = _entries;
        var controller = _controller;
        var firstCycle = (long)Math.Floor(from);
        var lastCycle = state.IsLooping ? (long)Math.Floor(to) : 0;
        if (lastCycle - firstCycle >= MaxEventCyclesPerFrame)
        {
            firstCycle = lastCycle - MaxEventCyclesPerFrame + 1;
            from = firstCycle;
            inclusive = true;
        }

        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (var e in events)
            {
                var at = cycle + (double)e.NormalizedTime;
                if ((inclusive ? at < from : at <= from) || at > to)
                {
                    continue;
                }

                Raise(e.Name);

                // A handler that changed the state or the controller has made the rest of this window stale.
                if (_entries != entries || !ReferenceEquals(controller, _controller))
                {
                    return;
                }
            }
        }
    }

    private void Raise(string eventName)
    {
        try
        {
            AnimationEventRaised?.Invoke(eventName);
        }
        catch (Exception ex)
        {
            Engine.ReportException(this, "AnimationEventRaised", ex);
        }

        if (_handlers.TryGetValue(eventName, out var handler) && handler is not null)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Engine.ReportException(this, "Animation event " + eventName, ex);
            }
        }
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!HasController())
        {
            return -1;
        }

        var controller = _controller!;
        var i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            if (controller.FirstParameterWarning(name))
            {
                Log.Warning($"Animator controller '{controller.Name}' on '{SceneObject.Path}' has no parameter '{name}'; ignored.");
            }

            return -1;
        }

        var actual = controller.ParameterAt(i).Type;
        if (actual != type)
        {
            if (controller.FirstParameterWarning(name))
            {
                Log.Warning($"Animator controller '{controller.Name}' on '{SceneObject.Path}': '{name}' is a {actual}, not a {type}; ignored.");
            }

            return -1;
        }

        return i;
    }

    private bool HasController()
    {
        if (_controller is not null)
        {
            return true;
        }

        if (!_warnedNoController)
        {
            _warnedNoController = true;
            Log.Warning($"Animator on '{SceneObject.Path}' has no controller; parameters and Play are ignored.");
        }

        return false;
    }

    private static void ThrowIfNotLayerZero(int layerIndex)
    {
        if (layerIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "Animators have a single layer, 0.");
        }
    }
}
