using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Companion;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Presentation.Touch;
using Whisk.Game.Screens;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Game.Scenes;

public static partial class MainSceneWiring
{
    public const string VfxManagerName = "VFXManager";
    public const string TapVoiceName = "TapVoice";
    public const string LightButtonPath = "Canvas/" + ScreensLayout.MainName + "/" + MainScreenLayout.NormalName + "/" + TouchButtonsLayout.LightButtonName + "/Button";
    public const string LaughButtonPath = "Canvas/" + ScreensLayout.MainName + "/" + MainScreenLayout.NormalName + "/" + TouchButtonsLayout.LaughButtonName + "/Button";

    /// <summary>Touching the companion, the room light with its button, the effects around her and the laugh.</summary>
    private static void BuildTouch(MainSceneContext context)
    {
        var companion = context.Companion;
        var ui = context.Ui;
        var handler = ui.mainScreenhandler;

        var vfx = new SceneObject(VfxManagerName, context.Scene).AddComponent<VFXManager>();
        vfx.sleepVfx = CompanionLayout.Template(companion, CompanionLayout.SleepTemplateName);
        vfx.hitFx = CompanionLayout.Template(companion, CompanionLayout.HitTemplateName);
        vfx.stunFx = CompanionLayout.Template(companion, CompanionLayout.StunTemplateName);
        vfx.dustFx = CompanionLayout.Template(companion, CompanionLayout.DustTemplateName);

        var touch = companion.AddComponent<WhiskInteractionManager>();
        touch.sleepFxPos = companion.Find(CompanionLayout.SleepFxPosName);
        touch.hitFxPos = companion.Find(CompanionLayout.HitFxPosName);
        touch.stunFxPos = companion.Find(CompanionLayout.StunFxPosName);
        touch.stunFxPos?.AddComponent<RidesOnHead>().rig = companion.GetComponent<CompanionRig>();
        touch.dustFx = companion.Find(CompanionLayout.DustFxName)?.GetComponent<CompanionEffect>();
        touch.foodCloud = companion.Find(CompanionLayout.FoodCloudName);
        touch.energyBar = handler?.energyBar;
        touch.chatScreen = ui.chatScreen;

        // A source of its own: the tap must not cut off what she is saying on her speech source.
        touch.audioSrc = new SceneObject(TapVoiceName, companion).AddComponent<AudioSource>();
        GameSounds.Live.When("tap", context.Scene.Engine, clip => touch.tapAudio = clip);

        var hitting = companion.AddComponent<HittingEffects>();

        if (context.Scene.Find("Room") is { } roomObject && roomObject.GetComponent<RoomBackground>() is { } room)
        {
            var light = roomObject.AddComponent<LightManage>();
            light.directionalLight = room.DirectionalLight;
            light.darkTint = room.DarkTint;
            light.backgroundImages.AddRange(new[] { room.LivingRoom, room.Bedroom }.OfType<SceneObject>());
        }

        if (handler?.normalScreen is { } sideButtons)
        {
            var (lightButton, laughButton) = TouchButtonsLayout.Build(sideButtons);
            lightButton.OnClick.AddListener(() => LightManage.Instance?.ToggleLight());
            laughButton.OnClick.AddListener(hitting.laugh);
            touch.lightBtn = lightButton;

            // The laugh waits with the other shows while one plays; the light stays in reach of a sleeping room.
            ui.buttonsAI.Add(laughButton);
        }

        touch.menuObjects.AddRange(ui.buttonsAI.Select(b => b.SceneObject));

        if (ui.chatScreen is { } chat)
        {
            var covered = chat.AddComponent<TouchZoneSwitch>();
            covered.whenShown = false;
            covered.whenHidden = true;
        }
    }
}
