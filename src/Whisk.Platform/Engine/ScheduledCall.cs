namespace Whisk.Platform.Engine;

/// <summary>A delayed or repeating call waiting in the scheduler. Cancel it to drop it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, Action action, double due, double interval, bool unscaled, long sequence)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
        Unscaled = unscaled;
        Sequence = sequence;
    }

    public Component Owner { get; }

    internal Action Action { get; }

    /// <summary>The clock reading (scaled or unscaled) at which it fires next.</summary>
    public double Due { get; internal set; }

    internal double Interval { get; }

    internal bool Unscaled { get; }

    internal long Sequence { get; set; }

    public bool IsRepeating => Interval > 0;

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}
