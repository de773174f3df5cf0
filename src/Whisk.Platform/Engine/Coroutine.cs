/*
 * Runs a routine as a stack of enumerators and records what it waits for between steps. Step
 * advances the top enumerator until it yields something to wait on, is stopped, throws, or empties
 * the stack; Wait stores the kind of wait, and the matching branch adds its time, condition or
 * inner routine. IsReady then tests that stored wait against the clocks, so a caller should step
 * again only after it returns true.
 */
using System.Collections;

namespace Whisk.Platform.Engine;

/// <summary>A running routine. Yielding another routine runs it to its end before the outer one goes on.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The routine passed in sits at the bottom; the innermost nested enumerator is on top and is
    /// the one being advanced.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    /// <summary>
    /// Lets one comparison serve both condition waits: WaitUntil resumes when the condition gives
    /// true, WaitWhile when it gives false.
    /// </summary>
    internal bool ConditionWanted { get; private set; }

    internal Coroutine? Inner { get; private set; }

    /// <summary>Frame number before which a next-frame wait does not resume.</summary>
    internal long ResumeFrame { get; private set; }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    internal void Step(GameTime time, Scheduler scheduler)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A throw from any nesting level ends the whole routine; outer enumerators get no
                // chance to handle it.
                Stop();
                Owner.Engine.ReportException(Owner, "coroutine", ex);
                return;
            }

            // The body may have stopped this coroutine during MoveNext. The stack is then empty,
            // so the Pop below would throw.
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested enumerator hands control back to its outer one within the same
                // step, without costing a frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait(WaitKind.NextFrame, time);
                    return;
                case WaitForSeconds w:
                    Wait(WaitKind.Scaled, time);
                    // Measured from the frame's clock: a yield of 2 seconds at time 10.0 gives
                    // 12.0.
                    WaitUntilTime = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Wait(WaitKind.Unscaled, time);
                    WaitUntilTime = time.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait(WaitKind.EndOfFrame, time);
                    return;
                case WaitUntil w:
                    Wait(WaitKind.Condition, time);
                    Condition = w.Condition;
                    ConditionWanted = true;
                    return;
                case WaitWhile w:
                    Wait(WaitKind.Condition, time);
                    Condition = w.Condition;
                    ConditionWanted = false;
                    return;
                case Coroutine inner:
                    Wait(WaitKind.Inner, time);
                    // The inner coroutine runs on its own; this one only watches IsRunning, so
                    // stopping the inner also ends the wait.
                    Inner = inner;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else counts as "wait a frame", as game code sometimes yields a number.
                    Wait(WaitKind.NextFrame, time);
                    return;
            }
        }

        IsRunning = false;
    }

    /// <summary>
    /// Call this before setting Condition or Inner, because it clears both left over from the
    /// previous wait.
    /// </summary>
    private void Wait(WaitKind kind, GameTime time)
    {
        Kind = kind;
        Condition = null;
        Inner = null;
        // In frame 7 this gives 8, so a condition that already holds still waits one frame.
        ResumeFrame = time.FrameCount + 1;
    }

    /// <summary>
    /// End-of-frame waits are ready only in the end-of-frame pass, and all other kinds only in the
    /// normal one.
    /// </summary>
    internal bool IsReady(GameTime time, bool endOfFrame)
    {
        if (endOfFrame)
        {
            return Kind == WaitKind.EndOfFrame;
        }

        return Kind switch
        {
            WaitKind.NextFrame => time.FrameCount >= ResumeFrame,
            WaitKind.Scaled => Scheduler.Reached(time.Time, WaitUntilTime),
            WaitKind.Unscaled => Scheduler.Reached(time.UnscaledTime, WaitUntilTime),
            WaitKind.Condition => time.FrameCount >= ResumeFrame && Condition!() == ConditionWanted,
            WaitKind.Inner => !Inner!.IsRunning,
            _ => false,
        };
    }

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Unscaled,
        EndOfFrame,
        Condition,
        Inner,
    }
}
