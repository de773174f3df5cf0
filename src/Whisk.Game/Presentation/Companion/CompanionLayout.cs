using System.Numerics;
using Whisk.Game.Presentation.Companion.Clips;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;

namespace Whisk.Game.Presentation.Companion;

/// <summary>
/// What hangs on the companion besides her rig: the props (all hidden until a motion shows them), the places
/// the effects play at, the effect templates, and the three touch zones (face, body, feet, in that order).
/// </summary>
/// <remarks>
/// A prop model stands upright along its own +y with its front towards +z. Props in a paw are turned so they
/// are upright, facing the camera, at the arm pose of the clip that holds them; props held in both paws hang on
/// the body instead, in front of the chest at paw height.
/// </remarks>
public static class CompanionLayout
{
    public const string PropsName = "Props";
    public const string SleepFxPosName = "SleepFxPos";
    public const string HitFxPosName = "HitFxPos";
    public const string StunFxPosName = "StunFxPos";
    public const string DustFxName = "DustFx";
    public const string FoodCloudName = "FoodCloud";
    public const string TemplatesName = "FxTemplates";
    public const string SelfieCameraName = "SelfieCamera";

    /// <summary>Under the props: the stick hangs inside the camera rig, shown with it.</summary>
    public const string SelfieStickPath = SelfieCameraName + "/SelfieStick";

    public const string SleepTemplateName = "SleepZ";
    public const string HitTemplateName = "HitBurst";
    public const string StunTemplateName = "StunStars";
    public const string DustTemplateName = "Dust";

    /// <summary>The touch zones in the companion's space, in the order the colliders are added: face, body, feet.</summary>
    public static IReadOnlyList<(Vector3 Center, Vector3 Size)> Zones { get; } =
    [
        (new(0f, 0.88f, 0f), new(0.76f, 0.6f, 0.64f)),
        (new(0f, 0.39f, 0.02f), new(0.74f, 0.38f, 0.72f)),
        (new(0f, 0.1f, 0.1f), new(0.62f, 0.2f, 0.46f)),
    ];

    private static readonly Vector3 InPaw = CompanionSkeleton.PawInArm + new Vector3(0f, -0.04f, 0f);

    /// <summary>Every prop: object name, kind, joint, offset, turn and size.</summary>
    public static IReadOnlyList<PropPlace> Props { get; } =
    [
        Food("Burger", PropKind.Burger),
        Food("CupCake", PropKind.CupCake),
        Food("Water", PropKind.Water),
        Food("SoftDrink", PropKind.SoftDrink),
        Food("Biscuit", PropKind.Biscuit),
        Food("IceCream", PropKind.IceCream),
        Food("Fries", PropKind.Fries),
        InRightPaw("Flower", PropKind.Flower, -32f, 112f),
        new("TeddyBear", PropKind.TeddyBear, CompanionJoint.Body, new(0f, 0.2f, 0.4f), Quaternion.Identity, 1f),
        new("Doll", PropKind.Doll, CompanionJoint.Body, new(0f, 0.36f, 0.36f), Quaternion.Identity, 1f),
        new("PompomLeft", PropKind.Pompom, CompanionJoint.ArmLeft, InPaw, Quaternion.Identity, 1f),
        new("PompomRight", PropKind.Pompom, CompanionJoint.ArmRight, InPaw, Quaternion.Identity, 1f),

        // The stick runs on from the raised paw, out along the arm, the phone's screen turned in towards her face.
        new("SelfieStick", PropKind.SelfieStick, CompanionJoint.ArmLeft, CompanionSkeleton.PawInArm, ClipMath.Euler(0f, 0f, 180f) * ClipMath.Euler(0f, -90f, 0f), 1f),

        // Screen turned to her and tipped up towards her eyes, as she looks down at it.
        new("MobilePhone", PropKind.MobilePhone, CompanionJoint.ArmRight, InPaw, Upright(CompanionJoint.ArmRight, -22f, 62f) * ClipMath.Euler(-30f, 180f, 0f), 1.4f),
        new("Book", PropKind.Book, CompanionJoint.Body, new(0f, 0.24f, 0.38f), ClipMath.Euler(-20f, 0f, 0f), 1f),
        // The balls' arcs start 0.2 below their origin, at her paws, and peak under her chin.
        new("JugglingBalls", PropKind.JugglingBalls, CompanionJoint.Body, new(0f, 0.42f, 0.38f), Quaternion.Identity, 1f),

        // Out to her right, clear of her face and of the stick in her left paw, turned to look at her.
        new(SelfieCameraName, PropKind.SelfieCamera, CompanionJoint.Root, new(-0.5f, 1f, 0.4f), Facing(new(-0.5f, 1f, 0.4f), new(0f, 0.83f, 0f)), 1f),
    ];

    /// <summary>Adds the props, effect places, templates and touch zones under <paramref name="companion"/>.</summary>
    public static void Build(SceneObject companion)
    {
        ArgumentNullException.ThrowIfNull(companion);
        var props = new SceneObject(PropsName, companion);
        foreach (var place in Props)
        {
            var o = new SceneObject(place.Name, props);
            var prop = o.AddComponent<CompanionProp>();
            prop.Kind = place.Kind;
            prop.Joint = place.Joint;
            prop.Offset = place.Offset;
            prop.Rotation = place.Rotation;
            prop.Scale = place.Scale;
            o.SetActive(false);
        }

        // The selfie button shows the camera rig alone, so the stick rides along inside it.
        var stick = props.Find("SelfieStick")!;
        stick.SetParent(props.Find(SelfieCameraName));
        stick.SetActive(true);

        _ = new SceneObject(SleepFxPosName, companion) { LocalPosition = new Vector3(0.34f, 0.95f, 0.1f) };
        _ = new SceneObject(HitFxPosName, companion) { LocalPosition = new Vector3(0f, 0.55f, 0.42f) };
        _ = new SceneObject(StunFxPosName, companion) { LocalPosition = new Vector3(0f, 1.22f, 0f) };
        Effect(companion, DustFxName, EffectKind.Dust, 0.8f, remove: false, new Vector3(0f, 0.02f, 0.12f)).SceneObject.SetActive(false);
        Effect(companion, FoodCloudName, EffectKind.FoodCloud, 0f, remove: false, new Vector3(0.34f, 1.38f, 0f)).SceneObject.SetActive(false);

        // Never shown: the effect managers copy them under the places above.
        var templates = new SceneObject(TemplatesName, companion);
        templates.SetActive(false);
        Effect(templates, SleepTemplateName, EffectKind.SleepZ, 0f, remove: false, Vector3.Zero);
        Effect(templates, HitTemplateName, EffectKind.HitBurst, 0.6f, remove: true, Vector3.Zero);
        Effect(templates, StunTemplateName, EffectKind.StunStars, 0f, remove: false, Vector3.Zero);
        Effect(templates, DustTemplateName, EffectKind.Dust, 0.8f, remove: true, Vector3.Zero);

        foreach (var (center, size) in Zones)
        {
            var zone = companion.AddComponent<BoxCollider>();
            zone.Center = center;
            zone.Size = size;
        }
    }

    /// <summary>Points the handler's fields at the props under <paramref name="companion"/>.</summary>
    public static void Wire(AnimationHandler handler, SceneObject companion)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(companion);
        handler.burger = Prop(companion, "Burger");
        handler.cupCake = Prop(companion, "CupCake");
        handler.water = Prop(companion, "Water");
        handler.softDrink = Prop(companion, "SoftDrink");
        handler.biscuit = Prop(companion, "Biscuit");
        handler.iceCream = Prop(companion, "IceCream");
        handler.fries = Prop(companion, "Fries");
        handler.flower = Prop(companion, "Flower");
        handler.teddybear = Prop(companion, "TeddyBear");
        handler.doll = Prop(companion, "Doll");
        handler.selfie = Prop(companion, SelfieStickPath);
        handler.mobilePhone = Prop(companion, "MobilePhone");
        handler.pompoms.Clear();
        handler.pompoms.AddRange(new[] { Prop(companion, "PompomLeft"), Prop(companion, "PompomRight") }.OfType<SceneObject>());
    }

    /// <summary>The prop object called <paramref name="name"/> under the companion's props, if there is one.</summary>
    public static SceneObject? Prop(SceneObject companion, string name)
    {
        ArgumentNullException.ThrowIfNull(companion);
        return companion.Find(PropsName + "/" + name);
    }

    public static CompanionEffect? Template(SceneObject companion, string name)
    {
        ArgumentNullException.ThrowIfNull(companion);
        return companion.Find(TemplatesName + "/" + name)?.GetComponent<CompanionEffect>();
    }

    private static CompanionEffect Effect(SceneObject parent, string name, EffectKind kind, float duration, bool remove, Vector3 at)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at };
        var effect = o.AddComponent<CompanionEffect>();
        effect.Kind = kind;
        effect.Duration = duration;
        effect.RemoveWhenDone = remove;
        return effect;
    }

    private static PropPlace Food(string name, PropKind kind) => InRightPaw(name, kind, -25f, 95f);

    private static PropPlace InRightPaw(string name, PropKind kind, float raise, float forward) =>
        new(name, kind, CompanionJoint.ArmRight, InPaw, Upright(CompanionJoint.ArmRight, raise, forward), 1f);

    // The turn that undoes the arm's at the given pose, so the prop stands upright while the clip holds it there.
    private static Quaternion Upright(CompanionJoint arm, float raise, float forward)
    {
        var pose = new CompanionPose();
        ClipMath.Arm(pose, arm, raise, forward);
        return Quaternion.Inverse(pose[arm]);
    }

    // Turns +z from `from` towards `to` about the upright only, so a stand stays vertical.
    private static Quaternion Facing(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }
}
