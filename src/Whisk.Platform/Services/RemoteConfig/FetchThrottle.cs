namespace Whisk.Platform.Services.RemoteConfig;

/// <summary>
/// At most <see cref="MaxFetches"/> fetches in any <see cref="Window"/>; a fetch beyond that is refused until the
/// oldest one in the window has aged out. Times are UTC from the caller's clock.
/// </summary>
public sealed class FetchThrottle
{
    public const int DefaultMaxFetches = 5;

    public static readonly TimeSpan DefaultWindow = TimeSpan.FromMinutes(1);

    private readonly Queue<DateTime> _recent = new();

    public FetchThrottle(int maxFetches = DefaultMaxFetches, TimeSpan? window = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFetches, 1);
        Window = window ?? DefaultWindow;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(Window, TimeSpan.Zero, nameof(window));
        MaxFetches = maxFetches;
    }

    public int MaxFetches { get; }

    public TimeSpan Window { get; }

    /// <summary>Counts a fetch at <paramref name="utcNow"/> if one is allowed; otherwise says until when none is.</summary>
    public bool TryAcquire(DateTime utcNow, out DateTime throttledUntil)
    {
        while (_recent.Count > 0 && utcNow - _recent.Peek() >= Window)
        {
            _recent.Dequeue();
        }

        if (_recent.Count >= MaxFetches)
        {
            throttledUntil = _recent.Peek() + Window;
            return false;
        }

        _recent.Enqueue(utcNow);
        throttledUntil = default;
        return true;
    }
}
