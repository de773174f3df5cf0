using System.Numerics;
using Whisk.Game.Services.Onboarding;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// Hooks the screen manager onto the main screen's animation and chat buttons and hangs the play-counter badges
/// on dance and wave. The main screen is laid out after the screen manager, so this waits until the scene wakes.
/// </summary>
public sealed class MainFlowButtons : Component
{
    public const string AdBadgeName = "AdBadge";
    public const string CounterBadgeName = "CounterBadge";

    public UIManager? ui;

    protected override void Awake()
    {
        if (ui?.mainScreen is not { } screen)
        {
            Log.Warning("MainFlowButtons: no main screen to hook into");
            return;
        }

        // The onboarding is laid out after the screen manager too; find it if its builder did not hand it over.
        ui.intrestScreen ??= SceneObject.GetComponentInChildren<IntrestScreen>(includeInactive: true);

        var side = MainScreenLayout.NormalName;
        Hook(screen, $"{side}/DanceButton/Button", ui.DacingAnimationBtnListner);
        Hook(screen, $"{side}/WaveButton/Button", ui.JugglerAnimationBtnListner);
        Hook(screen, $"{side}/SelfieButton/Button", ui.SelfieAnimationBtnListner);
        Hook(screen, $"{side}/BookButton/Button", ui.BookAnimationBtnListner);
        Hook(screen, $"{MainScreenLayout.BottomName}/{MainScreenLayout.KeyboardButtonName}", ui.TypeButtonListener);

        if (screen.Find($"{side}/DanceButton") is { } dance)
        {
            (ui.adImageDance, ui.counterImageDance, ui.counterImageTextDance) = Badges(dance);
        }

        if (screen.Find($"{side}/WaveButton") is { } wave)
        {
            (ui.adImageWave, ui.counterImageWave, ui.counterImageTextWave) = Badges(wave);
        }
    }

    private static void Hook(SceneObject screen, string path, Action listener)
    {
        if (screen.Find(path)?.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(listener);
        }
        else
        {
            Log.Warning($"MainFlowButtons: the main screen has no button at '{path}'");
        }
    }

    /// <summary>A little play-a-video badge and a counter badge on the button's top corner; the video one shows first.</summary>
    private static (SceneObject Ad, SceneObject Counter, Text Label) Badges(SceneObject holder)
    {
        var corner = new Vector2(-6f, 6f);
        var size = new Vector2(60f, 60f);
        var ad = ScreenStyle.Element(holder, AdBadgeName, ScreenStyle.TopLeft, corner, size);
        ScreenStyle.Fill(ad, ScreenStyle.Primary, "circle").RaycastTarget = false;
        ScreenStyle.Label(ad, "Text", "AD", ScreenStyle.CaptionSize - 10, Color.White, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;

        var counter = ScreenStyle.Element(holder, CounterBadgeName, ScreenStyle.TopLeft, corner, size);
        ScreenStyle.Fill(counter, ScreenStyle.Coin, "circle").RaycastTarget = false;
        var label = ScreenStyle.Label(counter, "Text", "0", ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        counter.SetActive(false);
        return (ad, counter, label);
    }
}
