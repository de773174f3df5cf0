using System.Numerics;

namespace Whisk.Platform.Engine;

/// <summary>
/// A node of a scene: a name, a place in the hierarchy, a transform and a set of components.
/// "Visible" in game terms means <see cref="ActiveInHierarchy"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates a root object in <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/>, appended after its existing children.</summary>
    public SceneObject(string name, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        parent.ThrowIfDestroyed();
        Name = name;
        Scene = parent.Scene;
        Parent = parent;
        parent._children.Add(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; internal set; }

    public Engine Engine => Scene.Engine;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The object's own switch, whatever its parents are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and its scene is live.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!Scene.IsLive || IsDestroyed)
            {
                return false;
            }

            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Path from the scene root, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => Parent is null ? Scene.IndexOfRoot(this) : Parent._children.IndexOf(this);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 WorldPosition
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion WorldRotation => Parent is null ? LocalRotation : Parent.WorldRotation * LocalRotation;

    /// <summary>Shows (true) or hides (false) the object; runs OnEnable / OnDisable down the hierarchy as needed.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.Lifecycle.HierarchyChanged(this, isActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T { SceneObject = this };
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            Engine.Lifecycle.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene.IsLive)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(into);
        foreach (var child in _children)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>Finds a descendant by a relative path such as "Panel/SendButton".</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (!child.IsDestroyed && child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene), keeping its local transform.</summary>
    public void SetParent(SceneObject? newParent)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, Parent))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        var wasActive = ActiveInHierarchy;
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = newParent;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            newParent._children.Add(this);
            if (!ReferenceEquals(newParent.Scene, Scene))
            {
                SetSceneRecursive(newParent.Scene);
            }
        }

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.Lifecycle.HierarchyChanged(this, isActive);
        }
    }

    /// <summary>Moves this object to the first or last place among its siblings (later siblings draw on top).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null)
        {
            Scene.MoveRoot(this, index);
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Removes this object and everything below it at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Scene object '{Name}' has been destroyed.");
        }
    }

    public override string ToString() => Path;
}
