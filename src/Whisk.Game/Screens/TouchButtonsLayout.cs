using System.Numerics;
using Whisk.Game.Presentation.Touch;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The light switch and the laugh on the main screen: two more round buttons in the left column, under the food
/// and the gifts, so they go with the other side buttons when the suggested questions take their place.
/// </summary>
internal static class TouchButtonsLayout
{
    public const string LightButtonName = "LightButton";
    public const string LaughButtonName = "LaughButton";

    /// <summary>The light button's face: a white disc with the bulb while the light is on, night blue with the moon while it is off.</summary>
    public static readonly Color NightBlue = Color.FromHex("#2E3A66");

    public static (Button Light, Button Laugh) Build(SceneObject sideButtons)
    {
        ArgumentNullException.ThrowIfNull(sideButtons);
        var light = SideButton(sideButtons, LightButtonName, "icon_light", Color.White, "Light", row: 2);
        light.SceneObject.AddComponent<LightButtonLook>();
        var laugh = SideButton(sideButtons, LaughButtonName, "icon_laugh", ScreenStyle.Primary, "Laugh", row: 3);
        return (light, laugh);
    }

    private static Button SideButton(SceneObject parent, string name, string icon, Color color, string caption, int row)
    {
        var holder = ScreenStyle.Element(parent, name, ScreenStyle.TopLeft, new Vector2(ScreenStyle.Margin, MainScreenLayout.ColumnTop - (row * MainScreenLayout.ColumnStep)), new Vector2(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize + 44f));
        var button = ScreenStyle.IconButton(holder, "Button", icon, color, ScreenStyle.TopCenter, Vector2.Zero);
        var label = ScreenStyle.Element(holder, "Caption", ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(150f, 40f));
        ScreenStyle.Fill(label, ScreenStyle.Panel, "pill").RaycastTarget = false;
        ScreenStyle.Label(label, "Text", caption, ScreenStyle.CaptionSize - 4, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        return button;
    }

    /// <summary>Keeps the light button's disc and glyph in step with the room light, whoever switched it.</summary>
    private sealed class LightButtonLook : Component
    {
        private Image? _disc;
        private Image? _glyph;

        protected override void Start()
        {
            _disc = GetComponent<Button>()?.TargetGraphic as Image;
            _glyph = SceneObject.Find("Icon")?.GetComponent<Image>();
        }

        protected override void LateUpdate()
        {
            var on = LightManage.Instance is not { } light || light.IsLightOn();
            _disc?.Color = on ? Color.White : NightBlue;
            _glyph?.SpriteName = on ? "icon_light" : "icon_moon";
        }
    }
}
