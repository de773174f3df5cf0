/*
 * Draws the companion's hand-held props from spheres, boxes, cones, cylinders and a ring, afresh
 * on each call. Draw picks the builder for a kind, and the builder places its pieces through the
 * ToonKit with the matrix it is given. The book, the juggling balls and the selfie camera also
 * take the age and work out their pose or brightness from it, so no animation state is kept here.
 * The kit's emissive level is the one setting changed along the way: builders that raise it put it
 * back to 0 before they return.
 */
using System.Numerics;
using Raylib_cs;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// One small model per prop, built from the cartoon kit's primitives in the prop's own space: the grip at the
/// origin, upright along +y, the front towards +z. Sizes are the companion's units (her head is 0.7 wide), a
/// little larger than life so each reads on a phone.
/// </summary>
internal static class PropsRenderer
{
    /// <summary>A page of the book turns this often.</summary>
    public const float PageTurnSeconds = 2f;

    /// <summary>One round of the three juggling balls.</summary>
    public const float JuggleSeconds = 0.9f;

    /// <summary>When the selfie camera flashes after it is shown.</summary>
    public const float FlashAt = 0.9f;

    /// <summary>
    /// A quarter turn about x that takes +y to +z, so a disc that would lie flat shows its round
    /// face to the front.
    /// </summary>
    private static readonly Quaternion FaceUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    /// <summary>
    /// A half turn about z that takes +y to -y, standing a cone on its tip.
    /// </summary>
    private static readonly Quaternion TipDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    /// <summary>
    /// Several of these colours serve more than one prop, so a change can show elsewhere: BoxRed is
    /// also the drink's cup, Cheese the badge on the fries, Tomato a detail on the bear and the
    /// doll, and Ball2 the drinking straw.
    /// </summary>
    private static readonly Color Bun = Palette.Hex(0xF2A84E);
    private static readonly Color BunTop = Palette.Hex(0xE8963C);
    private static readonly Color Patty = Palette.Hex(0x7A4126);
    private static readonly Color Cheese = Palette.Hex(0xFFD23F);
    private static readonly Color Lettuce = Palette.Hex(0x7ED957);
    private static readonly Color Tomato = Palette.Hex(0xFF5E5E);
    private static readonly Color Seed = Palette.Hex(0xFFF6DC);
    private static readonly Color BoxRed = Palette.Hex(0xF2434B);
    private static readonly Color Fry = Palette.Hex(0xFFD45A);
    private static readonly Color Waffle = Palette.Hex(0xE0A060);
    private static readonly Color Strawberry = Palette.Hex(0xFF9EC0);
    private static readonly Color Mint = Palette.Hex(0xA8EBC8);
    private static readonly Color Cherry = Palette.Hex(0xE8283C);
    private static readonly Color Frosting = Palette.Hex(0xFFC2DC);
    private static readonly Color Wrapper = Palette.Hex(0x6CC4F2);
    private static readonly Color Cookie = Palette.Hex(0xE3B071);
    private static readonly Color Chip = Palette.Hex(0x5A3422);
    private static readonly Color WaterBlue = Palette.Hex(0x9FDcFF);
    private static readonly Color CapBlue = Palette.Hex(0x3E8EE8);
    private static readonly Color White = Palette.Hex(0xFFFFFF);
    private static readonly Color Stem = Palette.Hex(0x5DBB4A);
    private static readonly Color Petal = Palette.Hex(0xFF7FA8);
    private static readonly Color FlowerHeart = Palette.Hex(0xFFD23F);
    private static readonly Color Bear = Palette.Hex(0xB07A4E);
    private static readonly Color BearLight = Palette.Hex(0xE8C49A);
    private static readonly Color Ink = Palette.Hex(0x2E2222);
    private static readonly Color Skin = Palette.Hex(0xFFDCC2);
    private static readonly Color Hair = Palette.Hex(0xFFC83D);
    private static readonly Color Dress = Palette.Hex(0xB98CF2);
    private static readonly Color PomPink = Palette.Hex(0xFF6FAE);
    private static readonly Color PomWhite = Palette.Hex(0xFFF0F6);
    private static readonly Color Metal = Palette.Hex(0xB8BCC8);
    private static readonly Color PhoneCase = Palette.Hex(0x6C9BF2);
    private static readonly Color Screen = Palette.Hex(0x9FE8FF);
    private static readonly Color Cover = Palette.Hex(0xFF8A5B);
    private static readonly Color Page = Palette.Hex(0xFFF8EC);
    private static readonly Color Ball1 = Palette.Hex(0xFF5E5E);
    private static readonly Color Ball2 = Palette.Hex(0x6C9BF2);
    private static readonly Color Ball3 = Palette.Hex(0xFFD23F);

    /// <summary>Draws <paramref name="kind"/> at <paramref name="m"/> (model to world); <paramref name="age"/> is seconds since it was shown.</summary>
    public static void Draw(ToonKit kit, PropKind kind, in Matrix4x4 m, float age)
    {
        // A kind with no case here draws nothing and raises no error, so a new prop needs its own
        // line.
        switch (kind)
        {
            case PropKind.Burger: Burger(kit, m); break;
            case PropKind.Fries: Fries(kit, m); break;
            case PropKind.IceCream: IceCream(kit, m); break;
            case PropKind.CupCake: CupCake(kit, m); break;
            case PropKind.SoftDrink: SoftDrink(kit, m); break;
            case PropKind.Biscuit: Biscuit(kit, m); break;
            case PropKind.Water: Water(kit, m); break;
            case PropKind.Flower: Flower(kit, m); break;
            case PropKind.TeddyBear: TeddyBear(kit, m); break;
            case PropKind.Doll: Doll(kit, m); break;
            case PropKind.Pompom: Pompom(kit, m); break;
            case PropKind.SelfieStick: SelfieStick(kit, m); break;
            // Phone is centred on its origin and 0.16 tall, so lifting it by 0.08 puts its lower
            // edge at the grip.
            case PropKind.MobilePhone: Phone(kit, Matrix4x4.CreateTranslation(0f, 0.08f, 0.02f) * m, 1f); break;
            case PropKind.Book: Book(kit, m, age); break;
            case PropKind.JugglingBalls: JugglingBalls(kit, m, age); break;
            case PropKind.SelfieCamera: SelfieCamera(kit, m, age); break;
        }
    }

    /// <summary>
    /// Builds the layers from the bottom up as flattened spheres that overlap, so no gaps show
    /// between them. All are centred at z 0.03, which the seed placement below relies on.
    /// </summary>
    public static void Burger(ToonKit kit, in Matrix4x4 m)
    {
        kit.Sphere(m, new Vector3(0f, 0.03f, 0.03f), new Vector3(0.1f, 0.03f, 0.09f), Bun);
        kit.Sphere(m, new Vector3(0f, 0.06f, 0.03f), new Vector3(0.108f, 0.025f, 0.098f), Patty);
        // The eighth turn points the slice's corners to the front, back and sides. Half its
        // diagonal is about 0.106, so at this height the corners stick out past the curving edge
        // of the patty.
        kit.Box(m, new Vector3(0f, 0.08f, 0.03f), new Vector3(0.15f, 0.012f, 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), Cheese);
        kit.Sphere(m, new Vector3(0f, 0.088f, 0.03f), new Vector3(0.115f, 0.014f, 0.105f), Lettuce);
        kit.Sphere(m, new Vector3(0f, 0.1f, 0.03f), new Vector3(0.095f, 0.014f, 0.085f), Tomato);
        kit.Sphere(m, new Vector3(0f, 0.108f, 0.03f), new Vector3(0.105f, 0.065f, 0.095f), BunTop);
        for (var i = 0; i < 5; i++)
        {
            var a = (i * 1.3f) + 0.4f;
            // The first seed sits in the middle and the other four lie around it. The middle is
            // 0.03 in front of the bun's own centre, which brings the seeds towards the viewer.
            var r = i == 0 ? 0f : 0.055f;
            var p = new Vector3(MathF.Cos(a) * r, 0f, 0.03f + (MathF.Sin(a) * r * 0.6f) + 0.03f);
            // Lifts the seed onto the dome of the top bun by solving the ellipsoid for its height,
            // with 0.1 as a radius between the bun's 0.105 and 0.095. For the first seed the
            // offset is 0.03, giving 0.108 + 0.065 * sqrt(0.91), about 0.170. The Max keeps the
            // square root from going negative if a seed is moved beyond the rim. Change these
            // numbers together with the BunTop sphere.
            p.Y = 0.108f + (0.065f * MathF.Sqrt(MathF.Max(0f, 1f - ((p.X * p.X) + ((p.Z - 0.03f) * (p.Z - 0.03f))) / (0.1f * 0.1f))));
            kit.Sphere(m, p, new Vector3(0.012f, 0.006f, 0.008f), Seed);
        }
    }

    private static void Fries(ToonKit kit, in Matrix4x4 m)
    {
        for (var i = 0; i < 7; i++)
        {
            var x = -0.05f + (i * 0.0167f);
            // Fans the fries out: the first leans 0.21 radians to the left, the fourth stands
            // upright and the last leans 0.21 to the right.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 3) * -0.07f);
            // The remainder gives uneven heights that stay the same from frame to frame, stepping
            // 0, 2, 4, 1, 3, 0, 2 times 0.008. Odd fries sit 0.02 further back, making two rows.
            kit.Box(m, new Vector3(x, 0.15f + ((i * 37 % 5) * 0.008f), 0.02f - ((i % 2) * 0.02f)), new Vector3(0.016f, 0.12f, 0.016f), lean, Fry);
        }

        // The carton reaches up to 0.14 while the fries start near 0.09, so their lower ends are
        // hidden inside it.
        kit.Box(m, new Vector3(0f, 0.07f, 0.02f), new Vector3(0.13f, 0.14f, 0.07f), BoxRed);
        kit.Sphere(m, new Vector3(0f, 0.08f, 0.057f), new Vector3(0.028f, 0.028f, 0.006f), Cheese);
    }

    private static void IceCream(ToonKit kit, in Matrix4x4 m)
    {
        // The cone hangs from its wide end at 0.16 and is 0.17 long, so the tip ends just below
        // the grip. The lower scoop is wider than the cone's rim and covers it.
        kit.Cone(m, new Vector3(0f, 0.16f, 0.02f), new Vector3(0.055f, 0.17f, 0.055f), TipDown, Waffle);
        kit.Sphere(m, new Vector3(0f, 0.18f, 0.02f), 0.065f, Mint);
        kit.Sphere(m, new Vector3(0f, 0.25f, 0.02f), 0.058f, Strawberry);
        kit.Sphere(m, new Vector3(0.01f, 0.315f, 0.03f), 0.022f, Cherry);
    }

    private static void CupCake(ToonKit kit, in Matrix4x4 m)
    {
        kit.Cylinder(m, new Vector3(0f, 0.0f, 0.02f), 0.06f, 0.08f, Wrapper);
        // Three shrinking ellipsoids overlap into one swirl of frosting.
        kit.Sphere(m, new Vector3(0f, 0.09f, 0.02f), new Vector3(0.08f, 0.04f, 0.08f), Frosting);
        kit.Sphere(m, new Vector3(0f, 0.125f, 0.02f), new Vector3(0.058f, 0.035f, 0.058f), Frosting);
        kit.Sphere(m, new Vector3(0f, 0.155f, 0.02f), new Vector3(0.032f, 0.03f, 0.032f), Frosting);
        kit.Sphere(m, new Vector3(0f, 0.19f, 0.02f), 0.022f, Cherry);
        // The three sprinkles are placed by hand on the surface of the lower two frosting layers,
        // so resizing those layers would bury them or leave them floating.
        kit.Sphere(m, new Vector3(-0.04f, 0.11f, 0.08f), new Vector3(0.009f, 0.004f, 0.004f), Ball2);
        kit.Sphere(m, new Vector3(0.035f, 0.1f, 0.085f), new Vector3(0.009f, 0.004f, 0.004f), Cheese);
        kit.Sphere(m, new Vector3(0.005f, 0.14f, 0.07f), new Vector3(0.009f, 0.004f, 0.004f), Lettuce);
    }

    private static void SoftDrink(ToonKit kit, in Matrix4x4 m)
    {
        kit.Cylinder(m, new Vector3(0f, 0f, 0.02f), 0.06f, 0.19f, BoxRed);
        // The band is 0.002 wider than the cup, so its surface lies outside the cup's instead of
        // flickering against it.
        kit.Cylinder(m, new Vector3(0f, 0.08f, 0.02f), 0.062f, 0.035f, White);
        kit.Cylinder(m, new Vector3(0f, 0.19f, 0.02f), 0.066f, 0.018f, White);
        // Starts inside the lid, which hides its lower end, and leans towards +x.
        kit.Cylinder(m, new Vector3(0.01f, 0.2f, 0.02f), 0.009f, 0.009f, 0.12f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f), Ball2);
    }

    private static void Biscuit(ToonKit kit, in Matrix4x4 m)
    {
        // Row vectors apply from left to right: turn the disc to the front, raise it by 0.09, then
        // place it in the world. In this space local y points to the front, and with a radius of
        // 0.085 the lower rim ends up just above the grip.
        var face = Matrix4x4.CreateFromQuaternion(FaceUp) * Matrix4x4.CreateTranslation(0f, 0.09f, 0.0f) * m;
        kit.Cylinder(face, Vector3.Zero, 0.085f, 0.025f, Cookie);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 1.05f;
            var r = i == 0 ? 0f : 0.05f;
            // Local y equals the disc's thickness, so the chips sit half sunk in the front face.
            // One is in the middle and five follow at about 60 degree steps, leaving a gap near
            // angle 0.
            kit.Sphere(face, new Vector3(MathF.Cos(a) * r, 0.025f, MathF.Sin(a) * r), new Vector3(0.013f, 0.008f, 0.013f), Chip);
        }
    }

    private static void Water(ToonKit kit, in Matrix4x4 m)
    {
        kit.Cylinder(m, new Vector3(0f, 0f, 0.02f), 0.052f, 0.17f, WaterBlue);
        kit.Sphere(m, new Vector3(0f, 0.17f, 0.02f), new Vector3(0.052f, 0.03f, 0.052f), WaterBlue);
        kit.Cylinder(m, new Vector3(0f, 0.19f, 0.02f), 0.024f, 0.035f, CapBlue);
        kit.Cylinder(m, new Vector3(0f, 0.06f, 0.02f), 0.054f, 0.05f, White);
        // The label's surface is at z 0.074 and this emblem reaches 0.076, so it shows just in
        // front; a wider label would swallow it.
        kit.Sphere(m, new Vector3(0f, 0.085f, 0.072f), new Vector3(0.018f, 0.014f, 0.004f), CapBlue);
    }

    private static void Flower(ToonKit kit, in Matrix4x4 m)
    {
        kit.Cylinder(m, new Vector3(0f, -0.02f, 0.02f), 0.009f, 0.26f, Stem);
        kit.Sphere(m, new Vector3(0.035f, 0.1f, 0.02f), new Vector3(0.035f, 0.012f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), Stem);
        // The blossom has its own space at the top of the stem, so petals and heart move together.
        var head = Matrix4x4.CreateTranslation(0f, 0.25f, 0.03f) * m;
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            // The petals lie in the xy plane, facing the front. Neighbours are 0.045 apart with a
            // radius of 0.034, so they overlap into a closed ring.
            kit.Sphere(head, new Vector3(MathF.Cos(a) * 0.045f, MathF.Sin(a) * 0.045f, 0f), new Vector3(0.034f, 0.034f, 0.014f), Petal);
        }

        kit.Sphere(head, new Vector3(0f, 0f, 0.012f), new Vector3(0.03f, 0.03f, 0.018f), FlowerHeart);
    }

    /// <summary>
    /// The grip is inside the upper body, so the bear extends both above and below the hand, unlike
    /// the food, which stands on it.
    /// </summary>
    private static void TeddyBear(ToonKit kit, in Matrix4x4 m)
    {
        kit.Sphere(m, new Vector3(0f, -0.04f, 0f), new Vector3(0.1f, 0.11f, 0.08f), Bear);
        kit.Sphere(m, new Vector3(0f, -0.05f, 0.05f), new Vector3(0.06f, 0.065f, 0.04f), BearLight);
        kit.Sphere(m, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.09f, 0.08f, 0.075f), Bear);
        // Runs for -1 and +1 to make left and right pairs. Only the x positions change sign, so no
        // mirrored scale is needed. Eyes and inner ears sit further forward than the parts they
        // lie on, or they would be hidden.
        for (var side = -1; side <= 1; side += 2)
        {
            kit.Sphere(m, new Vector3(side * 0.07f, 0.19f, 0f), new Vector3(0.032f, 0.032f, 0.022f), Bear);
            kit.Sphere(m, new Vector3(side * 0.07f, 0.19f, 0.014f), new Vector3(0.018f, 0.018f, 0.012f), BearLight);
            kit.Sphere(m, new Vector3(side * 0.1f, -0.01f, 0.02f), new Vector3(0.032f, 0.055f, 0.035f), Bear);
            kit.Sphere(m, new Vector3(side * 0.06f, -0.14f, 0.03f), new Vector3(0.042f, 0.03f, 0.045f), Bear);
            kit.Sphere(m, new Vector3(side * 0.032f, 0.135f, 0.075f), 0.011f, Ink);
        }

        kit.Sphere(m, new Vector3(0f, 0.1f, 0.07f), new Vector3(0.036f, 0.028f, 0.022f), BearLight);
        kit.Sphere(m, new Vector3(0f, 0.11f, 0.09f), new Vector3(0.012f, 0.009f, 0.007f), Ink);
        kit.Sphere(m, new Vector3(0f, 0.03f, 0.065f), new Vector3(0.03f, 0.014f, 0.012f), Tomato);
    }

    private static void Doll(ToonKit kit, in Matrix4x4 m)
    {
        // The tip of the dress ends at 0.05, inside the head, so the two join without a neck.
        kit.Cone(m, new Vector3(0f, -0.14f, 0f), new Vector3(0.085f, 0.19f, 0.07f), Quaternion.Identity, Dress);
        kit.Sphere(m, new Vector3(0f, 0.06f, 0.0f), new Vector3(0.075f, 0.075f, 0.07f), Skin);
        // The hair is larger than the head but set back and up, so it frames the face and leaves
        // the lower front of the skin sphere uncovered.
        kit.Sphere(m, new Vector3(0f, 0.085f, -0.012f), new Vector3(0.082f, 0.07f, 0.072f), Hair);
        for (var side = -1; side <= 1; side += 2)
        {
            kit.Sphere(m, new Vector3(side * 0.075f, 0.04f, -0.01f), new Vector3(0.025f, 0.045f, 0.025f), Hair);
            kit.Sphere(m, new Vector3(side * 0.026f, 0.055f, 0.066f), new Vector3(0.009f, 0.012f, 0.006f), Ink);
            kit.Sphere(m, new Vector3(side * 0.045f, 0.035f, 0.058f), new Vector3(0.012f, 0.007f, 0.005f), Strawberry);
            kit.Sphere(m, new Vector3(side * 0.06f, -0.06f, 0.01f), new Vector3(0.018f, 0.04f, 0.018f), Skin);
        }

        kit.Sphere(m, new Vector3(0f, 0.15f, 0.02f), new Vector3(0.03f, 0.018f, 0.02f), Tomato);
    }

    private static void Pompom(ToonKit kit, in Matrix4x4 m)
    {
        var c = new Vector3(0f, 0.07f, 0.03f);
        kit.Sphere(m, c, 0.075f, PomPink);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var b = (i % 2 == 0 ? 0.45f : -0.35f);
            // A unit vector from the angle a around the y axis and the elevation b. As b
            // alternates between 0.45 and -0.35 radians, the tufts zigzag above and below the
            // middle, each 0.07 from the centre of a ball of radius 0.075.
            var d = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b));
            // Tufts 0, 3 and 6 are white and the other five pink.
            kit.Sphere(m, c + (d * 0.07f), 0.042f, i % 3 == 0 ? PomWhite : PomPink);
        }

        kit.Sphere(m, c + new Vector3(0f, 0f, 0.075f), 0.04f, PomWhite);
    }

    private static void SelfieStick(ToonKit kit, in Matrix4x4 m)
    {
        kit.Cylinder(m, new Vector3(0f, -0.03f, 0f), 0.012f, 0.42f, Metal);
        kit.Box(m, new Vector3(0f, 0.4f, 0f), new Vector3(0.04f, 0.03f, 0.03f), Ink);
        // The phone's lower edge is at 0.39, inside the clamp, which spans 0.385 to 0.415; a
        // change to the stick's length has to move all three pieces.
        Phone(kit, Matrix4x4.CreateTranslation(0f, 0.47f, 0.02f) * m, 1f);
    }

    /// <summary>A phone centred at the origin, its screen towards +z, glowing; the case, lens and button on the back.</summary>
    private static void Phone(ToonKit kit, in Matrix4x4 m, float glow)
    {
        kit.Box(m, Vector3.Zero, new Vector3(0.085f, 0.16f, 0.016f), PhoneCase);
        kit.Sphere(m, new Vector3(-0.02f, 0.055f, -0.009f), new Vector3(0.012f, 0.012f, 0.004f), Ink);
        kit.Sphere(m, new Vector3(0.02f, -0.03f, -0.009f), new Vector3(0.016f, 0.016f, 0.003f), White);
        // The level holds for what the kit draws next, so the case, lens and button come before it
        // and stay unlit. Without the reset at the end, later draws would glow too.
        kit.SetEmissive(glow);
        kit.Box(m, new Vector3(0f, 0.004f, 0.0085f), new Vector3(0.072f, 0.135f, 0.002f), Screen);
        // The picture pieces stand 0.0007 in front of the screen's surface, enough to keep the
        // faces from coinciding.
        kit.Box(m, new Vector3(0f, 0.03f, 0.0097f), new Vector3(0.05f, 0.02f, 0.001f), White);
        kit.Box(m, new Vector3(-0.008f, -0.015f, 0.0097f), new Vector3(0.035f, 0.015f, 0.001f), PhoneCase);
        kit.SetEmissive(0f);
    }

    private static void Book(ToonKit kit, in Matrix4x4 m, float age)
    {
        // Open towards the front, the spine down the middle; a page lifts off the right and lies down on the left.
        kit.Box(m, new Vector3(0f, 0.1f, -0.006f), new Vector3(0.3f, 0.2f, 0.012f), Cover);
        for (var side = -1; side <= 1; side += 2)
        {
            // The opposite signs raise the outer edge of both leaves towards the front, giving a
            // shallow V with the spine lowest.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.18f);
            var leaf = Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(side * 0.0f, 0.1f, 0.004f) * m;
            kit.Box(leaf, new Vector3(side * 0.07f, 0f, 0.006f), new Vector3(0.135f, 0.18f, 0.014f), Page);
            for (var line = 0; line < 4; line++)
            {
                var width = line == 3 ? 0.05f : 0.09f;
                // The short last line is moved left by half the missing width, 0.02, so its left
                // edge matches the others at 0.025 from the centre of the spine on the right leaf.
                // The shift does not depend on the side, so both pages are aligned to the left.
                kit.Box(leaf, new Vector3((side * 0.07f) - ((0.09f - width) * 0.5f), 0.05f - (line * 0.03f), 0.0135f), new Vector3(width, 0.008f, 0.001f), Metal);
            }
        }

        // Pictures: a little sun on the left page.
        kit.Sphere(m, new Vector3(-0.075f, 0.17f, 0.02f), new Vector3(0.018f, 0.018f, 0.004f), Cheese);

        // The age wraps every PageTurnSeconds. The loose page is drawn for the first 0.7 seconds
        // of each round, starting at age 0, and is absent for the other 1.3. Keep turn below
        // PageTurnSeconds, or the movement is cut off.
        var t = age % PageTurnSeconds;
        const float turn = 0.7f;
        if (t < turn)
        {
            var u = t / turn;
            // Smooth start and stop: the slope is 0 at both ends, with 0.25 giving about 0.16 and
            // 0.5 giving 0.5.
            var eased = u * u * (3f - (2f * u));
            var angle = -0.18f + (eased * (MathF.PI - 0.36f));
            var page = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle)) * Matrix4x4.CreateTranslation(0f, 0.1f, 0.012f) * m;
            // Shifted by half its width so that its inner edge lies on the turning axis, and the
            // page swings about the spine instead of its own middle.
            kit.Box(page, new Vector3(0.065f, 0f, 0.004f), new Vector3(0.13f, 0.172f, 0.004f), White);
        }
    }

    private static void JugglingBalls(ToonKit kit, in Matrix4x4 m, float age)
    {
        for (var i = 0; i < 3; i++)
        {
            // Each ball runs the same path a third of a round apart. At age 0.45 the phases are
            // 0.5, 0.83 and 0.17, so two balls are in the air and one is being passed. The
            // remainder keeps the phase below 1, as BallAt does no wrapping itself.
            var u = ((age / JuggleSeconds) + (i / 3f)) % 1f;
            kit.Sphere(m, BallAt(u), 0.048f, i == 0 ? Ball1 : i == 1 ? Ball2 : Ball3);
        }
    }

    /// <summary>Where a ball is at phase <paramref name="u"/>: thrown up from her right paw over to her left, then passed back low.</summary>
    public static Vector3 BallAt(float u)
    {
        const float paws = 0.22f;
        const float low = -0.2f;
        // The throw takes 72 percent of the round, about 0.65 of the 0.9 seconds, and the pass
        // takes the rest.
        if (u < 0.72f)
        {
            var s = u / 0.72f;
            var x = -paws + (2f * paws * s);
            // A parabola that is 0 at both paws and 0.36 high in the middle: at u 0.36 the ball is
            // at x 0 and y 0.16.
            return new Vector3(x, low + (0.36f * 4f * s * (1f - s)), 0.02f);
        }

        var r = (u - 0.72f) / 0.28f;
        // Starts at the x and y where the throw ends and returns to where the next one begins, so
        // the loop closes. The path dips 0.03 halfway and runs nearer the front than the throw.
        return new Vector3(paws - (2f * paws * r), low - (0.03f * MathF.Sin(r * MathF.PI)), 0.05f);
    }

    /// <summary>How bright the selfie flash is <paramref name="age"/> seconds after the camera was shown, 0..1.</summary>
    public static float FlashStrength(float age) => MathF.Max(0f, 1f - (MathF.Abs(age - FlashAt) / 0.18f));

    private static void SelfieCamera(ToonKit kit, in Matrix4x4 m, float age)
    {
        // A ring light on a short stand with the phone in the middle; at the snap everything blazes white.
        var flash = FlashStrength(age);
        kit.Cylinder(m, new Vector3(0f, -0.5f, 0f), 0.012f, 0.38f, Metal);
        // The ring always glows at 0.6 and rises to 1 at the snap. The flash is above 0 between
        // ages 0.72 and 1.08; at 0.81 it is 0.5, which gives 0.8 here.
        kit.SetEmissive(0.6f + (0.4f * flash));
        kit.Ring(m, Vector3.Zero, 0.14f, Quaternion.Identity, Palette.Lerp(Palette.Hex(0xFFF4D6), White, flash));
        // Reset before the phone body, which would otherwise light up with the ring.
        kit.SetEmissive(0f);
        kit.Box(m, new Vector3(0f, 0f, -0.01f), new Vector3(0.07f, 0.13f, 0.014f), Ink);
        // The lens is on the -z side, as is the burst of light below.
        kit.Sphere(m, new Vector3(0f, 0.035f, -0.02f), new Vector3(0.015f, 0.015f, 0.006f), Metal);
        if (flash > 0f)
        {
            kit.SetEmissive(1f);
            // The burst grows from half size to one and a half times its radii at the peak, then
            // shrinks again. It is skipped at strength 0, because the 0.5 would still leave a
            // visible disc.
            kit.Sphere(m, new Vector3(0f, 0.1f, -0.03f), new Vector3(0.06f, 0.06f, 0.01f) * (0.5f + flash), White);
            kit.SetEmissive(0f);
        }
    }
}
