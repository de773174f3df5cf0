namespace Whisk.Platform.Engine;

/// <summary>
/// Installed on the main thread during frames so that an await in a component resumes on the main thread,
/// between frames, through the dispatcher queue.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadDispatcher _dispatcher;

    public EngineSynchronizationContext(MainThreadDispatcher dispatcher) => _dispatcher = dispatcher;

    public override void Post(SendOrPostCallback d, object? state) => _dispatcher.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_dispatcher.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _dispatcher.Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
