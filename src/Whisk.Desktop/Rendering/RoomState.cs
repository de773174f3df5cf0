using System.Numerics;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The room to draw this frame and its light: <see cref="Brightness"/> is the room's overall colour factor,
/// <see cref="Tint"/> the colour the room is multiplied by (grey at that factor unless a room tint says
/// otherwise). Below full brightness the light is off: no key light, a bluish night ambient.
/// </summary>
internal readonly record struct RoomState(int Index, float Brightness)
{
    /// <summary>The colour factor of the room while its light is off.</summary>
    public const float DefaultDarkTint = 0.48f;

    private readonly Vector3? _tint;

    public RoomState(int index, float brightness, Vector3 tint)
        : this(index, brightness) => _tint = tint;

    public static RoomState Default => new(0, 1f);

    public Vector3 Tint => _tint ?? new Vector3(Brightness);

    /// <summary>The room's lamp (the key light) is on.</summary>
    public bool LightOn => Brightness >= 1f;

    /// <summary>
    /// An explicit override wins for the room, then a room-info source, then the scene: an active "Room1" shows
    /// the bedroom ("Room0", or neither, the living room); the shown room's tint colours it, and an active bare
    /// "DarkTint" object or a switched-off "Directional Light" turns the light off.
    /// </summary>
    public static RoomState Resolve(SceneScan scan, int? overrideIndex, IRoomInfo? info)
    {
        if (info is not null)
        {
            var brightness = info.LightOn ? 1f : Math.Clamp(info.DarkTint, 0f, 1f);
            return new RoomState(Normalise(overrideIndex ?? info.RoomIndex), brightness);
        }

        var index = Normalise(overrideIndex ?? (scan.Bedroom && !scan.LivingRoom ? 1 : 0));
        var tint = Vector3.One;
        if ((index == 1 ? scan.BedroomTint : scan.LivingRoomTint) is { } colour)
        {
            tint = Vector3.Clamp(new Vector3(colour.R, colour.G, colour.B), Vector3.Zero, Vector3.One);
        }

        var level = MathF.Max(tint.X, MathF.Max(tint.Y, tint.Z));
        if ((scan.DarkTint || scan.LightSwitchedOff) && level >= 1f)
        {
            // The light is off but nothing says how dark: the game's usual tint.
            tint = new Vector3(DefaultDarkTint);
            level = DefaultDarkTint;
        }

        return new RoomState(index, level >= 1f ? 1f : level, tint);
    }

    public bool Equals(RoomState other) => Index == other.Index && Brightness == other.Brightness && Tint == other.Tint;

    public override int GetHashCode() => HashCode.Combine(Index, Brightness, Tint);

    private static int Normalise(int index) => index == 1 ? 1 : 0;
}
