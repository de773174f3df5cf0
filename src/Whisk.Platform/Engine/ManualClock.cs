namespace Whisk.Platform.Engine;

/// <summary>
/// A clock that only moves when told to. The headless host advances it with the unscaled frame time,
/// and tests jump it forward to cross midnight or a daily refill.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime _utcNow;

    public ManualClock(DateTime startUtc, TimeSpan? localOffset = null)
    {
        _utcNow = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>Offset of the simulated local time zone from UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow => _utcNow;

    public DateTime Now => DateTime.SpecifyKind(_utcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utcNow += by;

    public void Set(DateTime utc) => _utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
