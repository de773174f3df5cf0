using System.Collections.Concurrent;

namespace Whisk.Platform.Engine;

/// <summary>
/// The only door from other threads into game state: work posted here runs on the main thread at the start
/// of the next frame, in the order it was posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Engine _engine;
    private int _mainThreadId;
    private volatile int _posted;

    internal MainThreadDispatcher(Engine engine)
    {
        _engine = engine;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Raised (on the posting thread) whenever work is posted; hosts use it to wake an idle loop.</summary>
    public event Action? WorkPosted;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(static s => ((Action)s!)(), action);
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        _queue.Enqueue((callback, state));
        Interlocked.Increment(ref _posted);
        WorkPosted?.Invoke();
    }

    /// <summary>Makes the calling thread the main thread (hosts call this from their loop's thread).</summary>
    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; work posted by that work waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _engine.ReportException(this, "main-thread work", ex);
            }
        }
    }
}
