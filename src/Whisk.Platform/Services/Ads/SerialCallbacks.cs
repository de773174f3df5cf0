using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services.Ads;

/// <summary>
/// The ad network's callback thread: posted work runs on the thread pool one item at a time, in posting order,
/// and a handler that throws is logged and stops there. Once closed, nothing posted or still waiting runs.
/// </summary>
internal sealed class SerialCallbacks
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private volatile bool _closed;

    public bool IsClosed => _closed;

    public void Post(string what, Action action)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _tail = _tail.ContinueWith(
                _ => Run(what, action),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    public void Close() => _closed = true;

    /// <summary>
    /// Blocks until everything posted so far, and whatever that posted in turn, has run; false when one round of
    /// waiting takes longer than <paramref name="timeout"/>.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        while (true)
        {
            Task tail;
            lock (_gate)
            {
                tail = _tail;
            }

            if (!tail.Wait(timeout))
            {
                return false;
            }

            lock (_gate)
            {
                if (ReferenceEquals(tail, _tail))
                {
                    return true;
                }
            }
        }
    }

    private void Run(string what, Action action)
    {
        if (_closed)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"GT >> House ads: the {what} handler failed: {ex.Message}");
        }
    }
}
