using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.ChatModes;
using Whisk.Game.ChatScreen;
using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Game.Services.Ads;
using Whisk.Game.Services.Consent;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Engine;
using Whisk.Platform.Physics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Scenes;

/// <summary>
/// Builds the main scene: the room, the camera, the companion standing in the middle of the screen, and the
/// interface canvas the screens are built into.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Where the companion's feet stand in the world; the camera is aimed so they land near y = 1350 on the canvas.</summary>
    public static readonly Vector3 CompanionFeet = Vector3.Zero;

    // A camera a little above the companion's head height, tilted down, frames it in the middle third.
    internal static readonly Vector3 CameraPosition = new(0f, 1.05f, 4.6f);
    internal const float CameraPitchDegrees = -4.5f;
    internal const float CameraFieldOfView = 40f;

    public static void Build(Scene scene)
    {
        // The roots wake and start in the order they are made here; the wiring adds the energy keeper's root
        // after the canvas, then come the toast's canvas and the canvases of the ads and the consent form. The
        // services come first so every screen built after them can reach them when it wakes.
        ServiceObjects.Build(scene);
        SoundObjects.Build(scene);
        BuildRoom(scene);
        BuildCamera(scene);
        BuildCompanion(scene);
        CareObjects.BuildWallet(scene);
        var canvas = BuildCanvas(scene);
        MainSceneWiring.Build(scene, canvas);
        ToastLayout.Build(canvas);
        HouseAdsLayout.Build(canvas);
        ConsentFormLayout.Build(canvas);
        canvas.AddComponent<SaveRecoveryNotice>();
        BuildChatRouter(scene, canvas);
    }

    /// <summary>
    /// The streaming route's router, made after the screens so the mode buttons hear the mode it starts in. One
    /// left by an earlier visit here is kept and pointed at this scene's chat log.
    /// </summary>
    private static void BuildChatRouter(Scene scene, SceneObject canvas)
    {
        var router = ChatRouter.Ensure(scene, EChatMode.AI);
        var sender = canvas.GetComponentInChildren<ChatSender>(includeInactive: true);
        ChatRouter.AI(router)?.Bind(sender?.SceneObject.Find(ChatScreenLayout.PhoneName + "/" + ChatScreenLayout.MobileScreenName + "/" + ChatScreenLayout.ChatViewName));
        if (sender is not null)
        {
            var engine = scene.Engine;
            sender.router = text => ChatManager.For(engine)?.SubmitChat(text);
        }
    }

    private static void BuildRoom(Scene scene)
    {
        var room = new SceneObject("Room", scene);
        var background = room.AddComponent<RoomBackground>();
        background.LivingRoom = new SceneObject("Room0", room);
        background.LivingRoom.AddComponent<RoomTint>();
        background.Bedroom = new SceneObject("Room1", room);
        background.Bedroom.AddComponent<RoomTint>();
        background.DarkTint = new SceneObject("DarkTint", room);

        // From above and in front, a little from her left: the room light the light switch turns off.
        background.DirectionalLight = new SceneObject(RoomBackground.DirectionalLightName, room)
        {
            LocalPosition = new Vector3(1.5f, 3f, 3f),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI + 0.45f, 0.75f, 0f),
        };
        background.ShowRoom(0);
        background.SetLight(true);
    }

    private static void BuildCamera(Scene scene) => SceneCamera.Add(scene, CameraPosition, CameraPitchDegrees, CameraFieldOfView);

    private static void BuildCompanion(Scene scene)
    {
        var whisk = new SceneObject("Whisk", scene) { LocalPosition = CompanionFeet };
        CompanionLayout.Build(whisk);
    }

    private static SceneObject BuildCanvas(Scene scene)
    {
        var canvasObject = new SceneObject("Canvas", scene);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        return canvasObject;
    }
}
