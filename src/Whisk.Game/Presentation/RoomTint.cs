using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Presentation;

/// <summary>
/// The colour a room background is shown in: white in daylight, the dark tint while the light is off. Sits on
/// "Room0" and "Room1"; the renderer multiplies the room it draws by it.
/// </summary>
public sealed class RoomTint : Component
{
    public Color Color { get; set; } = new(1f, 1f, 1f, 1f);
}
