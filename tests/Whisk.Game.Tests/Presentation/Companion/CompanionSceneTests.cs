/*
 * Checks the companion as the main scene assembles it: where taps land, where effects sit and how
 * long they last, which props the shows use, how the rig blends and what the light switch changes.
 * Each test starts its own game, through GameHost or MainFlowGame, and finds objects by their
 * scene paths. ToCanvas turns world points into screen taps, and Copy freezes rig poses so that
 * CompanionClipsTests.Distance can compare different moments.
 */
using System.Numerics;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Scenes;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Presentation.Companion;

/// <summary>The companion in the main scene: touch zones, effect places and templates, the shows' props, the rig, the room light.</summary>
public sealed class CompanionSceneTests
{
    /// <summary>
    /// Points are offsets from the companion's feet, and the last number is the index of the box
    /// collider expected to be hit: 0 for the head, 1 for the body, 2 for the feet.
    /// </summary>
    public static TheoryData<string, Vector3, int> Taps => new()
    {
        { "face", new Vector3(0f, 0.83f, 0.3f), 0 },
        { "cheek", new Vector3(0.25f, 0.75f, 0.2f), 0 },
        { "ear", new Vector3(0.2f, 1.1f, 0f), 0 },
        { "belly", new Vector3(0f, 0.38f, 0.34f), 1 },
        { "side", new Vector3(-0.3f, 0.4f, 0.1f), 1 },
        { "feet", new Vector3(0.15f, 0.08f, 0.2f), 2 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOnTheScreenHitsTheZoneUnderIt(string where, Vector3 onCompanion, int zone)
    {
        using var host = GameHost.Start();

        // The zones wait for the main screen; this looks at where they are, not when they are on.
        WhiskInteractionManager.Instance!.SetWhiskColliderStatusUI(true);
        var camera = host.Engine.Physics.MainCamera!;
        var zones = new List<BoxCollider>();
        // The zones arrive in component order on the companion, which is what the indices in Taps
        // rely on; reordering the colliders would break these rows.
        host.Get(MainSceneWiring.CompanionName).GetComponents(zones);

        // The point is projected to the canvas and cast back as a ray, as a real tap would be, so
        // a nearer zone that covers the point would be the one hit.
        var ray = camera.ScreenPointToRay(ToCanvas(camera, MainScene.CompanionFeet + onCompanion));

        Assert.True(host.Engine.Physics.Raycast(ray, out var hit), $"nothing hit at the {where}");
        Assert.Equal(3, zones.Count);
        Assert.Same(zones[zone], hit.Collider);
    }

    [Fact]
    public void ATapBesideHerHitsNothing()
    {
        using var host = GameHost.Start();
        var camera = host.Engine.Physics.MainCamera!;

        var ray = camera.ScreenPointToRay(ToCanvas(camera, new Vector3(0.7f, 0.6f, 0f)));

        Assert.False(host.Engine.Physics.Raycast(ray, out _));
    }

    [Fact]
    public void TheEffectPlacesSitAroundHerAndTheDustAndFoodCloudStartHidden()
    {
        using var host = GameHost.Start();
        var whisk = host.Get(MainSceneWiring.CompanionName);
        // Reads the world position, so the ranges below include the companion's own placement in
        // the scene and not just the local offsets.
        Vector3 At(string name) => whisk.Find(name)!.WorldPosition;

        Assert.InRange(At(CompanionLayout.StunFxPosName).Y, 1.1f, 1.4f);
        Assert.InRange(At(CompanionLayout.SleepFxPosName).Y, 0.7f, 1.2f);
        Assert.InRange(At(CompanionLayout.HitFxPosName).Z, 0.3f, 0.6f);
        Assert.InRange(At(CompanionLayout.DustFxName).Y, 0f, 0.05f);
        // The food cloud has to be above 1.15 and more than 0.3 to one side; the absolute value
        // accepts either side.
        Assert.True(At(CompanionLayout.FoodCloudName).Y > 1.15f && MathF.Abs(At(CompanionLayout.FoodCloudName).X) > 0.3f);
        Assert.False(whisk.Find(CompanionLayout.DustFxName)!.ActiveSelf);
        Assert.False(whisk.Find(CompanionLayout.FoodCloudName)!.ActiveSelf);
        Assert.Equal(EffectKind.FoodCloud, whisk.Find(CompanionLayout.FoodCloudName)!.GetComponent<CompanionEffect>()!.Kind);
    }

    /// <summary>
    /// A time of 0 marks an effect that goes on until someone removes it; the others give the
    /// seconds after which the copy destroys itself.
    /// </summary>
    [Theory]
    [InlineData(CompanionLayout.SleepTemplateName, EffectKind.SleepZ, 0f, false)]
    [InlineData(CompanionLayout.StunTemplateName, EffectKind.StunStars, 0f, false)]
    [InlineData(CompanionLayout.HitTemplateName, EffectKind.HitBurst, 0.6f, true)]
    [InlineData(CompanionLayout.DustTemplateName, EffectKind.Dust, 0.8f, true)]
    public void ASpawnedCopyOfATemplatePlaysUnderItsParentAndTheTimedOnesRemoveThemselves(string template, EffectKind kind, float seconds, bool removes)
    {
        using var host = GameHost.Start();
        var whisk = host.Get(MainSceneWiring.CompanionName);
        var source = CompanionLayout.Template(whisk, template)!;
        Assert.False(source.IsPlaying);
        // The hit place serves as parent for all four kinds, since only the parenting is checked
        // and not the spot each effect normally uses.
        var parent = whisk.Find(CompanionLayout.HitFxPosName)!;

        var copy = CompanionEffects.Spawn(source, parent);
        host.Step();

        Assert.Same(parent, copy.SceneObject.Parent);
        Assert.Equal(kind, copy.Kind);
        Assert.True(copy.IsPlaying);
        // A timed copy gets its own length plus 0.1 s, so 0.7 s for the hit burst; an endless one
        // gets 5 s to show that it does not stop by itself.
        host.RunFor(seconds > 0f ? seconds + 0.1 : 5);
        Assert.Equal(removes, copy.SceneObject.IsDestroyed);
        Assert.Equal(!removes, copy.IsPlaying);
        // The template must stay idle throughout, since it is only the source that copies are made
        // from.
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Each row gives the side button, the UIManager field holding the prop, its kind and the
    /// animator state the button must start.
    /// </summary>
    public static TheoryData<string, Func<UIManager, SceneObject?>, PropKind, string> Shows => new()
    {
        { "WaveButton", ui => ui.JugglingBalls, PropKind.JugglingBalls, "Juggling" },
        { "SelfieButton", ui => ui.selfieCamera, PropKind.SelfieCamera, "Selfie" },
        { "BookButton", ui => ui.book, PropKind.Book, "Skitting" },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void AnAnimationButtonShowsTheCompanionsOwnPropWhileHerShowPlays(string button, Func<UIManager, SceneObject?> field, PropKind kind, string state)
    {
        using var game = MainFlowGame.OnMainScreen(p => p.SetInt(UIManager.WaveCountKey, 2));
        var prop = field(game.Ui)!;
        Assert.StartsWith("Whisk/Props/", prop.Path, StringComparison.Ordinal);
        Assert.Equal(kind, prop.GetComponent<CompanionProp>()!.Kind);

        game.Host.Click("Canvas/MainScreen/SideButtons/" + button + "/Button");
        game.Host.Step();

        Assert.True(prop.ActiveInHierarchy);
        Assert.Equal(state, game.Host.Get("Whisk").GetComponent<Animator>()!.CurrentStateName);
        // Seven seconds outlasts the longest of the three shows, Skitting at 6.3 s, so the prop
        // must have been put away by then.
        game.Host.RunFor(7);
        Assert.False(prop.ActiveInHierarchy);
    }

    [Fact]
    public void TheSelfieStickComesWithTheSelfieCameraAndThePhoneIsTheHandlersOwn()
    {
        using var host = GameHost.Start();
        var handler = host.Get("Whisk").GetComponent<AnimationHandler>()!;
        // Inactive objects are included, so the lookup does not depend on which screens are open.
        var ui = host.Get("Canvas").GetComponentInChildren<UIManager>(includeInactive: true)!;

        Assert.Same(handler.mobilePhone, ui.mobilePhone);
        // Only the camera is switched on, yet the stick held by the handler must become visible
        // with it.
        ui.selfieCamera!.SetActive(true);
        Assert.True(handler.selfie!.ActiveInHierarchy);
        Assert.Equal(CompanionJoint.ArmLeft, handler.selfie.GetComponent<CompanionProp>()!.Joint);
    }

    [Fact]
    public void TheRigBlendsIntoANewStateInsteadOfJumping()
    {
        using var host = GameHost.Start();
        var whisk = host.Get("Whisk");
        var rig = whisk.GetComponent<CompanionRig>()!;
        var animator = whisk.GetComponent<Animator>()!;
        // One second lets the rig settle, so the pose taken next is a steady one and not part of
        // an earlier blend.
        host.RunFor(1);
        var before = Copy(rig.Pose);

        animator.SetTrigger(CompanionTriggers.Pompoms);
        host.Step();
        Assert.Equal(CompanionTriggers.Pompoms, animator.CurrentStateName);
        var first = Copy(rig.Pose);
        // Running just past the blend time gives the full new pose, against which the first
        // frame's share of the change is measured.
        host.RunFor(CompanionRig.BlendSeconds + 0.05);
        var settled = Copy(rig.Pose);

        var jump = CompanionClipsTests.Distance(before, first);
        var whole = CompanionClipsTests.Distance(before, settled);
        Assert.True(whole > 10f, $"the pom-pom cheer is only {whole:0.0} from idle");
        // The first frame may cover less than a quarter of the whole change; the check above makes
        // sure that change is big enough for the ratio to mean something.
        Assert.True(jump < 0.25f * whole, $"the first frame jumps {jump:0.0} of {whole:0.0}");
    }

    [Fact]
    public void TheRigBlendsWhenTheSameStateStartsAgain()
    {
        using var host = GameHost.Start();
        var whisk = host.Get("Whisk");
        var rig = whisk.GetComponent<CompanionRig>()!;
        var animator = whisk.GetComponent<Animator>()!;
        animator.SetTrigger(CompanionTriggers.BalloonHit);
        // The clip is stopped partway, so its pose differs from the opening pose it would snap to
        // if the restart were not blended.
        host.RunFor(0.4);
        var before = Copy(rig.Pose);

        animator.SetTrigger(CompanionTriggers.BalloonHit);
        host.Step();
        var first = Copy(rig.Pose);
        var start = new CompanionPose();
        // This is the clip's bare opening pose at time 0, taken without the rig, as the mark for
        // what a hard restart would show.
        CompanionClips.EvaluateClip(new ClipContext(CompanionTriggers.BalloonHit, 0f, 0f, 0.0, 0f), start);

        // After one frame the rig must still be nearer to where it was than to the opening pose; a
        // rig that blends only on a change of state name would fail here.
        Assert.True(CompanionClipsTests.Distance(before, first) < CompanionClipsTests.Distance(start, first));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void TheLightSwitchTintsTheShownRoomAndSwitchesTheRoomLight(int index, bool on)
    {
        using var host = GameHost.Start();
        var room = host.Get("Room").GetComponent<RoomBackground>()!;
        room.ShowRoom(index);

        // The opposite setting goes first, so the call under test is a real change whatever the
        // light was when the scene loaded.
        room.SetLight(!on);
        room.SetLight(on);

        var shown = host.Get("Room/Room" + index).GetComponent<RoomTint>()!;
        // A lit room is untinted white and a dark one grey at 0.48; the directional light follows
        // the switch while DarkTint is active only when it is off.
        Assert.Equal(on ? Color.White : new Color(0.48f, 0.48f, 0.48f, 1f), shown.Color);
        Assert.Equal(on, host.Get("Room/" + RoomBackground.DirectionalLightName).ActiveSelf);
        Assert.Equal(!on, host.Get("Room/DarkTint").ActiveSelf);
        Assert.Equal(on, room.LightOn);
    }

    /// <summary>
    /// A separate object is needed because the rig moves on with each frame, and a pose kept by
    /// reference could change before it is compared.
    /// </summary>
    private static CompanionPose Copy(CompanionPose pose)
    {
        var copy = new CompanionPose();
        pose.CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// Projects a world point to canvas coordinates, the reverse of ScreenPointToRay. The camera's
    /// view comes before its projection because Vector4.Transform treats the point as a row vector.
    /// </summary>
    private static Vector2 ToCanvas(Camera camera, Vector3 world)
    {
        var size = Camera.ReferenceCanvasSize;
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix(size.X / size.Y));
        // Dividing by W gives -1 to 1 on each axis, which is scaled to the canvas with Y flipped:
        // 0, 0 lands in the centre, and a Y of 1 becomes 0, the top edge.
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * size.X, (1f - (clip.Y / clip.W)) * 0.5f * size.Y);
    }
}
