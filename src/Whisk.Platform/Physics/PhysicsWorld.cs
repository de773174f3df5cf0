using Whisk.Platform.Engine;

namespace Whisk.Platform.Physics;

/// <summary>
/// Colliders and cameras of the running scenes: ray casts on demand, trigger enter/exit once per frame.
/// Colliders and cameras join while enabled on an active object and leave when disabled or destroyed, so no
/// frame walks the scene tree. A ray that starts inside a collider does not hit that collider.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine.Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly List<Camera> _cameras = [];

    // Reused every frame so a step over an unchanged scene allocates nothing.
    private readonly List<WorldShape> _shapes = [];
    private readonly List<ColliderPair> _entered = [];
    private readonly List<ColliderPair> _exited = [];
    private readonly List<ITriggerHandler> _handlers = [];
    private HashSet<ColliderPair> _overlaps = [];
    private HashSet<ColliderPair> _next = [];
    private int _nextId = 1;

    internal PhysicsWorld(Engine.Engine engine) => _engine = engine;

    /// <summary>Colliders currently taking part, in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Whether ray casts hit trigger colliders too (they do unless switched off).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The first enabled camera marked <see cref="Camera.IsMain"/>, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsMain && camera.IsActiveAndEnabled)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Number of (trigger, other) pairs overlapping as of the last step.</summary>
    public int TriggerOverlapCount => _overlaps.Count;

    /// <summary>The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var collider in _colliders)
        {
            if (!Queryable(collider) || !collider.Raycast(ray, out var candidate, best))
            {
                continue;
            }

            // Strictly nearer only, so of two colliders at the same distance the one that joined first wins.
            if (!found || candidate.Distance < best)
            {
                hit = candidate;
                best = candidate.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider along <paramref name="ray"/> within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, hits, maxDistance);
        return [.. hits];
    }

    /// <summary>Appends every hit to <paramref name="results"/>, nearest first, and returns how many were added.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        var start = results.Count;
        foreach (var collider in _colliders)
        {
            if (Queryable(collider) && collider.Raycast(ray, out var hit, maxDistance))
            {
                results.Add(hit);
            }
        }

        var added = results.Count - start;
        if (added > 1)
        {
            results.Sort(start, added, HitDistanceComparer.Instance);
        }

        return added;
    }

    internal void Register(Collider collider)
    {
        if (collider.PhysicsId == 0)
        {
            collider.PhysicsId = _nextId++;
        }

        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    // The collider's pairs stay in the overlap set, so the next step reports their exit.
    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Finds the trigger pairs overlapping now, then reports the pairs that ended and those that began.</summary>
    internal void Step()
    {
        if (_colliders.Count == 0 && _overlaps.Count == 0)
        {
            return;
        }

        _shapes.Clear();
        foreach (var collider in _colliders)
        {
            _shapes.Add(collider.GetWorldShape());
        }

        _next.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if ((a.IsTrigger || b.IsTrigger) && b.IsActiveAndEnabled && !ReferenceEquals(a.SceneObject, b.SceneObject)
                    && WorldShape.Overlaps(_shapes[i], _shapes[j]))
                {
                    _next.Add(new ColliderPair(a, b));
                }
            }
        }

        foreach (var pair in _overlaps)
        {
            if (!_next.Contains(pair))
            {
                _exited.Add(pair);
            }
        }

        foreach (var pair in _next)
        {
            if (!_overlaps.Contains(pair))
            {
                _entered.Add(pair);
            }
        }

        (_overlaps, _next) = (_next, _overlaps);

        // Handlers run after the sets are settled: they may move, switch or destroy colliders, which the next step sees.
        foreach (var pair in _exited)
        {
            Notify(pair.First, pair.Second, enter: false);
            Notify(pair.Second, pair.First, enter: false);
        }

        foreach (var pair in _entered)
        {
            Notify(pair.First, pair.Second, enter: true);
            Notify(pair.Second, pair.First, enter: true);
        }

        _exited.Clear();
        _entered.Clear();
    }

    private bool Queryable(Collider collider) =>
        collider.IsActiveAndEnabled && collider.SceneObject.ActiveInHierarchy && (QueriesHitTriggers || !collider.IsTrigger);

    private void Notify(Collider own, Collider other, bool enter)
    {
        var target = own.SceneObject;
        if (target.IsDestroyed)
        {
            return;
        }

        _handlers.Clear();
        target.GetComponents(_handlers);
        foreach (var handler in _handlers)
        {
            if (handler is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    handler.OnTriggerEnter(other);
                }
                else
                {
                    handler.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                _engine.ReportException(handler, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }

        _handlers.Clear();
    }

    /// <summary>An unordered pair of colliders; the one that joined the world first is <see cref="First"/>.</summary>
    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        public ColliderPair(Collider a, Collider b)
        {
            (First, Second) = a.PhysicsId <= b.PhysicsId ? (a, b) : (b, a);
        }

        public Collider First { get; }

        public Collider Second { get; }

        public bool Equals(ColliderPair other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);

        public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(First.PhysicsId, Second.PhysicsId);
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit>
    {
        public static readonly HitDistanceComparer Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
