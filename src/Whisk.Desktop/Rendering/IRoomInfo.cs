namespace Whisk.Desktop.Rendering;

/// <summary>
/// What the renderer needs to know about the room: which one is shown (0 living room, 1 bedroom), whether its
/// light is on, and how bright the room stays while it is off (a colour factor, 0.48 in the game).
/// </summary>
public interface IRoomInfo
{
    int RoomIndex { get; }

    bool LightOn { get; }

    float DarkTint { get; }
}
