using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation;

/// <summary>
/// Which of the two rooms is shown and whether its light is on. The renderer draws the room whose object is
/// active ("Room0" living room, "Room1" bedroom) and dims everything while "DarkTint" is shown.
/// </summary>
public sealed class RoomBackground : Component
{
    public SceneObject? LivingRoom { get; set; }

    public SceneObject? Bedroom { get; set; }

    public SceneObject? DarkTint { get; set; }

    public int RoomIndex => Bedroom is { ActiveSelf: true } ? 1 : 0;

    public bool LightOn => DarkTint is not { ActiveSelf: true };

    /// <summary>Shows room 0 (living room) or 1 (bedroom).</summary>
    public void ShowRoom(int index)
    {
        LivingRoom?.SetActive(index != 1);
        Bedroom?.SetActive(index == 1);
    }

    public void SetLight(bool on) => DarkTint?.SetActive(!on);
}
