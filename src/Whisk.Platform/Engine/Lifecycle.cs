/*
 * Moves components through their states and runs the matching callbacks, with each callback's
 * exception caught and reported. Activation registers a component in a shared list, which the
 * Update, LateUpdate and pause passes walk by index, and queues it for Start. Destruction is
 * requested during the frame and carried out by FlushDestroys, which empties list slots first and
 * closes the gaps afterwards. State is changed before the callback runs, so a callback that
 * switches, hides or destroys its own component finds it already in the new state.
 */
namespace Whisk.Platform.Engine;

/// <summary>
/// Drives the component callbacks: activation and deactivation down a hierarchy, Start before the first Update,
/// the per-frame passes and deferred destruction. Callbacks that throw are reported and the frame goes on.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// Kept in waking order. A destroyed component leaves a null slot until compaction, and
    /// RegistryIndex of each registered component must match its position here.
    /// </summary>
    private readonly List<Component?> _behaviours = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<object> _pendingDestroy = [];
    /// <summary>
    /// Number of null slots in the behaviour list; with 5 slots and 2 holes, 3 components are live.
    /// </summary>
    private int _holes;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Components that have woken and not been destroyed.</summary>
    public int LiveComponentCount => _behaviours.Count - _holes;

    /// <summary>
    /// Callers check that the object is active in the hierarchy; this method checks it itself only
    /// after Awake.
    /// </summary>
    internal void Activate(Component c)
    {
        if (c.State == ComponentState.Destroyed || c.PendingDestroy)
        {
            return;
        }

        if (c.State == ComponentState.Created)
        {
            // Set before the callback so that a nested activation from inside Awake cannot run
            // Awake a second time.
            c.State = ComponentState.Awake;
            c.RegistryIndex = _behaviours.Count;
            _behaviours.Add(c);
            Call(c, "Awake", static x => x.Awake());

            // Awake may have hidden its own object or switched itself off.
            if (!c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // If Awake already caused a nested activation, the state is Enabled here and OnEnable is
        // not repeated.
        if (c.Enabled && c.State is ComponentState.Awake or ComponentState.Disabled)
        {
            c.State = ComponentState.Enabled;
            // A component disabled before its Start was queued earlier may be added again here;
            // RunStarts tolerates the duplicate.
            if (!c.Started)
            {
                _pendingStart.Add(c);
            }

            Call(c, "OnEnable", static x => x.OnEnable());
        }
    }

    internal void Deactivate(Component c)
    {
        // Makes repeated calls harmless, and gives no OnDisable to a component that never reached
        // OnEnable.
        if (c.State != ComponentState.Enabled)
        {
            return;
        }

        c.State = ComponentState.Disabled;
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    internal void ComponentSwitched(Component c)
    {
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    /// <summary>Runs activation (parents first) or deactivation over the part of the subtree whose state changed.</summary>
    internal void HierarchyChanged(SceneObject root, bool nowActive)
    {
        if (nowActive)
        {
            ActivateTree(root);
        }
        else
        {
            DeactivateTree(root);
        }
    }

    private void ActivateTree(SceneObject o)
    {
        // Also stops the descent when a callback has hidden this object or a parent in the
        // meantime.
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        // Index loops: a callback may add components or children, which then join this pass.
        for (var i = 0; i < o.Components.Count; i++)
        {
            // Checked for each component, since the callback of an earlier one may have hidden the
            // object.
            if (o.ActiveInHierarchy)
            {
                Activate(o.Components[i]);
            }
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            var child = o.Children[i];
            if (child.ActiveSelf)
            {
                ActivateTree(child);
            }
        }
    }

    private void DeactivateTree(SceneObject o)
    {
        for (var i = 0; i < o.Components.Count; i++)
        {
            Deactivate(o.Components[i]);
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            var child = o.Children[i];
            // A child switched off by itself was already inactive, so its subtree has nothing to
            // disable.
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Components woken by a Start wait for the next frame's pass.
        _startBatch.AddRange(_pendingStart);
        // Emptied before any Start runs, so that components enabled by a Start collect here for
        // the next pass.
        _pendingStart.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            // Skips duplicates and components switched off since queuing. The latter are queued
            // again by Activate when they are next enabled.
            if (!c.Started && c.IsActiveAndEnabled && !c.PendingDestroy)
            {
                // Set first, so a Start that throws is not retried and the component still
                // receives updates.
                c.Started = true;
                Call(c, "Start", static x => x.Start());
            }
        }

        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        // The count is fixed up front, so components registered during the pass are left out. One
        // with destruction pending still gets its updates until the flush.
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            if (c is { Started: true } && c.IsActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception ex)
                {
                    _engine.ReportException(c, "Update", ex);
                }
            }
        }
    }

    internal void RunLateUpdates()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            // Started is needed here too: a component woken during Update is already registered
            // but has had no Start yet.
            if (c is { Started: true } && c.IsActiveAndEnabled)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception ex)
                {
                    _engine.ReportException(c, "LateUpdate", ex);
                }
            }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            // Unlike the update passes, this also reaches enabled components whose Start has not
            // run.
            if (c is not null && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    _engine.ReportException(c, "OnApplicationPause", ex);
                }
            }
        }
    }

    /// <summary>
    /// The pending flag keeps a target from being queued twice. It also makes Activate and
    /// RunStarts pass over a component that is waiting to be destroyed.
    /// </summary>
    internal void RequestDestroy(object target)
    {
        switch (target)
        {
            case Component { IsDestroyed: false, PendingDestroy: false } c:
                c.PendingDestroy = true;
                _pendingDestroy.Add(c);
                break;
            case SceneObject { IsDestroyed: false, PendingDestroy: false } o:
                o.PendingDestroy = true;
                _pendingDestroy.Add(o);
                break;
        }
    }

    internal void FlushDestroys()
    {
        // A OnDestroy may ask for more destruction; those run in the same flush.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                // A component may be queued itself and also belong to a queued object; whichever
                // entry comes second returns early in DestroyNow.
                case Component c:
                    DestroyNow(c);
                    break;
                case SceneObject o:
                    DestroyNow(o);
                    break;
            }
        }

        _pendingDestroy.Clear();
        // Waits until the whole queue is done, because moving entries changes their indexes.
        CompactIfNeeded();
    }

    /// <summary>Destroys an object and its subtree immediately: OnDisable, then OnDestroy, children before parents.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            // Disables the whole subtree before the first OnDestroy, so OnDisable goes parents
            // first while OnDestroy goes children first.
            DeactivateTree(o);
        }

        DestroySubtree(o);
        // Only the top object is detached; its descendants are marked destroyed where they are.
        o.DetachFromParent();
    }

    private void DestroySubtree(SceneObject o)
    {
        for (var i = o.Children.Count - 1; i >= 0; i--)
        {
            DestroySubtree(o.Children[i]);
        }

        for (var i = 0; i < o.Components.Count; i++)
        {
            FinishComponent(o.Components[i]);
        }

        o.IsDestroyed = true;
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // OnDisable may itself destroy the component, which is why FinishComponent checks again.
        Deactivate(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that never had Awake gets no OnDestroy either, and it has no slot in the
        // behaviour list.
        var woke = c.State != ComponentState.Created;
        // Set ahead of OnDestroy, so destroying the component again from there does nothing and
        // changing its Enabled value throws.
        c.State = ComponentState.Destroyed;
        _engine.Scheduler.ReleaseOwner(c);
        if (woke)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                _engine.ReportException(c, "OnDestroy", ex);
            }
        }

        if (c.RegistryIndex >= 0)
        {
            // The slot is blanked, not removed, so a pass walking the list by index keeps its
            // place.
            _behaviours[c.RegistryIndex] = null;
            c.RegistryIndex = -1;
            _holes++;
        }
    }

    private void CompactIfNeeded()
    {
        if (_holes == 0)
        {
            return;
        }

        // Slides survivors down in order: [A, null, B] becomes [A, B], B's index goes from 2 to 1,
        // and the last slot is cut off.
        var write = 0;
        for (var read = 0; read < _behaviours.Count; read++)
        {
            var c = _behaviours[read];
            if (c is null)
            {
                continue;
            }

            c.RegistryIndex = write;
            _behaviours[write++] = c;
        }

        _behaviours.RemoveRange(write, _behaviours.Count - write);
        _holes = 0;
    }

    /// <summary>
    /// Reports a failure and returns normally, so the state set by the caller stands even when the
    /// callback threw.
    /// </summary>
    private void Call(Component c, string stage, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            _engine.ReportException(c, stage, ex);
        }
    }
}
