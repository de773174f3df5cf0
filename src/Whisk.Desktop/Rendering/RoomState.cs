namespace Whisk.Desktop.Rendering;

/// <summary>The room to draw this frame and how bright it is.</summary>
internal readonly record struct RoomState(int Index, float Brightness)
{
    /// <summary>The colour factor of the room while its light is off.</summary>
    public const float DefaultDarkTint = 0.48f;

    public static RoomState Default => new(0, 1f);

    /// <summary>
    /// An explicit override wins for the room, then a room-info source, then the scene: an active "Room1" shows
    /// the bedroom ("Room0", or neither, the living room) and an active bare "DarkTint" object dims it.
    /// </summary>
    public static RoomState Resolve(SceneScan scan, int? overrideIndex, IRoomInfo? info)
    {
        if (info is not null)
        {
            var brightness = info.LightOn ? 1f : Math.Clamp(info.DarkTint, 0f, 1f);
            return new RoomState(Normalise(overrideIndex ?? info.RoomIndex), brightness);
        }

        var index = overrideIndex ?? (scan.Bedroom && !scan.LivingRoom ? 1 : 0);
        return new RoomState(Normalise(index), scan.DarkTint ? DefaultDarkTint : 1f);
    }

    private static int Normalise(int index) => index == 1 ? 1 : 0;
}
