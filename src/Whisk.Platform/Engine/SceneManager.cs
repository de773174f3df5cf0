using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Engine;

/// <summary>
/// Scenes by name and build index. A load requested during a frame happens at the end of that frame; objects
/// moved to the persistent scene with <see cref="DontDestroyOnLoad"/> survive it.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, int Index, Action<Scene> Build)> _registry = [];
    private (string Name, int Index, Action<Scene> Build)? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, "DontDestroyOnLoad", -1) { IsLive = true };
    }

    /// <summary>The scene being played, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the objects that outlive scene changes.</summary>
    public Scene PersistentScene { get; }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        foreach (var entry in _registry)
        {
            if (entry.Name == name || entry.Index == buildIndex)
            {
                throw new InvalidOperationException($"Scene '{name}' (#{buildIndex}) clashes with '{entry.Name}' (#{entry.Index}).");
            }
        }

        _registry.Add((name, buildIndex, build));
    }

    public bool IsRegistered(string name) => _registry.Exists(e => e.Name == name);

    public bool IsRegistered(int buildIndex) => _registry.Exists(e => e.Index == buildIndex);

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the end of this frame.</summary>
    public void LoadScene(string name) => _pending = Lookup(e => e.Name == name, name);

    public void LoadScene(int buildIndex) => _pending = Lookup(e => e.Index == buildIndex, "#" + buildIndex);

    /// <summary>Replaces the active scene at once; for hosts starting the game and for tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        _pending = null;
        return Swap(Lookup(e => e.Name == name, name));
    }

    /// <summary>Moves a root object into the persistent scene so the next scene change leaves it alone.</summary>
    public void DontDestroyOnLoad(SceneObject root)
    {
        if (root.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects can survive scene changes ('{root.Path}' has a parent).");
        }

        if (ReferenceEquals(root.Scene, PersistentScene))
        {
            return;
        }

        var wasActive = root.ActiveInHierarchy;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
        if (!wasActive && root.ActiveInHierarchy)
        {
            _engine.Lifecycle.HierarchyChanged(root, true);
        }
    }

    /// <summary>Finds an object by path in the active scene, then among the persistent objects.</summary>
    public SceneObject? Find(string path) => ActiveScene?.Find(path) ?? PersistentScene.Find(path);

    internal bool ApplyPending()
    {
        if (_pending is not { } next)
        {
            return false;
        }

        _pending = null;
        Swap(next);
        return true;
    }

    private (string Name, int Index, Action<Scene> Build) Lookup(Predicate<(string Name, int Index, Action<Scene> Build)> match, string what)
    {
        var i = _registry.FindIndex(match);
        return i >= 0 ? _registry[i] : throw new ArgumentException($"No scene {what} is registered.", nameof(what));
    }

    private Scene Swap((string Name, int Index, Action<Scene> Build) next)
    {
        if (ActiveScene is { } old)
        {
            for (var i = old.Roots.Count - 1; i >= 0; i--)
            {
                _engine.Lifecycle.DestroyNow(old.Roots[i]);
            }

            old.IsLive = false;
        }

        var scene = new Scene(_engine, next.Name, next.Index);
        ActiveScene = scene;
        try
        {
            next.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {ex}");
            throw;
        }

        scene.IsLive = true;

        // Walk a copy: a root that moves itself to the persistent scene while it wakes must not make the walk
        // skip the root after it.
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.ActiveSelf && !root.IsDestroyed)
            {
                _engine.Lifecycle.HierarchyChanged(root, true);
            }
        }

        Log.Info($"Scene '{scene.Name}' loaded");
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
