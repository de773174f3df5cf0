/*
 * Draws the still garden into the frame renderer's backdrop picture, so it runs when that
 * picture's key changes and not on each frame. DrawBackdrop is the way in and must be called in 3D
 * mode after the kit's BeginFrame, both of which FrameRenderer.BeginWorld sees to. It lays the
 * flat parts (sky, lawn, stones, pond) as immediate shapes, then builds the solid parts through
 * the shared SceneKit. Positions are fixed numbers plus a repeatable hash, with no clock or random
 * generator, so a redraw after a camera change shows the same garden.
 */
using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The garden behind the figures, in world units (a figure is about 1.1 tall, the camera looks down the lawn
/// towards -z): a striped lawn with a stone path, flower beds along both sides, a hedge and trees at the back,
/// a bench, a little pond and a sky. It stands still, so the frame renderer keeps it in its backdrop picture.
/// </summary>
internal static class GardenRenderer
{
    /// <summary>
    /// FrameRenderer also clears the picture to this colour in the garden, so whatever the shapes
    /// leave open still reads as sky.
    /// </summary>
    public static readonly Color Sky = Palette.Hex(0xBFE6FF);
    private static readonly Color SkyHigh = Palette.Hex(0x8FCBF5);
    private static readonly Color SkyLow = Palette.Hex(0xFFF1D6);
    private static readonly Color LawnLight = Palette.Hex(0x9BDB6A);
    private static readonly Color LawnDark = Palette.Hex(0x86CC58);
    private static readonly Color Hedge = Palette.Hex(0x4FA85A);
    private static readonly Color HedgeDark = Palette.Hex(0x3E8F4B);
    private static readonly Color Leaf = Palette.Hex(0x62BD5E);
    private static readonly Color Trunk = Palette.Hex(0x9C6B45);
    private static readonly Color Stone = Palette.Hex(0xEFE3D2);
    private static readonly Color Soil = Palette.Hex(0xA9744F);
    private static readonly Color Water = Palette.Hex(0x7CC8F2);
    private static readonly Color Wood = Palette.Hex(0xC98A5A);

    private static readonly Color[] Blooms =
    [
        Palette.Hex(0xFF8FB8), Palette.Hex(0xFFD23F), Palette.Hex(0xFFFFFF), Palette.Hex(0xB48CF2), Palette.Hex(0xFF8A5B), Palette.Hex(0x8FD3FF),
    ];

    /// <summary>
    /// Only Lawn reads the two z limits. HedgeRow keeps its own z of -3.35, so moving this edge
    /// means moving the hedge too, or the seam behind the lawn comes into view.
    /// </summary>
    private const float LawnBack = -3.3f;
    private const float LawnFront = 6.5f;
    private const float HalfWidth = 4.5f;

    public static void DrawBackdrop(SceneKit kit)
    {
        Immediate3D.TwoSided(() =>
        {
            SkyWall();
            Lawn();
            Path();
            Pond(new Vector3(1.75f, 0.012f, 1.7f));
        });

        // Nothing here reads the room's tint, so a darkened room does not dim the garden.
        // FrameRenderer.DrawWorld sets the same full light before the figures; change both
        // together or the figures stop matching their surroundings.
        kit.SetLight(Vector3.One, true);
        Trees(kit);
        HedgeRow(kit);
        Beds(kit);
        Bench(kit, new Vector3(-1.7f, 0f, -2.55f));
        Lanterns(kit);
    }

    private static void SkyWall()
    {
        // A tall gradient far behind the hedge, warm at the horizon, bluer overhead, with a few soft clouds.
        const float z = -7f;
        Immediate3D.Quad(new Vector3(-12f, 0f, z), new Vector3(12f, 0f, z), new Vector3(12f, 3f, z), new Vector3(-12f, 3f, z), SkyLow, SkyLow, Sky, Sky);
        // Starts at y = 3 with the colour the lower quad ends on, so the two gradients join
        // without a line.
        Immediate3D.Quad(new Vector3(-12f, 3f, z), new Vector3(12f, 3f, z), new Vector3(12f, 9f, z), new Vector3(-12f, 9f, z), Sky, Sky, SkyHigh, SkyHigh);
        var cloud = Palette.Hex(0xFFFFFF, 235);
        foreach (var (x, y, s) in new[] { (-2.6f, 4.2f, 1f), (2.4f, 5.1f, 0.8f), (0.3f, 6.3f, 0.65f) })
        {
            // The puffs stand 0.05 and 0.06 in front of the wall; at the same z they would fight
            // with it in the depth test.
            Immediate3D.DiscZ(new Vector3(x, y, z + 0.05f), 0.9f * s, 0.32f * s, cloud, cloud);
            Immediate3D.DiscZ(new Vector3(x - (0.5f * s), y - (0.08f * s), z + 0.06f), 0.55f * s, 0.26f * s, cloud, cloud);
            Immediate3D.DiscZ(new Vector3(x + (0.35f * s), y + (0.14f * s), z + 0.06f), 0.6f * s, 0.34f * s, cloud, cloud);
        }
    }

    private static void Lawn()
    {
        // Mowing stripes running down the lawn, a touch darker towards the back where the hedge shades it.
        const int stripes = 18;
        var width = HalfWidth * 2f / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = -HalfWidth + (i * width);
            var x1 = x0 + width;
            var tone = i % 2 == 0 ? LawnLight : LawnDark;
            var back = Palette.Darken(tone, 0.12f);
            // Colours follow the corner order: two front corners in the plain tone, then two back
            // corners in the darker one. With 18 stripes over 9 units each is 0.5 wide, so stripe
            // 0 runs from x = -4.5 to -4.0 in the light tone.
            Immediate3D.Quad(new Vector3(x0, 0f, LawnFront), new Vector3(x1, 0f, LawnFront), new Vector3(x1, 0f, LawnBack), new Vector3(x0, 0f, LawnBack), tone, tone, back, back);
        }

        // The lawn runs on behind the hedge to the sky, so no gap shows between them.
        var far = Palette.Darken(LawnDark, 0.2f);
        // Lies 0.01 below the lawn and ends at z = -7, the sky wall's own depth; move one and the
        // other must follow.
        Immediate3D.Quad(new Vector3(-12f, -0.01f, LawnBack), new Vector3(12f, -0.01f, LawnBack), new Vector3(12f, -0.01f, -7f), new Vector3(-12f, -0.01f, -7f), far, far, far, far);
    }

    private static void Path()
    {
        // Round stepping stones winding from the gate up to the bench.
        for (var i = 0; i < 12; i++)
        {
            // Twelve stones run from z = 4.2 to 4.2 - 11 × 0.62 = -2.62, short of the hedge, while
            // r shrinks from 0.27 to 0.204.
            var z = 4.2f - (i * 0.62f);
            var x = 0.55f * MathF.Sin(i * 0.7f) - 0.15f;
            var r = 0.27f - (i * 0.006f);
            Immediate3D.DiscY(new Vector3(x, 0.01f, z), r * 1.15f, r * 0.85f, Stone, Palette.Darken(Stone, 0.08f), 20);
        }
    }

    private static void Pond(Vector3 at)
    {
        Immediate3D.DiscY(at, 0.95f, 0.6f, Palette.Hex(0xCFC3B2), Palette.Hex(0xB8AA96), 36);
        // Each layer sits 0.004 above the last (rim 0.012, water 0.016, leaves 0.020), because
        // shapes at equal height would flicker through each other.
        Immediate3D.DiscY(at + new Vector3(0f, 0.004f, 0f), 0.82f, 0.5f, Palette.Lighten(Water, 0.3f), Water, 36);
        Immediate3D.DiscY(at + new Vector3(-0.25f, 0.008f, 0.08f), 0.16f, 0.1f, Palette.Hex(0x5DB85E), Palette.Hex(0x4FA85A), 14);
        Immediate3D.DiscY(at + new Vector3(0.3f, 0.008f, -0.12f), 0.12f, 0.08f, Palette.Hex(0x5DB85E), Palette.Hex(0x4FA85A), 14);
    }

    private static void HedgeRow(SceneKit kit)
    {
        const float z = -3.35f;
        // The centre height is half of 0.76, so the box stands on the ground and its top edge is
        // where the spheres below are centred, hiding the straight outline.
        kit.Box(new Vector3(0f, 0.38f, z), new Vector3(HalfWidth * 2.4f, 0.76f, 0.5f), HedgeDark);
        for (var i = 0; i < 22; i++)
        {
            var x = -5.2f + (i * 0.5f);
            var lift = 0.06f * MathF.Sin(i * 1.7f);
            kit.Sphere(new Vector3(x, 0.76f + lift, z + 0.05f), new Vector3(0.34f, 0.28f, 0.3f), i % 3 == 0 ? Leaf : Hedge);
        }
    }

    private static void Trees(SceneKit kit)
    {
        foreach (var (x, z, s, apples) in new[] { (-2.9f, -4.4f, 1.15f, true), (2.7f, -4.7f, 1.3f, false), (0.6f, -5.6f, 0.95f, false), (-0.9f, -5.9f, 0.8f, true) })
        {
            var at = new Vector3(x, 0f, z);
            kit.Cylinder(at, 0.13f * s, 0.13f * s, 1.5f * s, Trunk);
            // The trunk ends at 1.5 × s and the crown's underside is at (1.9 - 0.8) × s = 1.1 × s,
            // so the two overlap at any scale.
            var crown = at + new Vector3(0f, 1.9f * s, 0f);
            kit.Sphere(crown, new Vector3(0.9f, 0.8f, 0.8f) * s, Leaf);
            kit.Sphere(crown + (new Vector3(-0.55f, -0.25f, 0.2f) * s), new Vector3(0.6f, 0.55f, 0.55f) * s, Hedge);
            kit.Sphere(crown + (new Vector3(0.6f, -0.2f, 0.15f) * s), new Vector3(0.62f, 0.55f, 0.55f) * s, Palette.Lighten(Leaf, 0.08f));
            if (apples)
            {
                foreach (var (ax, ay) in new[] { (-0.4f, -0.1f), (0.3f, 0.2f), (0.1f, -0.45f), (-0.15f, 0.42f) })
                {
                    // At 0.82 the apples lie just beyond the crown's 0.8 half-depth, on the side
                    // facing the camera; a smaller value would sink them into the leaves.
                    kit.Sphere(crown + (new Vector3(ax, ay, 0.82f) * s), 0.08f * s, Palette.Hex(0xFF5E5E));
                }
            }
        }
    }

    private static void Beds(SceneKit kit)
    {
        // Two beds along the sides of the lawn and one in front of the hedge, each a low mound of soil full of blooms.
        Bed(kit, new Vector3(-2.35f, 0f, 0.9f), 0.55f, 2.6f, 1);
        Bed(kit, new Vector3(2.4f, 0f, -0.6f), 0.55f, 2.2f, 2);
        Bed(kit, new Vector3(1.2f, 0f, -2.85f), 1.3f, 0.35f, 3);
    }

    private static void Bed(SceneKit kit, Vector3 at, float halfX, float halfZ, int seed)
    {
        kit.Sphere(at, new Vector3(halfX, 0.12f, halfZ), Soil);
        // Truncation keeps the outer plants inside the half-lengths: 2.6 / 0.22 gives 11, so i
        // runs over 23 rows, and 0.55 / 0.2 gives 2, so j runs over 5 columns.
        var rows = (int)(halfZ / 0.22f);
        var cols = Math.Max(1, (int)(halfX / 0.2f));
        for (var i = -rows; i <= rows; i++)
        {
            for (var j = -cols; j <= cols; j++)
            {
                // One hash drives the sideways shift, stem height, bloom size and colour, so
                // taller flowers also carry larger heads. Multiplying the seed by 31 keeps the
                // beds' column ranges apart, so they do not repeat each other.
                var h = Hash(i, j + (seed * 31));
                var x = at.X + (j * 0.2f) + ((h - 0.5f) * 0.1f);
                // The shift is at most 0.05 either way, less than half the spacing, so rows keep
                // their order. In bed 1, i = -1 and j = 0 hash to 0, giving z = 0.9 - 0.22 - 0.05
                // = 0.63.
                var z = at.Z + (i * 0.22f) + ((Hash(j, i + seed) - 0.5f) * 0.1f);
                var stem = 0.12f + (0.14f * h);
                kit.Cylinder(new Vector3(x, 0.05f, z), 0.012f, 0.012f, stem, Palette.Hex(0x4FA85A));
                kit.Sphere(new Vector3(x, 0.06f, z), new Vector3(0.07f, 0.035f, 0.07f), Leaf);
                // The hash is never negative, so the index stays in range: 0.5 gives 48, and 48 %
                // 6 picks the first colour.
                var bloom = Blooms[(int)(h * 97f) % Blooms.Length];
                kit.Sphere(new Vector3(x, 0.05f + stem, z), 0.055f + (0.02f * h), bloom);
                kit.Sphere(new Vector3(x, 0.07f + stem, z + 0.03f), 0.022f, Palette.Hex(0xFFE27A));
            }
        }
    }

    private static void Bench(SceneKit kit, Vector3 at)
    {
        kit.Box(at + new Vector3(0f, 0.36f, 0f), new Vector3(1.2f, 0.06f, 0.36f), Wood);
        kit.Box(at + new Vector3(0f, 0.62f, -0.17f), new Vector3(1.2f, 0.22f, 0.05f), Wood);
        foreach (var x in new[] { -0.52f, 0.52f })
        {
            // Front legs reach y = 0.34, just into the seat's underside at 0.33; the back posts go
            // on to 0.6 to meet the backrest, which starts at 0.51.
            kit.Box(at + new Vector3(x, 0.17f, 0.12f), new Vector3(0.06f, 0.34f, 0.06f), Palette.Darken(Wood, 0.2f));
            kit.Box(at + new Vector3(x, 0.3f, -0.14f), new Vector3(0.06f, 0.6f, 0.06f), Palette.Darken(Wood, 0.2f));
        }
    }

    private static void Lanterns(SceneKit kit)
    {
        foreach (var at in new[] { new Vector3(-1.25f, 0f, 2.6f), new Vector3(1.0f, 0f, 1.05f), new Vector3(-1.0f, 0f, -2.9f) })
        {
            kit.Cylinder(at, 0.03f, 0.03f, 0.9f, Palette.Hex(0x5A4A42));
            // Spans y = 0.89 to 1.07, overlapping the 0.9 pole and ending where the cone begins,
            // so these heights change together.
            kit.Box(at + new Vector3(0f, 0.98f, 0f), new Vector3(0.16f, 0.18f, 0.16f), Palette.Hex(0xFFE9A8));
            kit.Cone(at + new Vector3(0f, 1.07f, 0f), 0.14f, 0.1f, Palette.Hex(0x5A4A42));
        }
    }

    /// <summary>
    /// Maps two integers, negative ones included, to a repeatable value from 0 to 1, both ends
    /// possible. It relies on unchecked arithmetic: the casts and products must wrap, and would
    /// throw in a checked context.
    /// </summary>
    private static float Hash(int a, int b)
    {
        var h = (uint)((a * 73856093) ^ (b * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
