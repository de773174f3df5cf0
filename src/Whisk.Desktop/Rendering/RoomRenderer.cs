/*
 * Draws the background room in three ways: the still 3D scene, its moving garland, and a flat 2D
 * picture. Draw3D runs DrawBackdrop and then DrawAnimated; either can also be called by itself, so
 * both copy the room's brightness and tint into fields and set the kit's light before they draw.
 * Colour takes two paths: wall, floor and painted details go through Immediate3D or raylib with
 * the tint already multiplied in by Lit, while solid furniture goes through SceneKit with plain
 * colours that its shader tints. Draw2D is static and uses neither the fields nor the kit. Board
 * lengths and tones come from Hash, so repeated draws give the same floor.
 */
using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The two rooms behind the companion, in world units (the companion stands at the origin, about 1.1 tall, the
/// camera looks down -z from in front): a back wall at z = <see cref="WallZ"/>, a plank floor at y = 0, and
/// each room's furniture. Surfaces carry their light in vertex colours: a warm pool around the companion,
/// shade towards the ceiling and into the corner.
/// </summary>
internal sealed class RoomRenderer
{
    public const float WallZ = -2.2f;
    private const float HalfWidth = 3.2f;
    private const float WallTop = 4.5f;
    private const float FloorFront = 6f;
    private const float PlankWidth = 0.3f;

    private static readonly Color Gap = Palette.Hex(0x9C6B45);
    private static readonly Color Oak = Palette.Hex(0xDDAE7C);
    private static readonly Color Skirting = Palette.Hex(0xFFF8F1);
    private static readonly Color BedroomFloor = Palette.Hex(0xD8B08C);

    private static readonly Color[] GarlandColours = [Palette.Hex(0xFFD23F), Palette.Hex(0xFF8FB8), Palette.Hex(0x8FD3FF), Palette.Hex(0xB9F0A0)];

    /// <summary>
    /// Copies of the current room's light, read by Lit, Lamp and Garland. They hold the values of
    /// the last draw call, so a new entry point must set both before it calls a helper.
    /// </summary>
    private float _brightness = 1f;
    private Vector3 _tint = Vector3.One;

    public void Draw3D(SceneKit kit, RoomState room, double time)
    {
        DrawBackdrop(kit, room);
        DrawAnimated(kit, room, time);
    }

    /// <summary>The parts of the room that move: the bedroom's twinkling garland. Drawn every frame over the backdrop.</summary>
    public void DrawAnimated(SceneKit kit, RoomState room, double time)
    {
        // Only room 1 has a moving part. Any other index returns before the fields or the kit's
        // light are touched.
        if (room.Index != 1)
        {
            return;
        }

        // Set again here because the backdrop may not have been drawn this frame, and the fields
        // could then still describe an earlier room.
        _brightness = room.Brightness;
        _tint = room.Tint;
        kit.SetLight(room.Tint, room.LightOn);
        Garland(kit, time);
    }

    /// <summary>Everything of the room that stands still; the frame renderer keeps it in a picture until the room or its light changes.</summary>
    public void DrawBackdrop(SceneKit kit, RoomState room)
    {
        _brightness = room.Brightness;
        _tint = room.Tint;
        var wall = room.Index == 1 ? Palette.WallBedroom : Palette.WallLiving;
        var wood = room.Index == 1 ? BedroomFloor : Oak;
        Immediate3D.TwoSided(() =>
        {
            Wall(wall);
            Floor(wood);
            // The dots come after the wall and sit 0.003 in front of it, so they don't share its
            // depth.
            if (room.Index == 1)
            {
                WallpaperDots(wall);
            }
        });

        // Must come before the first kit shape, since the shader keeps whatever light was set
        // last. Kit shapes get untinted colours: passing them through Lit as well would apply the
        // tint twice, and 0.48 would become about 0.23.
        kit.SetLight(room.Tint, room.LightOn);
        // Half the height and half the depth are added to the centre, so the board stands on the
        // floor at y = 0 with its back flush against the wall.
        kit.Box(new Vector3(0f, 0.07f, WallZ + 0.025f), new Vector3(HalfWidth * 2f, 0.14f, 0.05f), Skirting);
        if (room.Index == 1)
        {
            Bedroom(kit);
        }
        else
        {
            LivingRoom(kit);
        }
    }

    /// <summary>The same room as a flat picture, for scenes without a camera: wall, skirting and planks running to a vanishing point.</summary>
    public static void Draw2D(RoomState room)
    {
        const float horizon = 1140f;
        const float height = Letterbox.CanvasHeight;
        const float centre = Letterbox.CanvasWidth * 0.5f;
        var wall = Shade(room.Index == 1 ? Palette.WallBedroom : Palette.WallLiving, room.Tint);
        var wood = Shade(room.Index == 1 ? BedroomFloor : Oak, room.Tint);
        Shapes.VerticalGradient(new Rectangle(0, 0, Letterbox.CanvasWidth, horizon), Palette.Darken(wall, 0.06f), Palette.Lighten(wall, 0.08f));
        // The gap colour is laid down first and shows through the 6 px left between planks.
        Raylib.DrawRectangleRec(new Rectangle(0, horizon, Letterbox.CanvasWidth, height - horizon), Shade(Gap, room.Tint));

        // Planks are 120 px wide at the bottom edge and narrow towards a vanishing point high above the horizon.
        const float vanishY = 300f;
        // Ratio of the horizon's distance from the vanishing height to the bottom edge's distance
        // from it. Multiplying a bottom offset from the centre by this gives its offset at the
        // horizon, so all plank edges point at (centre, 300).
        const float squeeze = (horizon - vanishY) / (height - vanishY);
        for (var i = -10; i < 10; i++)
        {
            // Each 120 px slot loses 3 px on either side, leaving a plank of 114 px. Slots -10 to
            // 9 reach 1200 px to both sides of the centre at the bottom edge.
            var b0 = centre + (i * 120f) + 3f;
            var b1 = b0 + 114f;
            var t0 = centre + ((b0 - centre) * squeeze);
            var t1 = centre + ((b1 - centre) * squeeze);
            var plank = Palette.Lerp(Palette.Darken(wood, 0.06f), Palette.Lighten(wood, 0.05f), Hash(i, 3));
            Shapes.Quad(new Vector2(t0, horizon), new Vector2(t1, horizon), new Vector2(b1, height), new Vector2(b0, height), plank);
        }

        // Drawn over the planks, so that the shade under the wall fades out 240 px below the
        // horizon; the skirting then covers the last 28 px of wall above it.
        Shapes.VerticalGradient(new Rectangle(0, horizon, Letterbox.CanvasWidth, 240f), Palette.Fade(Palette.Hex(0x5A3A22), 0.3f), Palette.Fade(Palette.Hex(0x5A3A22), 0f));
        Raylib.DrawRectangleRec(new Rectangle(0, horizon - 28f, Letterbox.CanvasWidth, 28f), Shade(Skirting, room.Tint));
    }

    /// <summary>
    /// Multiplies each channel by its tint and keeps alpha. Clamping to 0..1 means a tint can only
    /// darken and the byte cast can't overflow; the cast drops the fraction, so 255 at 0.48 gives
    /// 122.
    /// </summary>
    private static Color Shade(Color c, Vector3 tint) =>
        tint == Vector3.One ? c : new Color((byte)(c.R * Math.Clamp(tint.X, 0f, 1f)), (byte)(c.G * Math.Clamp(tint.Y, 0f, 1f)), (byte)(c.B * Math.Clamp(tint.Z, 0f, 1f)), c.A);

    private Color Lit(Color c) => Shade(c, _tint);

    private void Wall(Color wall)
    {
        // Light is computed only at the corners and blended between them, so one large quad would
        // miss the bright pool in the middle. The grid gives cells of about 0.53 by 0.45 units.
        const int cols = 12;
        const int rows = 10;
        for (var i = 0; i < cols; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var x0 = -HalfWidth + (i * HalfWidth * 2f / cols);
                var x1 = x0 + (HalfWidth * 2f / cols);
                var y0 = j * WallTop / rows;
                var y1 = y0 + (WallTop / rows);
                // Corners run counter-clockwise as seen from the room, and the four colours must
                // follow the same order.
                Immediate3D.Quad(
                    new Vector3(x0, y0, WallZ),
                    new Vector3(x1, y0, WallZ),
                    new Vector3(x1, y1, WallZ),
                    new Vector3(x0, y1, WallZ),
                    WallLight(wall, x0, y0),
                    WallLight(wall, x1, y0),
                    WallLight(wall, x1, y1),
                    WallLight(wall, x0, y1));
            }
        }
    }

    /// <summary>Brighter behind the companion, a little shade up towards the ceiling, out to the sides and down in the corner.</summary>
    private Color WallLight(Color wall, float x, float y)
    {
        // A bell curve that is 1 at x = 0, y = 1.4 and falls off smoothly. At x = 1.5 and the same
        // height it is about 0.36, so the wall is lightened by about 0.06 instead of 0.16.
        var pool = MathF.Exp(-((x * x / 2.2f) + ((y - 1.4f) * (y - 1.4f) / 1.6f)));
        var c = Palette.Lighten(wall, 0.16f * pool);
        // The ceiling shade starts at y = 1.6 and is full from 3.6 up; at 2.6 it is half, or 0.05.
        // The side shade grows with the square of x and reaches 0.05 at the wall's ends.
        c = Palette.Darken(c, (0.10f * SmoothStep(1.6f, 3.6f, y)) + (0.05f * (x * x / (HalfWidth * HalfWidth))));
        // Darkest where the wall meets the floor, and gone from y = 0.5 upwards.
        c = Palette.Darken(c, 0.06f * (1f - SmoothStep(0f, 0.5f, y)));
        return Lit(c);
    }

    /// <summary>
    /// Same scheme as WallLight, with the pool centred a little in front of the companion at z =
    /// 0.3. The shade by the wall is 0.16 at WallZ, half that at z = -1.6 and zero from z = -1.0
    /// forward.
    /// </summary>
    private Color FloorLight(Color wood, float x, float z)
    {
        var pool = MathF.Exp(-((x * x / 1.6f) + ((z - 0.3f) * (z - 0.3f) / 2.4f)));
        var c = Palette.Lighten(wood, 0.14f * pool);
        c = Palette.Darken(c, (0.16f * (1f - SmoothStep(WallZ, WallZ + 1.2f, z))) + (0.05f * (x * x / (HalfWidth * HalfWidth))));
        return Lit(c);
    }

    private void Floor(Color wood)
    {
        // One dark sheet lies 0.002 under the planks and shows through their seams. Level with
        // them, it would compete for the same depth.
        Immediate3D.Quad(
            new Vector3(-HalfWidth, -0.002f, FloorFront),
            new Vector3(HalfWidth, -0.002f, FloorFront),
            new Vector3(HalfWidth, -0.002f, WallZ),
            new Vector3(-HalfWidth, -0.002f, WallZ),
            Lit(Gap));

        const float gap = 0.014f;
        // The cast rounds down: 6.4 / 0.3 gives 21 columns, laid from the left edge.
        var columns = (int)(HalfWidth * 2f / PlankWidth);
        for (var col = 0; col < columns; col++)
        {
            var x0 = -HalfWidth + (col * PlankWidth) + (gap * 0.5f);
            var x1 = x0 + PlankWidth - gap;

            // Board ends are staggered per column so the seams never line up across the floor.
            var z = WallZ - (Hash(col, 1) * 1.6f);
            var board = 0;
            // The first board may start up to 1.6 behind the wall, so the loop walks forward from
            // there and clips each board to the floor. Lengths run from 1.4 to 2.6, never zero,
            // which guarantees that the loop ends.
            while (z < FloorFront)
            {
                var length = 1.4f + (Hash(col, board + 7) * 1.2f);
                var z0 = MathF.Max(z, WallZ);
                var z1 = MathF.Min(z + length - gap, FloorFront);
                // Drops a board that ends behind the wall. One that starts 1.6 back and is 1.4
                // long would end 0.214 short of the wall, so z1 is less than z0.
                if (z1 > z0)
                {
                    var tone = Palette.Lerp(Palette.Darken(wood, 0.07f), Palette.Lighten(wood, 0.06f), Hash(col * 31, board));
                    Board(tone, x0, x1, z0, z1);
                }

                // Advances by the full length although the board was drawn 0.014 shorter; the
                // difference is the seam before the next board.
                z += length;
                board++;
            }
        }
    }

    private void Board(Color tone, float x0, float x1, float z0, float z1)
    {
        // Boards are cut into pieces of at most 0.5 so that FloorLight is sampled along their
        // length. A board of 1.7 becomes three pieces of 0.5 and one of 0.2.
        const float step = 0.5f;
        for (var a = z0; a < z1; a += step)
        {
            var b = MathF.Min(a + step, z1);
            Immediate3D.Quad(
                new Vector3(x0, 0f, b),
                new Vector3(x1, 0f, b),
                new Vector3(x1, 0f, a),
                new Vector3(x0, 0f, a),
                FloorLight(tone, x0, b),
                FloorLight(tone, x1, b),
                FloorLight(tone, x1, a),
                FloorLight(tone, x0, a));
        }
    }

    private void WallpaperDots(Color wall)
    {
        var dot = Lit(Palette.Lighten(wall, 0.35f));
        for (var row = 0; row < 9; row++)
        {
            for (var col = 0; col < 14; col++)
            {
                // Odd rows shift by 0.23, half the spacing of 0.46, which staggers the pattern.
                var x = -HalfWidth + 0.2f + (col * 0.46f) + (row % 2 * 0.23f);
                var y = 0.5f + (row * 0.42f);
                Immediate3D.DiscZ(new Vector3(x, y, WallZ + 0.003f), 0.045f, 0.045f, dot, dot, 12);
            }
        }
    }

    /// <summary>
    /// Positions of the window and the picture are their centres on the wall; the plant's is the
    /// point where its pot stands on the floor.
    /// </summary>
    private void LivingRoom(SceneKit kit)
    {
        Window(kit, new Vector3(0.92f, 1.78f, WallZ), 0.92f, 1.08f);
        Picture(kit, new Vector3(-0.98f, 1.95f, WallZ), 0.56f, 0.46f);
        Plant(kit, new Vector3(-1.05f, 0f, -1.55f));
    }

    private void Window(SceneKit kit, Vector3 center, float width, float height)
    {
        var frame = Palette.Hex(0xFFFFFF);
        // Depths here are offsets from the wall plane. Pane, sun and clouds are stacked a few
        // thousandths apart, so the later layer lies in front of the earlier one without sharing
        // its depth.
        var z = center.Z + 0.006f;
        var halfW = width * 0.5f;
        var halfH = height * 0.5f;
        var top = Lit(Palette.Hex(0x9ED4FF));
        var bottom = Lit(Palette.Hex(0xE4F4FF));
        Immediate3D.TwoSided(() =>
        {
            Immediate3D.Quad(
                new Vector3(center.X - halfW, center.Y - halfH, z),
                new Vector3(center.X + halfW, center.Y - halfH, z),
                new Vector3(center.X + halfW, center.Y + halfH, z),
                new Vector3(center.X - halfW, center.Y + halfH, z),
                bottom,
                bottom,
                top,
                top);
            var sun = Lit(Palette.Hex(0xFFF6C8));
            Immediate3D.DiscZ(new Vector3(center.X + (halfW * 0.45f), center.Y + (halfH * 0.55f), z + 0.002f), 0.09f, 0.09f, sun, sun, 20);
        });

        var cloud = Lit(Palette.Hex(0xFFFFFF));
        Immediate3D.TwoSided(() =>
        {
            Immediate3D.DiscZ(new Vector3(center.X - 0.2f, center.Y + 0.2f, z + 0.004f), 0.12f, 0.05f, cloud, cloud, 24);
            Immediate3D.DiscZ(new Vector3(center.X - 0.1f, center.Y + 0.23f, z + 0.005f), 0.08f, 0.065f, cloud, cloud, 24);
            Immediate3D.DiscZ(new Vector3(center.X + 0.16f, center.Y - 0.14f, z + 0.004f), 0.1f, 0.04f, cloud, cloud, 24);
            Immediate3D.DiscZ(new Vector3(center.X + 0.22f, center.Y - 0.12f, z + 0.005f), 0.06f, 0.045f, cloud, cloud, 24);
        });

        const float bar = 0.06f;
        const float depth = 0.07f;
        // Each bar is longer than the pane by its own thickness, so that the four overlap at the
        // corners: a pane 0.92 wide gets bars of 0.98.
        kit.Box(new Vector3(center.X, center.Y + halfH, center.Z + (depth * 0.5f)), new Vector3(width + bar, bar, depth), frame);
        kit.Box(new Vector3(center.X, center.Y - halfH, center.Z + (depth * 0.5f)), new Vector3(width + bar, bar, depth), frame);
        kit.Box(new Vector3(center.X - halfW, center.Y, center.Z + (depth * 0.5f)), new Vector3(bar, height + bar, depth), frame);
        kit.Box(new Vector3(center.X + halfW, center.Y, center.Z + (depth * 0.5f)), new Vector3(bar, height + bar, depth), frame);
        kit.Box(new Vector3(center.X, center.Y, center.Z + 0.03f), new Vector3(0.035f, height, 0.04f), frame);
        kit.Box(new Vector3(center.X, center.Y, center.Z + 0.03f), new Vector3(width, 0.035f, 0.04f), frame);
        kit.Box(new Vector3(center.X, center.Y - halfH - 0.05f, center.Z + 0.08f), new Vector3(width + 0.22f, 0.05f, 0.16f), frame);

        // Curtains hang in soft folds from a rod above the frame.
        var curtain = Palette.Hex(0xFFA98F);
        var rodY = center.Y + halfH + 0.16f;
        // A kit cylinder grows upwards from its base point. Turning it by -90 degrees about z
        // makes it grow to the right, so the position is the rod's left end and the height is its
        // length.
        kit.Cylinder(new Vector3(center.X - halfW - 0.32f, rodY, center.Z + 0.12f), 0.018f, 0.018f, width + 0.64f, Palette.Hex(0xC98A5A), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        kit.Sphere(new Vector3(center.X - halfW - 0.34f, rodY, center.Z + 0.12f), 0.04f, Palette.Hex(0xC98A5A));
        kit.Sphere(new Vector3(center.X + halfW + 0.34f, rodY, center.Z + 0.12f), 0.04f, Palette.Hex(0xC98A5A));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var fold = 0; fold < 3; fold++)
            {
                // Folds stand 0.06, 0.135 and 0.21 outside the pane's edge. They are 0.11 wide but
                // only 0.075 apart, so they merge into one rippled curtain.
                var x = center.X + (side * (halfW + 0.06f + (fold * 0.075f)));
                // From 0.25 below the pane, the extra 0.42 of height brings the top to 0.17 above
                // it, just past the rod's axis at 0.16.
                kit.Cylinder(new Vector3(x, center.Y - halfH - 0.25f, center.Z + 0.11f), 0.055f, 0.03f, height + 0.42f, fold == 1 ? Palette.Darken(curtain, 0.05f) : curtain);
            }

            kit.Box(new Vector3(center.X + (side * (halfW + 0.13f)), center.Y - 0.12f, center.Z + 0.15f), new Vector3(0.26f, 0.04f, 0.05f), Palette.Hex(0xF08A70));
        }
    }

    private void Picture(SceneKit kit, Vector3 center, float width, float height)
    {
        kit.Box(new Vector3(center.X, center.Y, center.Z + 0.02f), new Vector3(width, height, 0.04f), Palette.Hex(0xC98A5A));
        // The frame box is 0.04 deep, so the painting lies 0.002 in front of its face. Taking 0.05
        // off each half size leaves a visible border; a frame 0.56 wide holds a painting of 0.46.
        var z = center.Z + 0.042f;
        var w = (width * 0.5f) - 0.05f;
        var h = (height * 0.5f) - 0.05f;
        var sky = Lit(Palette.Hex(0xFFF1DF));
        var hill = Lit(Palette.Hex(0x9ED98A));
        var hill2 = Lit(Palette.Hex(0x7CC46C));
        var sun = Lit(Palette.Hex(0xFFB26B));
        Immediate3D.TwoSided(() =>
        {
            Immediate3D.Quad(new Vector3(center.X - w, center.Y - h, z), new Vector3(center.X + w, center.Y - h, z), new Vector3(center.X + w, center.Y + h, z), new Vector3(center.X - w, center.Y + h, z), sky);
            Immediate3D.DiscZ(new Vector3(center.X + (w * 0.4f), center.Y + (h * 0.3f), z + 0.001f), 0.06f, 0.06f, sun, sun, 20);
            // Offset and radius add up to the painting's half width (0.35 + 0.65 here, 0.4 + 0.6
            // for the other hill), so both hills end exactly at its edge. Changing one number
            // alone would push a hill over the frame or pull it away from it.
            Immediate3D.HalfDiscZ(new Vector3(center.X - (w * 0.35f), center.Y - h, z + 0.002f), w * 0.65f, h * 0.9f, hill);
            Immediate3D.HalfDiscZ(new Vector3(center.X + (w * 0.4f), center.Y - h, z + 0.003f), w * 0.6f, h * 0.6f, hill2);
        });
    }

    private static void Plant(SceneKit kit, Vector3 at)
    {
        var pot = Palette.Hex(0xE07A5F);
        // The parts overlap in height: the pot ends at 0.32, its rim spans 0.30 to 0.37, and the
        // soil ends at 0.375. The rim is a solid cylinder, so the soil has to rise above it to be
        // seen.
        kit.Cylinder(at, 0.17f, 0.17f, 0.32f, pot);
        kit.Cylinder(at + new Vector3(0f, 0.3f, 0f), 0.2f, 0.2f, 0.07f, Palette.Hex(0xEA8C70));
        kit.Cylinder(at + new Vector3(0f, 0.36f, 0f), 0.16f, 0.16f, 0.015f, Palette.Hex(0x7A4A2A));
        var leaf = Palette.Hex(0x6BBF59);
        var dark = Palette.Hex(0x4F9E44);
        (float Yaw, float Tilt, float Length, bool Dark)[] leaves =
        [
            (0f, 0.2f, 0.42f, false), (1.2f, 0.55f, 0.38f, true), (2.4f, 0.5f, 0.40f, false),
            (3.6f, 0.6f, 0.36f, true), (4.8f, 0.45f, 0.42f, false), (0.6f, 0.9f, 0.32f, true), (3.0f, 0.85f, 0.30f, false),
        ];
        foreach (var (yaw, tilt, length, isDark) in leaves)
        {
            // The roll leans the leaf away from upright first, then the yaw swings it around the
            // pot. Angles are in radians, so a tilt of 0.9 is about 52 degrees.
            var q = Quaternion.CreateFromYawPitchRoll(yaw, 0f, tilt);
            var dir = Vector3.Transform(Vector3.UnitY, q);
            // The centre is moved along the leaf by exactly its half length, which keeps the lower
            // tip at the root, 0.38 above the floor point. A length of 0.42 gives a half length of
            // 0.231 and a leaf reaching 0.462 from the root.
            kit.Sphere(at + new Vector3(0f, 0.38f, 0f) + (dir * length * 0.55f), new Vector3(0.07f, length * 0.55f, 0.025f), isDark ? dark : leaf, q);
        }
    }

    private void Bedroom(SceneKit kit)
    {
        Rug(kit);
        Lamp(kit, new Vector3(-1.0f, 0f, -1.55f));
        Bed(kit);
    }

    /// <summary>
    /// The four discs share one base, and each smaller one is 0.004 taller, so its top shows above
    /// the larger one and leaves a ring around it.
    /// </summary>
    private static void Rug(SceneKit kit)
    {
        var at = new Vector3(0f, 0f, 0.15f);
        kit.Cylinder(at, 1.05f, 0.8f, 0.012f, Palette.Hex(0xF4A6C1));
        kit.Cylinder(at, 0.88f, 0.66f, 0.016f, Palette.Hex(0xFFF1F5));
        kit.Cylinder(at, 0.74f, 0.55f, 0.02f, Palette.Hex(0xC7B6EE));
        kit.Cylinder(at, 0.6f, 0.44f, 0.024f, Palette.Hex(0xF9C7D8));
    }

    private void Lamp(SceneKit kit, Vector3 at)
    {
        var metal = Palette.Hex(0x7D6C92);
        kit.Cylinder(at, 0.17f, 0.17f, 0.04f, metal);
        kit.Cylinder(at, 0.025f, 0.025f, 1.5f, metal);
        var glow = Lit(Palette.Hex(0xFFE3A3));
        // Drawn by raylib without the kit's shader, hence Lit. The shade stays visible when the
        // light is off; the glow below does not. The pole reaches 1.5, which hides its end inside
        // the shade.
        Raylib.DrawCylinderEx(at + new Vector3(0f, 1.42f, 0f), at + new Vector3(0f, 1.82f, 0f), 0.3f, 0.19f, 28, glow);
        Raylib.DrawCylinderEx(at + new Vector3(0f, 1.42f, 0f), at + new Vector3(0f, 1.425f, 0f), 0.3f, 0.3f, 28, Lit(Palette.Hex(0xFFF6D8)));

        // The lamp's light on the wall and the floor, only while the room is lit.
        if (_brightness >= 1f)
        {
            // Both colours share one hue and differ in the second argument, so the glow fades
            // without changing colour. They skip Lit because this branch runs only at full
            // brightness. A coloured tint can still get here: RoomState.Resolve takes the largest
            // channel as brightness, so (1, 0.8, 0.8) counts as lit.
            var warm = Palette.Hex(0xFFE9B0, 150);
            var none = Palette.Hex(0xFFE9B0, 0);
            Immediate3D.Translucent(() =>
            {
                // The wall glow sits at 0.01, in front of the wallpaper dots at 0.003; the floor
                // glow is raised 0.004 above the planks.
                Immediate3D.DiscZ(new Vector3(at.X, at.Y + 1.7f, WallZ + 0.01f), 1.0f, 1.2f, warm, none, 48);
                Immediate3D.DiscY(new Vector3(at.X + 0.1f, 0.004f, at.Z + 0.3f), 0.9f, 0.7f, Palette.Hex(0xFFE9B0, 90), none, 48);
            });
        }
    }

    private static void Bed(SceneKit kit)
    {
        var wood = Palette.Hex(0xB79BD6);
        kit.Box(new Vector3(1.75f, 0.48f, WallZ + 0.06f), new Vector3(1.5f, 0.96f, 0.1f), wood);
        kit.Box(new Vector3(1.75f, 0.18f, -1.35f), new Vector3(1.5f, 0.36f, 1.6f), wood);
        kit.Box(new Vector3(1.75f, 0.43f, -1.35f), new Vector3(1.42f, 0.16f, 1.54f), Palette.Hex(0xFFFFFF));
        // The blanket is 0.06 wider than the mattress and its top is at 0.54 against 0.51, so it
        // wraps over it. The next box hangs down from its front edge at z = -0.5.
        kit.Box(new Vector3(1.75f, 0.47f, -1.0f), new Vector3(1.48f, 0.14f, 1.0f), Palette.Hex(0xF4A6C1));
        kit.Box(new Vector3(1.75f, 0.36f, -0.5f), new Vector3(1.48f, 0.22f, 0.02f), Palette.Hex(0xF4A6C1));
        kit.Sphere(new Vector3(1.45f, 0.6f, -1.9f), new Vector3(0.3f, 0.09f, 0.16f), Palette.Hex(0xFFFFFF));
    }

    private void Garland(SceneKit kit, double time)
    {
        const int bulbs = 13;
        var from = new Vector3(-1.7f, 2.75f, WallZ + 0.04f);
        var to = new Vector3(1.7f, 2.75f, WallZ + 0.04f);
        var prev = from;
        // The constant counts wire segments: 13 segments have 14 points, and the two end points
        // carry no bulb, which leaves twelve. At i = 0 the line has no length, because prev starts
        // at the same point.
        for (var i = 0; i <= bulbs; i++)
        {
            var t = i / (float)bulbs;
            // The sag follows 4t(1 - t), which is 0 at both ends and 1 in the middle, so the wire
            // hangs 0.32 lower at its centre.
            var p = Vector3.Lerp(from, to, t) - new Vector3(0f, 0.32f * 4f * t * (1f - t), 0f);
            Raylib.DrawLine3D(prev, p, Lit(Palette.Hex(0x8A7A9A)));
            prev = p;
            if (i is > 0 and < bulbs)
            {
                // A slow twinkle, out of step from bulb to bulb.
                var twinkle = 0.85f + (0.15f * MathF.Sin((float)(time * 2.0) + (i * 1.7f)));
                var c = GarlandColours[i % GarlandColours.Length];
                // The twinkle value swings between 0.7 and 1, so a lit bulb stays near its light
                // shade. With the light off the bulb keeps its plain colour, doesn't twinkle, and
                // is darkened by the kit's tint.
                var lit = _brightness >= 1f ? Palette.Lerp(Palette.Darken(c, 0.1f), Palette.Lighten(c, 0.3f), twinkle) : c;
                // Lowering the centre by the bulb's vertical radius makes its top touch the wire.
                kit.Sphere(p - new Vector3(0f, 0.06f, 0f), new Vector3(0.045f, 0.06f, 0.045f), lit);
            }
        }
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1 and stays flat outside them. The edges must differ, or
    /// the division has no useful result. A quarter of the way gives about 0.16, half gives 0.5.
    /// </summary>
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>A stable 0..1 value per pair of integers, so the planks look the same every frame.</summary>
    private static float Hash(int a, int b)
    {
        // The products are meant to wrap: 31 * 73856093 is already beyond int, and Draw2D passes
        // negative numbers. A checked build would otherwise throw.
        unchecked
        {
            var h = (uint)((a * 73856093) ^ (b * 19349663));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            // Keeps the low 16 bits, so both 0 and 1 can occur. Hash(0, 0) is 0, which gives the
            // first board of column 0 the darkest tone.
            return (h & 0xFFFF) / 65535f;
        }
    }
}
