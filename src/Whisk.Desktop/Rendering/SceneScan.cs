using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Proximity;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// One walk over the live scenes per frame for the things the renderer draws: the posed companions, their
/// props and effects, the old stand-ins, and the room markers and light. Inactive subtrees are skipped, so
/// hidden objects are never drawn.
/// </summary>
internal sealed class SceneScan
{
    public const string PlaceholderName = "WhiskPlaceholder";
    public const string DirectionalLightName = "Directional Light";

    private readonly List<SceneObject> _placeholders = [];
    private readonly List<CompanionRig> _rigs = [];
    private readonly List<CompanionProp> _props = [];
    private readonly List<CompanionEffect> _effects = [];
    private readonly List<GardenFigure> _figures = [];

    /// <summary>Stand-ins with no posed companion above them.</summary>
    public IReadOnlyList<SceneObject> Placeholders => _placeholders;

    /// <summary>The companions to draw with the full model.</summary>
    public IReadOnlyList<CompanionRig> Rigs => _rigs;

    /// <summary>Props shown this frame.</summary>
    public IReadOnlyList<CompanionProp> Props => _props;

    /// <summary>Effects shown and playing this frame.</summary>
    public IReadOnlyList<CompanionEffect> Effects => _effects;

    /// <summary>The figures of the garden shown this frame.</summary>
    public IReadOnlyList<GardenFigure> Figures => _figures;

    /// <summary>The garden's ground is shown: the garden is drawn instead of a room.</summary>
    public bool Garden { get; private set; }

    public bool LivingRoom { get; private set; }

    public bool Bedroom { get; private set; }

    /// <summary>An active "DarkTint" object without a graphic of its own (one with an image is drawn by the interface).</summary>
    public bool DarkTint { get; private set; }

    /// <summary>The room's "Directional Light" exists and is switched off.</summary>
    public bool LightSwitchedOff { get; private set; }

    /// <summary>The <see cref="RoomTint"/> of the shown living room, if it has one.</summary>
    public Color? LivingRoomTint { get; private set; }

    /// <summary>The <see cref="RoomTint"/> of the shown bedroom, if it has one.</summary>
    public Color? BedroomTint { get; private set; }

    public void Run(Engine engine)
    {
        _placeholders.Clear();
        _rigs.Clear();
        _props.Clear();
        _effects.Clear();
        _figures.Clear();
        Garden = false;
        LivingRoom = false;
        Bedroom = false;
        DarkTint = false;
        LightSwitchedOff = false;
        LivingRoomTint = null;
        BedroomTint = null;
        Visit(engine.Scenes.ActiveScene);
        Visit(engine.Scenes.PersistentScene);
    }

    private void Visit(Scene? scene)
    {
        if (scene is null || !scene.IsLive)
        {
            return;
        }

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], false);
        }
    }

    private void Visit(SceneObject o, bool underRig)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (!o.ActiveSelf)
        {
            if (o.Name == DirectionalLightName && o.Parent is { Name: "Room" })
            {
                LightSwitchedOff = true;
            }

            return;
        }

        switch (o.Name)
        {
            case PlaceholderName when !underRig:
                _placeholders.Add(o);
                break;
            case "Room0":
                LivingRoom = true;
                LivingRoomTint = o.GetComponent<RoomTint>() is { Enabled: true } living ? living.Color : null;
                break;
            case "Room1":
                Bedroom = true;
                BedroomTint = o.GetComponent<RoomTint>() is { Enabled: true } bedroom ? bedroom.Color : null;
                break;
            case "DarkTint" when o.GetComponent<Graphic>() is null:
                DarkTint = true;
                break;
        }

        // Components are few per object; one pass picks out the kinds the renderer draws.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            switch (component)
            {
                case CompanionRig rig:
                    _rigs.Add(rig);
                    underRig = true;
                    break;
                case CompanionProp prop:
                    _props.Add(prop);
                    break;
                case CompanionEffect { IsPlaying: true } effect:
                    _effects.Add(effect);
                    break;
                case GardenFigure figure:
                    _figures.Add(figure);
                    break;
                case GardenGround:
                    Garden = true;
                    break;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], underRig);
        }
    }
}
