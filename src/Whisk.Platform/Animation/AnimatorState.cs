namespace Whisk.Platform.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a clip of <see cref="Length"/> seconds that loops or plays
/// once, with optional named events at normalised times.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimationEvent> _events = [];
    private readonly List<StateTransition> _transitions = [];

    internal AnimatorState(AnimatorController controller, int index, string name, float length, bool looping, float speed)
    {
        _controller = controller;
        Index = index;
        Name = name;
        Length = length;
        IsLooping = looping;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>Playback rate of this state, multiplied with the animator's own speed.</summary>
    public float Speed { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal int Index { get; }

    /// <summary>True for the default state and the bool-selected states: while in one, the bools decide where to be.</summary>
    internal bool IsBase { get; set; }

    internal AnimationEvent[] SortedEvents { get; private set; } = [];

    internal StateTransition[] ResolvedTransitions { get; private set; } = [];

    internal List<StateTransition> Transitions => _transitions;

    /// <summary>Raises <paramref name="eventName"/> whenever playback crosses <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimatorState AddEvent(float normalizedTime, string eventName)
    {
        _controller.ThrowIfFrozen();
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event's time is between 0 and 1.");
        }

        ArgumentException.ThrowIfNullOrEmpty(eventName);

        // Stable insertion keeps events at the same time in the order they were added.
        var at = _events.Count;
        while (at > 0 && _events[at - 1].NormalizedTime > normalizedTime)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(normalizedTime, eventName));
        return this;
    }

    internal void Freeze()
    {
        SortedEvents = [.. _events];
        ResolvedTransitions = [.. _transitions];
    }

    public override string ToString() => Name;
}
