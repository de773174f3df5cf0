using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation;

/// <summary>
/// Which of the two rooms is shown and whether its light is on. The renderer draws the room whose object is
/// active ("Room0" living room, "Room1" bedroom) in its <see cref="RoomTint"/>, lit by the "Directional Light"
/// while that is shown; "DarkTint" is shown while the light is off.
/// </summary>
public sealed class RoomBackground : Component
{
    public const string DirectionalLightName = "Directional Light";

    /// <summary>The room's colour with the light off.</summary>
    public static readonly Color DarkColor = new(0.48f, 0.48f, 0.48f, 1f);

    public SceneObject? LivingRoom { get; set; }

    public SceneObject? Bedroom { get; set; }

    public SceneObject? DarkTint { get; set; }

    /// <summary>The room light: shown while it is on.</summary>
    public SceneObject? DirectionalLight { get; set; }

    public int RoomIndex => Bedroom is { ActiveSelf: true } ? 1 : 0;

    public bool LightOn => DirectionalLight is { } light ? light.ActiveSelf : DarkTint is not { ActiveSelf: true };

    /// <summary>Shows room 0 (living room) or 1 (bedroom), in the tint the light gives it.</summary>
    public void ShowRoom(int index)
    {
        var on = LightOn;
        LivingRoom?.SetActive(index != 1);
        Bedroom?.SetActive(index == 1);
        Tint(on);
    }

    /// <summary>Switches the light, tinting the shown room dark or back to white.</summary>
    public void SetLight(bool on)
    {
        DirectionalLight?.SetActive(on);
        DarkTint?.SetActive(!on);
        Tint(on);
    }

    private void Tint(bool on)
    {
        var shown = RoomIndex == 1 ? Bedroom : LivingRoom;
        if (shown?.GetComponent<RoomTint>() is { } tint)
        {
            tint.Color = on ? Color.White : DarkColor;
        }
    }
}
