namespace Whisk.Platform.Animation;

/// <summary>
/// The description animators share: parameters (bools and triggers), states, and how playback moves between
/// them. Three kinds of transition:
/// <list type="bullet">
/// <item>any-state transitions: a set trigger sends playback to a state from wherever it is, consuming the trigger;</item>
/// <item>bool-selected states: while in a base state (the default or a bool-selected one), the first bool in the
/// list that is true picks the looping state to be in, and none true picks the default;</item>
/// <item>explicit transitions from one state to another on a parameter and/or an exit time.</item>
/// </list>
/// A one-shot state that reaches its end returns to the state the bools select. Names are checked when the
/// controller is first given to an animator; from then on it is frozen.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly List<(string Trigger, string State)> _anyStateTransitions = [];
    private readonly List<(string Bool, string State)> _boolStates = [];
    private readonly HashSet<string> _warnedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedStates = new(StringComparer.Ordinal);
    private string? _defaultState;

    public AnimatorController(string name = "Animator")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state playback starts in and falls back to when no bool is true; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            ThrowIfFrozen();
            _defaultState = value;
        }
    }

    /// <summary>True once an animator uses the controller; it can no longer change.</summary>
    public bool IsFrozen { get; private set; }

    internal int DefaultIndex { get; private set; } = -1;

    internal (int Trigger, int State)[] AnyStateTransitions { get; private set; } = [];

    internal (int Bool, int State)[] BoolStates { get; private set; } = [];

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue));

    public AnimatorController AddTrigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, false));

    public AnimatorState AddState(string name, float length, bool looping = true, float speed = 1f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || float.IsInfinity(length) || (looping && length == 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A state lasts a finite time; a looping one more than zero.");
        }

        if (!(speed >= 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed is finite and not negative.");
        }

        if (_stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, _states.Count, name, length, looping, speed);
        _stateIndex.Add(name, state.Index);
        _states.Add(state);
        return state;
    }

    /// <summary>From any state, <paramref name="trigger"/> sends playback to <paramref name="destination"/> (restarting it if already there).</summary>
    public AnimatorController AddAnyStateTransition(string trigger, string destination)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(destination);
        _anyStateTransitions.Add((trigger, destination));
        return this;
    }

    /// <summary>Adds a bool-selected looping state; earlier entries win when several bools are true.</summary>
    public AnimatorController AddBoolState(string boolParameter, string state)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(boolParameter);
        ArgumentException.ThrowIfNullOrEmpty(state);
        _boolStates.Add((boolParameter, state));
        return this;
    }

    /// <summary>
    /// Leaves <paramref name="from"/> for <paramref name="to"/> when <paramref name="condition"/> holds (a bool equal
    /// to <paramref name="whenValue"/>, or a set trigger) and, if given, once normalised time reaches
    /// <paramref name="exitTime"/>. At least one of the two is needed.
    /// </summary>
    public AnimatorController AddTransition(string from, string to, string? condition = null, bool whenValue = true, float? exitTime = null)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        if (condition is null && exitTime is null)
        {
            throw new ArgumentException("A transition needs a condition, an exit time or both.", nameof(condition));
        }

        if (exitTime is { } t && (!(t >= 0f) || float.IsInfinity(t)))
        {
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "An exit time is a finite normalised time, zero or more.");
        }

        var state = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        state.Transitions.Add(new StateTransition(to, condition, whenValue, exitTime));
        return this;
    }

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out var i) ? _states[i] : null;

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    internal AnimatorState StateAt(int index) => _states[index];

    internal int ParameterCount => _parameters.Count;

    internal AnimatorParameter ParameterAt(int index) => _parameters[index];

    internal int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal int IndexOfState(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    // Game code may name a parameter or state this controller lacks; that is worth one line, not one per frame,
    // and one for all the animators sharing the controller. The caller builds the message only when this says so.
    internal bool FirstParameterWarning(string name) => _warnedParameters.Add(name);

    internal bool FirstStateWarning(string name) => _warnedStates.Add(name);

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
        }
    }

    /// <summary>Resolves every name to an index and checks the description hangs together.</summary>
    internal void Freeze()
    {
        if (IsFrozen)
        {
            return;
        }

        if (_states.Count == 0)
        {
            throw Invalid("has no states");
        }

        var defaultIndex = RequireState(DefaultState!, "default state");
        if (!_states[defaultIndex].IsLooping)
        {
            throw Invalid($"default state '{DefaultState}' must loop");
        }

        var anyState = new (int, int)[_anyStateTransitions.Count];
        for (var i = 0; i < anyState.Length; i++)
        {
            var (trigger, state) = _anyStateTransitions[i];
            anyState[i] = (RequireParameter(trigger, AnimatorParameterType.Trigger), RequireState(state, "any-state transition"));
        }

        var boolStates = new (int, int)[_boolStates.Count];
        for (var i = 0; i < boolStates.Length; i++)
        {
            var (parameter, state) = _boolStates[i];
            var stateIndex = RequireState(state, "bool-selected state");
            if (!_states[stateIndex].IsLooping)
            {
                throw Invalid($"bool-selected state '{state}' must loop");
            }

            boolStates[i] = (RequireParameter(parameter, AnimatorParameterType.Bool), stateIndex);
        }

        foreach (var state in _states)
        {
            foreach (var transition in state.Transitions)
            {
                transition.Destination = RequireState(transition.DestinationName, $"transition from '{state.Name}'");
                if (transition.ConditionName is { } condition)
                {
                    transition.Condition = RequireParameter(condition, null);
                    transition.ConditionIsTrigger = _parameters[transition.Condition].Type == AnimatorParameterType.Trigger;
                }
            }

            state.Freeze();
        }

        _states[defaultIndex].IsBase = true;
        foreach (var (_, state) in boolStates)
        {
            _states[state].IsBase = true;
        }

        DefaultIndex = defaultIndex;
        AnyStateTransitions = anyState;
        BoolStates = boolStates;
        IsFrozen = true;
    }

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        if (_parameterIndex.ContainsKey(parameter.Name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        }

        _parameterIndex.Add(parameter.Name, _parameters.Count);
        _parameters.Add(parameter);
        return this;
    }

    private int RequireState(string name, string usedAs) =>
        _stateIndex.TryGetValue(name, out var i) ? i : throw Invalid($"{usedAs} names unknown state '{name}'");

    private int RequireParameter(string name, AnimatorParameterType? type)
    {
        if (!_parameterIndex.TryGetValue(name, out var i))
        {
            throw Invalid($"uses unknown parameter '{name}'");
        }

        if (type is { } wanted && _parameters[i].Type != wanted)
        {
            throw Invalid($"uses '{name}' as a {wanted.ToString().ToLowerInvariant()}, but it is a {_parameters[i].Type.ToString().ToLowerInvariant()}");
        }

        return i;
    }

    private InvalidOperationException Invalid(string problem) => new($"Controller '{Name}' {problem}.");
}
