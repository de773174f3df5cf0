using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// One walk over the live scenes per frame for the things the renderer finds by name: the companion
/// stand-ins and the room markers. Inactive subtrees are skipped, so hidden objects are never drawn.
/// </summary>
internal sealed class SceneScan
{
    public const string PlaceholderName = "WhiskPlaceholder";

    private readonly List<SceneObject> _placeholders = [];

    public IReadOnlyList<SceneObject> Placeholders => _placeholders;

    public bool LivingRoom { get; private set; }

    public bool Bedroom { get; private set; }

    /// <summary>An active "DarkTint" object without a graphic of its own (one with an image is drawn by the interface).</summary>
    public bool DarkTint { get; private set; }

    public void Run(Engine engine)
    {
        _placeholders.Clear();
        LivingRoom = false;
        Bedroom = false;
        DarkTint = false;
        Visit(engine.Scenes.ActiveScene);
        Visit(engine.Scenes.PersistentScene);
    }

    private void Visit(Scene? scene)
    {
        if (scene is null || !scene.IsLive)
        {
            return;
        }

        foreach (var root in scene.Roots)
        {
            Visit(root);
        }
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        switch (o.Name)
        {
            case PlaceholderName:
                _placeholders.Add(o);
                break;
            case "Room0":
                LivingRoom = true;
                break;
            case "Room1":
                Bedroom = true;
                break;
            case "DarkTint" when o.GetComponent<Graphic>() is null:
                DarkTint = true;
                break;
        }

        foreach (var child in o.Children)
        {
            Visit(child);
        }
    }
}
