using System.Collections.Concurrent;
using Whisk.Platform.Services.Ads;

namespace Whisk.Platform.Tests.Services.Ads;

/// <summary>Everything an ad reports, in arrival order, with the thread each report came on.</summary>
internal sealed class AdEvents
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<string> _events = [];

    public AdEvents(IAd ad)
    {
        ad.Opened += () => Add("opened");
        ad.ImpressionRecorded += () => Add("impression");
        ad.Clicked += () => Add("clicked");
        ad.RewardEarned += () => Add("reward");
        ad.Closed += () => Add("closed");
        ad.FailedToShow += e => Add($"failed {e.Code}");
        ad.Paid += v => Add($"paid {v.CurrencyCode} {v.ValueMicros}");
    }

    public ConcurrentBag<int> Threads { get; } = [];

    /// <summary>The next <paramref name="count"/> reports; fails the test if they do not come within the wait.</summary>
    public string[] Next(int count)
    {
        var taken = new string[count];
        for (var i = 0; i < count; i++)
        {
            Assert.True(_events.TryTake(out var next, Wait), $"only {i} of {count} ad events arrived: {string.Join(", ", taken.Take(i))}");
            taken[i] = next!;
        }

        return taken;
    }

    /// <summary>True when nothing more arrives within a short grace period.</summary>
    public bool StaysQuiet() => !_events.TryTake(out _, TimeSpan.FromMilliseconds(200));

    private void Add(string name)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        _events.Add(name);
    }
}
