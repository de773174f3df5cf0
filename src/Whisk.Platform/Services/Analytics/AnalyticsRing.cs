namespace Whisk.Platform.Services.Analytics;

/// <summary>
/// The latest analytics records in memory, oldest first, for tests, the debug overlay and the automation dump.
/// When full, each new record pushes out the oldest. Readable from any thread.
/// </summary>
public sealed class AnalyticsRing : IAnalyticsSink
{
    public const int DefaultCapacity = 2000;

    private readonly Lock _gate = new();
    private readonly AnalyticsRecord[] _buffer;
    private int _start;
    private int _count;
    private long _total;

    public AnalyticsRing(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _buffer = new AnalyticsRecord[capacity];
    }

    public int Capacity => _buffer.Length;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>Every record ever written, including those pushed out since.</summary>
    public long TotalWritten
    {
        get
        {
            lock (_gate)
            {
                return _total;
            }
        }
    }

    public void Write(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            _buffer[(_start + _count) % _buffer.Length] = record;
            if (_count < _buffer.Length)
            {
                _count++;
            }
            else
            {
                _start = (_start + 1) % _buffer.Length;
            }

            _total++;
        }
    }

    /// <summary>The kept records, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Snapshot()
    {
        lock (_gate)
        {
            var copy = new AnalyticsRecord[_count];
            for (var i = 0; i < _count; i++)
            {
                copy[i] = _buffer[(_start + i) % _buffer.Length];
            }

            return copy;
        }
    }

    /// <summary>Route and name of the kept records, oldest first: the dump's analytics section.</summary>
    public IReadOnlyList<AnalyticsEventSummary> Summaries() =>
        Snapshot().Select(r => new AnalyticsEventSummary(r.RouteName, r.Name)).ToArray();

    /// <summary>The kept records of <paramref name="route"/>, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> OfRoute(AnalyticsRoute route) => Snapshot().Where(r => r.Route == route).ToArray();

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_buffer);
            _start = 0;
            _count = 0;
        }
    }
}
