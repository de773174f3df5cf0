using Whisk.Platform.Engine;

namespace Whisk.Platform.Tweening;

/// <summary>
/// Moves one property of one target from the value it had when the tween was created to an end value over a
/// duration, on the scaled clock unless told otherwise. Created through <see cref="TweenManager"/> (or the
/// extension methods that wrap it); the setters return the tween so they chain. A tween that has completed or
/// been killed is inert: its handle may be kept, but nothing it does has any effect any more.
/// </summary>
public abstract class Tween
{
    // Frame times are summed in floating point; this keeps sixty 1/60 s frames equal to a 1 s leg.
    internal const double Tolerance = 1e-6;

    // A frame long enough to span more legs than this skips the surplus instead of stepping through each.
    private const int MaxLegsPerFrame = 64;

    private readonly TweenManager _manager;
    private TweenState _state = TweenState.Running;
    private bool _paused;
    private bool _started;
    private double _delayLeft;
    private double _legElapsed;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onStepComplete;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween needs a finite duration of zero or more.");
        }

        _manager = manager;
        Target = target;
        Duration = duration;
    }

    /// <summary>The object the tween belongs to; the manager's by-target operations and the destroyed check use it.</summary>
    public object? Target { get; private set; }

    /// <summary>An optional key the by-target operations of the manager also match.</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds of one leg.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of legs to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public bool IsSnapping { get; private set; }

    /// <summary>True when the tween runs on the unscaled clock, so a time scale of 0 does not hold it.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Legs played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _state == TweenState.Running;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => _state == TweenState.Running && !_paused;

    public bool IsComplete => _state == TweenState.Complete;

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }

        Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> legs in all (-1: forever). With <see cref="LoopType.Yoyo"/> every second leg
    /// runs backwards, so an even count ends back at the start value.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loop count is -1 (forever) or a number of legs.");
        }

        Loops = count == 0 ? 1 : count;
        LoopType = type;
        return this;
    }

    /// <summary>Rounds every value the tween writes to a whole number.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        IsSnapping = snapping;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first leg; only before the tween has run a frame.</summary>
    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, zero or more.");
        }

        if (_started)
        {
            throw new InvalidOperationException("A delay must be set before the tween starts running.");
        }

        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    /// <summary>Runs the tween on the unscaled clock (true) or the scaled one (false, the default).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the last leg ends (or on <see cref="Complete"/>); never on a plain kill.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called after every frame in which the tween wrote its property.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every leg but the last.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        _onStepComplete = callback;
        return this;
    }

    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (_state != TweenState.Running)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        _state = TweenState.Killed;
        _manager.NoteRetired();
    }

    /// <summary>
    /// Jumps to where the tween ends and calls its completion. A tween that loops forever stops at the end of the
    /// leg it is playing.
    /// </summary>
    public void Complete()
    {
        if (_state != TweenState.Running)
        {
            return;
        }

        var lastLeg = Loops < 0 ? CompletedLoops : Loops - 1;
        CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
        if (WriteLegEnd(lastLeg))
        {
            Finish();
        }
    }

    /// <summary>A coroutine wait that ends when the tween completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    public override string ToString() => $"Tween of {Target?.ToString() ?? "nothing"}{(Id is null ? string.Empty : $" ({Id})")}";

    /// <summary>Writes the value at eased progress <paramref name="eased"/> between start (0) and end (1).</summary>
    private protected abstract void ApplyProgress(float eased);

    /// <summary>Writes exactly the start value (atEnd false) or the end value (atEnd true).</summary>
    private protected abstract void ApplyExact(bool atEnd);

    internal void Advance(double dt)
    {
        _started = true;
        if (_delayLeft > 0)
        {
            if (dt + Tolerance < _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }

            dt = Math.Max(0, dt - _delayLeft);
            _delayLeft = 0;
        }

        if (Duration <= 0f)
        {
            AdvanceInstant();
            return;
        }

        _legElapsed += dt;
        SkipSurplusLegs();
        while (_legElapsed + Tolerance >= Duration)
        {
            _legElapsed = Math.Max(0, _legElapsed - Duration);
            var leg = CompletedLoops;
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                if (WriteLegEnd(leg))
                {
                    Finish();
                }

                return;
            }

            if (!Notify(_onStepComplete, "OnStepComplete"))
            {
                return;
            }
        }

        var linear = (float)(_legElapsed / Duration);
        var forward = IsForwardLeg(CompletedLoops);
        var eased = Easing.Evaluate(Ease, forward ? linear : 1f - linear);
        Write(exact: false, atEnd: false, eased);
    }

    internal bool IsTargetDestroyed() => Target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    private void AdvanceInstant()
    {
        // A zero-length tween finishes at once; one that loops forever plays a leg per frame rather than spinning.
        if (Loops >= 0)
        {
            var lastLeg = Loops - 1;
            CompletedLoops = Loops;
            if (WriteLegEnd(lastLeg))
            {
                Finish();
            }

            return;
        }

        var leg = CompletedLoops++;
        if (WriteLegEnd(leg))
        {
            Notify(_onStepComplete, "OnStepComplete");
        }
    }

    private void SkipSurplusLegs()
    {
        var legs = _legElapsed / Duration;
        if (legs <= MaxLegsPerFrame)
        {
            return;
        }

        var skip = (long)legs - 1;
        if (Loops >= 0)
        {
            skip = Math.Min(skip, Loops - CompletedLoops - 1);
        }

        if (skip <= 0)
        {
            return;
        }

        CompletedLoops += (int)Math.Min(skip, int.MaxValue - CompletedLoops);
        _legElapsed -= skip * (double)Duration;
    }

    private bool IsForwardLeg(int leg) => LoopType == LoopType.Restart || leg % 2 == 0;

    private bool WriteLegEnd(int leg) => Write(exact: true, atEnd: IsForwardLeg(leg), 0f);

    private void Finish()
    {
        _state = TweenState.Complete;
        _manager.NoteRetired();
        var callback = _onComplete;
        _onComplete = null;
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                _manager.Report(this, "Tween OnComplete", ex);
            }
        }
    }

    /// <summary>Writes the property and calls OnUpdate; false when the tween is no longer running afterwards.</summary>
    private bool Write(bool exact, bool atEnd, float eased)
    {
        try
        {
            if (exact)
            {
                ApplyExact(atEnd);
            }
            else
            {
                ApplyProgress(eased);
            }
        }
        catch (Exception ex)
        {
            // A setter that throws would throw every frame; the tween stops instead.
            _manager.Report(this, "Tween setter", ex);
            _state = TweenState.Killed;
            _manager.NoteRetired();
            return false;
        }

        return Notify(_onUpdate, "OnUpdate");
    }

    private bool Notify(Action? callback, string stage)
    {
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                _manager.Report(this, "Tween " + stage, ex);
            }
        }

        return _state == TweenState.Running;
    }

    private enum TweenState
    {
        Running,
        Complete,
        Killed,
    }
}
