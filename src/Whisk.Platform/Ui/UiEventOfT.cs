using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>
/// A list of callbacks taking the new value, fired by an interface element. Listeners run in the order they were added; one that
/// throws is reported as a component failure and the others still run. Listeners added or removed while the
/// event fires take effect from the next firing.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private readonly Component? _owner;
    private Action<T>[] _snapshot = [];
    private bool _snapshotStale;
    private int _firing;

    public UiEvent()
    {
    }

    internal UiEvent(Component owner) => _owner = owner;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _snapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    public void Invoke(T value)
    {
        var listeners = Snapshot();
        _firing++;
        try
        {
            foreach (var listener in listeners)
            {
                try
                {
                    listener(value);
                }
                catch (Exception ex)
                {
                    UiEventReporting.Report(_owner, ex);
                }
            }
        }
        finally
        {
            _firing--;
        }
    }

    private Action<T>[] Snapshot()
    {
        if (_snapshotStale && _firing == 0)
        {
            _snapshot = [.. _listeners];
            _snapshotStale = false;
        }
        else if (_snapshotStale)
        {
            // Re-entrant firing: hand out a fresh copy and leave the outer loop's array alone.
            return [.. _listeners];
        }

        return _snapshot;
    }
}
