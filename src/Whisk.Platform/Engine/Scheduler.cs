using System.Collections;

namespace Whisk.Platform.Engine;

/// <summary>
/// Delayed calls, repeating calls and coroutines, each owned by the component that started it. Hiding the
/// owner does not stop them; destroying it does. A wait of d seconds fires on the first frame at which at
/// least d seconds have passed on its clock.
/// </summary>
public sealed class Scheduler
{
    // Frame times are summed in floating point; this keeps ten 0.1 s frames equal to a 1 s wait.
    internal const double Tolerance = 1e-6;

    private readonly Engine _engine;

    // Kept sorted by (Due, Sequence) per clock so calls due in the same frame fire in time order.
    private readonly List<ScheduledCall> _scaled = [];
    private readonly List<ScheduledCall> _unscaled = [];
    private readonly List<Coroutine> _coroutines = [];
    private long _sequence;

    internal Scheduler(Engine engine) => _engine = engine;

    public int PendingCallCount => _scaled.Count + _unscaled.Count;

    public int RunningCoroutineCount => _coroutines.Count;

    internal static bool Reached(double now, double due) => now + Tolerance >= due;

    internal ScheduledCall Schedule(Component owner, Action action, float delay, float interval, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        owner.ThrowIfDestroyed();
        if (float.IsNaN(delay) || delay < 0f)
        {
            delay = 0f;
        }

        var now = unscaled ? _engine.Time.UnscaledTime : _engine.Time.Time;
        var call = new ScheduledCall(owner, action, now + delay, interval, unscaled, _sequence++);
        Insert(unscaled ? _unscaled : _scaled, call);
        return call;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _scaled)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.IsPending = false;
            }
        }

        foreach (var c in _unscaled)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.IsPending = false;
            }
        }
    }

    internal void Cancel(Component owner, Action action)
    {
        foreach (var c in _scaled)
        {
            if (ReferenceEquals(c.Owner, owner) && c.Action.Equals(action))
            {
                c.IsPending = false;
            }
        }

        foreach (var c in _unscaled)
        {
            if (ReferenceEquals(c.Owner, owner) && c.Action.Equals(action))
            {
                c.IsPending = false;
            }
        }
    }

    internal bool IsInvoking(Component owner, Action? action)
    {
        foreach (var c in _scaled)
        {
            if (c.IsPending && ReferenceEquals(c.Owner, owner) && (action is null || c.Action.Equals(action)))
            {
                return true;
            }
        }

        foreach (var c in _unscaled)
        {
            if (c.IsPending && ReferenceEquals(c.Owner, owner) && (action is null || c.Action.Equals(action)))
            {
                return true;
            }
        }

        return false;
    }

    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        owner.ThrowIfDestroyed();
        var co = new Coroutine(owner, routine);
        co.Step(_engine.Time, this);
        if (co.IsRunning)
        {
            _coroutines.Add(co);
        }

        return co;
    }

    internal void StopAllCoroutines(Component owner)
    {
        foreach (var co in _coroutines)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                co.Stop();
            }
        }
    }

    /// <summary>Drops everything an owner had pending; called when it is destroyed.</summary>
    internal void ReleaseOwner(Component owner)
    {
        CancelAll(owner);
        StopAllCoroutines(owner);
    }

    /// <summary>The frame's pass: due calls on both clocks, then coroutines whose waits are over.</summary>
    internal void RunDue()
    {
        RunCalls(_scaled, _engine.Time.Time);
        RunCalls(_unscaled, _engine.Time.UnscaledTime);
        RunCoroutines(endOfFrame: false);
    }

    internal void RunEndOfFrame() => RunCoroutines(endOfFrame: true);

    private void RunCalls(List<ScheduledCall> list, double now)
    {
        // Only calls that existed when the pass began may fire, so a zero delay set from a callback waits a frame.
        var limit = _sequence;
        var i = 0;
        while (i < list.Count)
        {
            var call = list[i];
            if (!call.IsPending)
            {
                list.RemoveAt(i);
                continue;
            }

            if (!Reached(now, call.Due))
            {
                break;
            }

            if (call.Sequence >= limit)
            {
                i++;
                continue;
            }

            list.RemoveAt(i);
            if (call.IsRepeating)
            {
                call.Due += call.Interval;
                call.Sequence = _sequence++;
                Insert(list, call);
            }
            else
            {
                call.IsPending = false;
            }

            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                _engine.ReportException(call.Owner, "delayed call", ex);
            }

            // The list may have changed under the callback; start over from the front, skipping what is not due.
            i = 0;
        }
    }

    private void RunCoroutines(bool endOfFrame)
    {
        var time = _engine.Time;
        var count = _coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (!co.IsRunning)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = co.IsReady(time, endOfFrame);
            }
            catch (Exception ex)
            {
                co.Stop();
                _engine.ReportException(co.Owner, "coroutine wait condition", ex);
                continue;
            }

            if (ready)
            {
                co.Step(time, this);
            }
        }

        var write = 0;
        for (var read = 0; read < _coroutines.Count; read++)
        {
            var co = _coroutines[read];
            if (co.IsRunning)
            {
                _coroutines[write++] = co;
            }
        }

        if (write < _coroutines.Count)
        {
            _coroutines.RemoveRange(write, _coroutines.Count - write);
        }
    }

    private static void Insert(List<ScheduledCall> list, ScheduledCall call)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = list[mid];
            if (m.Due < call.Due || (m.Due == call.Due && m.Sequence < call.Sequence))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, call);
    }
}
