using System.Diagnostics;
using System.Globalization;

namespace Whisk.Bench;

/// <summary>
/// Sends a fixed number of requests with a fixed number in flight and records each one's latency. Stops at the
/// count or the time limit, whichever comes first.
/// </summary>
internal sealed class LoadRun(string name, Func<HttpClient, CancellationToken, Task<bool>> send)
{
    public string Name { get; } = name;

    public async Task<LoadResult> RunAsync(HttpClient http, int requests, int concurrency, TimeSpan limit)
    {
        var latencies = new double[requests];
        var next = -1;
        var failures = 0;
        using var deadline = new CancellationTokenSource(limit);
        var started = Stopwatch.GetTimestamp();

        async Task Worker()
        {
            while (!deadline.IsCancellationRequested)
            {
                var index = Interlocked.Increment(ref next);
                if (index >= requests)
                {
                    return;
                }

                var sent = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await send(http, deadline.Token).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
                {
                    ok = false;
                }

                latencies[index] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                if (!ok)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(Worker))).ConfigureAwait(false);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var done = Math.Min(requests, next + 1);
        var sorted = latencies.Take(done).Order().ToArray();
        return new LoadResult(Name, done, failures, elapsed, sorted);
    }
}

internal sealed record LoadResult(string Name, int Requests, int Failures, TimeSpan Elapsed, double[] SortedMs)
{
    public double PerSecond => Requests / Elapsed.TotalSeconds;

    public double Percentile(double p) => SortedMs.Length == 0 ? double.NaN : SortedMs[Math.Min(SortedMs.Length - 1, (int)Math.Ceiling(p * SortedMs.Length) - 1)];

    public string Row() => string.Create(
        CultureInfo.InvariantCulture,
        $"| {Name,-44} | {Requests,8} | {Failures,6} | {PerSecond,9:0} | {Percentile(0.50),8:0.000} | {Percentile(0.99),8:0.000} | {SortedMs.LastOrDefault(),8:0.000} |");
}
