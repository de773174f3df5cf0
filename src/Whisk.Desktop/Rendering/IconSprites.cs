/*
 * Paints the interface icons from simple shapes placed by fractions of a square, with y growing
 * downwards. Register maps each icon name to a painter, which gets a Pen made from the arguments
 * of that draw; the gift icon borrows its painter from GiftSprites. Painters that read the Pen's
 * Ink follow the colour of the element, while the others carry fixed colours. Nothing is kept
 * between draws, and shapes are laid back to front, so the order of lines decides what stays
 * visible.
 */
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Interface icons. The glyphs that sit on coloured buttons (mic, keyboard, home, send, close, settings) are one
/// colour, the element's; the rest are little illustrations in their own colours.
/// </summary>
internal static class IconSprites
{
    /// <summary>
    /// The names are the lookup keys, so renaming one here means renaming it wherever it is asked
    /// for. A name already in the table is replaced.
    /// </summary>
    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        d["icon_mic"] = a => Mic(Pen.Square(a));
        d["icon_keyboard"] = a => Keyboard(Pen.Square(a));
        d["icon_home"] = a => Home(Pen.Square(a));
        d["icon_send"] = a => Send(Pen.Square(a));
        d["icon_close"] = a => Close(Pen.Square(a));
        d["icon_more"] = a => More(Pen.Square(a));
        d["icon_settings"] = a => Settings(Pen.Square(a));
        d["icon_light"] = a => Light(Pen.Square(a));
        d["icon_moon"] = a => Moon(Pen.Square(a));
        d["icon_laugh"] = a => Laugh(Pen.Square(a));
        d["icon_coin"] = a => Coin(Pen.Square(a));
        d["icon_energy"] = a => Energy(Pen.Square(a));
        d["icon_food"] = a => Food(Pen.Square(a));
        d["icon_gift"] = a => GiftSprites.GiftBox(Pen.Square(a));
        d["icon_dance"] = a => Dance(Pen.Square(a));
        d["icon_wave"] = a => Wave(Pen.Square(a));
        d["icon_selfie"] = a => Selfie(Pen.Square(a));
        d["icon_book"] = a => Book(Pen.Square(a));
    }

    private static void Mic(Pen p)
    {
        var ink = p.Ink;
        // Only the stand follows the ink; the capsule is fixed white. Its corner value of 0.13 is
        // half the width of 0.26, which rounds the ends fully.
        p.Rect(0.37f, 0.12f, 0.26f, 0.46f, 0.13f, Palette.White);
        p.Arc(0.5f, 0.42f, 0.21f, 0f, 180f, 0.065f, ink);
        p.Line(0.5f, 0.64f, 0.5f, 0.80f, 0.065f, ink);
        p.Line(0.36f, 0.82f, 0.64f, 0.82f, 0.065f, ink);
    }

    private static void Keyboard(Pen p)
    {
        var ink = p.Ink;
        p.Outline(0.10f, 0.26f, 0.80f, 0.50f, 0.09f, 0.055f, Palette.White);
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Keys are 0.08 wide on a 0.125 pitch, leaving gaps of 0.045. The fifth starts at
                // 0.705 and ends at 0.785, inside the frame's right edge at 0.90.
                p.Rect(0.205f + (col * 0.125f) - (row * 0.0f), 0.36f + (row * 0.11f), 0.08f, 0.07f, 0.015f, ink);
            }
        }

        p.Rect(0.30f, 0.59f, 0.40f, 0.07f, 0.03f, ink);
    }

    private static void Home(Pen p)
    {
        var ink = p.Ink;
        p.Line(0.12f, 0.50f, 0.5f, 0.16f, 0.085f, ink);
        p.Line(0.5f, 0.16f, 0.88f, 0.50f, 0.085f, ink);
        p.Line(0.25f, 0.47f, 0.25f, 0.84f, 0.075f, ink);
        p.Line(0.75f, 0.47f, 0.75f, 0.84f, 0.075f, ink);
        p.Line(0.25f, 0.84f, 0.75f, 0.84f, 0.075f, ink);
        // The door runs down to y 0.86, into the floor line centred on 0.84, so the two join
        // without a gap.
        p.Rect(0.42f, 0.60f, 0.16f, 0.26f, 0.05f, ink);
    }

    private static void Send(Pen p)
    {
        var ink = p.Ink;
        // The dart is notched at (0.32, 0.50), so it is built from two triangles that share the
        // edge along y 0.50. Move that edge in both or a slit opens.
        p.Tri(0.12f, 0.16f, 0.90f, 0.50f, 0.32f, 0.50f, ink);
        p.Tri(0.32f, 0.50f, 0.90f, 0.50f, 0.12f, 0.84f, ink);
    }

    /// <summary>A chevron pointing down: there is more to read below.</summary>
    private static void More(Pen p)
    {
        var ink = p.Ink;
        p.Line(0.2f, 0.36f, 0.5f, 0.66f, 0.14f, ink);
        p.Line(0.5f, 0.66f, 0.8f, 0.36f, 0.14f, ink);
    }

    private static void Close(Pen p)
    {
        var ink = p.Ink;
        p.Line(0.27f, 0.27f, 0.73f, 0.73f, 0.11f, ink);
        p.Line(0.73f, 0.27f, 0.27f, 0.73f, 0.11f, ink);
    }

    private static void Settings(Pen p)
    {
        var ink = p.Ink;
        for (var i = 0; i < 8; i++)
        {
            var deg = i * 45f;
            var a = deg * MathF.PI / 180f;
            // The same angle places a tooth and turns it, in radians for the position and degrees
            // for the rotation, so each tooth points outwards. At 45 degrees the position is about
            // (0.72, 0.72).
            p.Rotated(0.5f + (MathF.Cos(a) * 0.31f), 0.5f + (MathF.Sin(a) * 0.31f), 0.15f, 0.13f, deg, ink);
        }

        // A ring rather than a disc leaves the hub open, so the button shows through it.
        p.Ring(0.5f, 0.5f, 0.11f, 0.30f, ink);
    }

    private static void Light(Pen p)
    {
        // Rays first so the bulb sits on top of their inner ends.
        for (var i = 0; i < 5; i++)
        {
            // Angles run from 180 to 360 degrees, left over the top to right, leaving the side of
            // the socket free. The middle ray, at 270, goes from (0.5, 0.12) up to (0.5, 0.05).
            var a = (180f + (i * 45f)) * MathF.PI / 180f;
            p.Line(0.5f + (MathF.Cos(a) * 0.30f), 0.42f + (MathF.Sin(a) * 0.30f), 0.5f + (MathF.Cos(a) * 0.37f), 0.42f + (MathF.Sin(a) * 0.37f), 0.05f, 0xFFB13D);
        }

        p.Circle(0.5f, 0.42f, 0.22f, 0xFFD23F);
        p.Quad(0.37f, 0.54f, 0.63f, 0.54f, 0.60f, 0.70f, 0.40f, 0.70f, 0xFFD23F);
        p.Circle(0.42f, 0.35f, 0.065f, 0xFFF3B8);
        p.Rect(0.39f, 0.70f, 0.22f, 0.07f, 0.03f, 0x9A9AA8);
        p.Rect(0.41f, 0.77f, 0.18f, 0.07f, 0.03f, 0x7D7D8C);
        p.Rect(0.45f, 0.84f, 0.10f, 0.05f, 0.02f, 0x5E5E6E);
    }

    // The light button while the room is dark: a crescent with two little stars.
    private static void Moon(Pen p)
    {
        p.Circle(0.46f, 0.52f, 0.32f, 0xFFE9A8);
        // The crescent is made by painting over the moon, not by cutting it. This disc reaches x
        // 0.90, past the moon's edge at 0.78, so its colour shows there against a different
        // background. The stars overlap it and have to come later.
        p.Circle(0.62f, 0.42f, 0.28f, 0x2E3A66);
        p.Star(0.74f, 0.70f, 0.08f, 0.035f, 5, -90f, 0xFFE9A8);
        p.Star(0.80f, 0.22f, 0.06f, 0.025f, 5, -90f, 0xFFE9A8);
    }

    // A face laughing with its eyes squeezed shut and its mouth wide open.
    private static void Laugh(Pen p)
    {
        p.Circle(0.5f, 0.52f, 0.40f, 0xE0A000);
        // Sitting 0.02 higher than the darker disc of the same size, the face leaves a thin shaded
        // rim along the bottom.
        p.Circle(0.5f, 0.5f, 0.40f, 0xFFD23F);
        p.Arc(0.35f, 0.42f, 0.08f, 180f, 360f, 0.05f, 0x3B2F2F);
        p.Arc(0.65f, 0.42f, 0.08f, 180f, 360f, 0.05f, 0x3B2F2F);
        p.Sector(0.5f, 0.56f, 0.22f, 0.2f, 0f, 180f, 0x3B2F2F);
        // The tongue ends at y 0.74, within the mouth, which ends at 0.76.
        p.Sector(0.5f, 0.62f, 0.12f, 0.12f, 0f, 180f, 0xFF7A8A);
        p.Ellipse(0.24f, 0.6f, 0.06f, 0.035f, 0xFF9E7A);
        p.Ellipse(0.76f, 0.6f, 0.06f, 0.035f, 0xFF9E7A);
    }

    private static void Coin(Pen p)
    {
        p.Circle(0.5f, 0.53f, 0.42f, 0xA86F00);
        p.Circle(0.5f, 0.5f, 0.42f, Palette.CoinRim);
        // The face is 0.08 smaller in radius than the disc beneath, and that difference is the
        // visible rim.
        p.Circle(0.5f, 0.5f, 0.34f, Palette.Coin);
        p.Ring(0.5f, 0.5f, 0.27f, 0.30f, 0xE8A91F);
        p.Star(0.5f, 0.5f, 0.18f, 0.08f, 5, -90f, 0xE8A91F);
        p.Ellipse(0.37f, 0.32f, 0.08f, 0.05f, 0xFFF1C2);
    }

    private static void Energy(Pen p)
    {
        // The same bolt is drawn twice, first darker and shifted right and down as a shadow. The
        // highlight after them has fixed coordinates, so it has to be moved by hand if the bolt
        // changes.
        Bolt(p, 0.02f, 0.03f, 0xE0A000);
        Bolt(p, 0f, 0f, 0xFFD23F);
        p.Tri(0.56f, 0.12f, 0.40f, 0.40f, 0.47f, 0.40f, 0xFFF1A8);
    }

    private static void Bolt(Pen p, float dx, float dy, uint rgb)
    {
        // Three overlapping pieces of one colour merge into the zigzag. The offset is added to
        // every corner, which keeps them joined when the bolt shifts.
        p.Quad(0.60f + dx, 0.06f + dy, 0.24f + dx, 0.54f + dy, 0.46f + dx, 0.54f + dy, 0.72f + dx, 0.06f + dy, rgb);
        p.Tri(0.30f + dx, 0.54f + dy, 0.50f + dx, 0.40f + dy, 0.50f + dx, 0.54f + dy, rgb);
        p.Quad(0.50f + dx, 0.40f + dy, 0.78f + dx, 0.40f + dy, 0.36f + dx, 0.94f + dy, 0.44f + dx, 0.54f + dy, rgb);
    }

    private static void Food(Pen p)
    {
        // Two circles and a wide ellipse share one red, so their overlaps vanish and a single
        // fruit remains.
        p.Circle(0.38f, 0.56f, 0.27f, 0xE84A4A);
        p.Circle(0.62f, 0.56f, 0.27f, 0xE84A4A);
        p.Ellipse(0.5f, 0.70f, 0.30f, 0.20f, 0xE84A4A);
        p.Ellipse(0.36f, 0.46f, 0.07f, 0.10f, 0xFF8A8A);
        p.Line(0.5f, 0.34f, 0.54f, 0.16f, 0.05f, 0x7A4A2A);
        p.Ellipse(0.66f, 0.20f, 0.12f, 0.06f, 0x7ED957);
    }

    private static void Dance(Pen p)
    {
        p.Ellipse(0.30f, 0.76f, 0.13f, 0.10f, 0xB07CF2);
        p.Ellipse(0.70f, 0.68f, 0.13f, 0.10f, 0xB07CF2);
        p.Line(0.41f, 0.74f, 0.41f, 0.24f, 0.06f, 0xB07CF2);
        p.Line(0.81f, 0.66f, 0.81f, 0.16f, 0.06f, 0xB07CF2);
        // The beam spans x 0.38 to 0.84, the outer edges of the two stems (0.41 - 0.03 and 0.81 +
        // 0.03), and slants because the right note sits 0.08 higher.
        p.Quad(0.38f, 0.20f, 0.84f, 0.10f, 0.84f, 0.22f, 0.38f, 0.32f, 0xB07CF2);
        p.Star(0.16f, 0.26f, 0.09f, 0.035f, 4, 0f, 0xFFD23F);
        p.Star(0.62f, 0.40f, 0.06f, 0.025f, 4, 0f, 0xFF8A5B);
    }

    private static void Wave(Pen p)
    {
        const uint skin = 0xFFCFA0;
        const uint shade = 0xE8A878;
        p.Rect(0.26f, 0.16f, 0.10f, 0.44f, 0.05f, skin);
        p.Rect(0.38f, 0.10f, 0.10f, 0.48f, 0.05f, skin);
        p.Rect(0.50f, 0.12f, 0.10f, 0.46f, 0.05f, skin);
        p.Rect(0.62f, 0.20f, 0.10f, 0.40f, 0.05f, skin);
        p.Line(0.30f, 0.66f, 0.14f, 0.46f, 0.11f, skin);
        // The palm overlaps the lower ends of the fingers in the same colour and hides where they
        // part; the shade lines after it draw those divisions back in.
        p.Rect(0.25f, 0.40f, 0.48f, 0.46f, 0.18f, skin);
        p.Line(0.36f, 0.56f, 0.36f, 0.40f, 0.02f, shade);
        p.Line(0.48f, 0.56f, 0.48f, 0.38f, 0.02f, shade);
        p.Line(0.60f, 0.56f, 0.60f, 0.40f, 0.02f, shade);
        // Negative angles lie above the horizontal, so these motion marks sit to the upper right
        // of the hand.
        p.Arc(0.62f, 0.40f, 0.30f, -70f, -20f, 0.04f, 0x6C9BF2);
        p.Arc(0.62f, 0.40f, 0.40f, -65f, -25f, 0.04f, 0x6C9BF2);
    }

    private static void Selfie(Pen p)
    {
        p.Rect(0.32f, 0.20f, 0.30f, 0.14f, 0.04f, 0x3E4152);
        // The body hides the lower part of the hump, from y 0.28 to 0.34.
        p.Rect(0.10f, 0.28f, 0.80f, 0.54f, 0.12f, 0x4A4E63);
        p.Circle(0.5f, 0.55f, 0.21f, 0xDADDE8);
        p.Circle(0.5f, 0.55f, 0.15f, 0x2D3A6B);
        p.Circle(0.5f, 0.55f, 0.09f, 0x4F6BC4);
        p.Circle(0.45f, 0.50f, 0.04f, Palette.White);
        p.Rect(0.72f, 0.35f, 0.10f, 0.06f, 0.02f, 0xFFD23F);
        p.Circle(0.20f, 0.38f, 0.03f, 0xFF5E5E);
    }

    private static void Book(Pen p)
    {
        p.Quad(0.06f, 0.24f, 0.5f, 0.30f, 0.5f, 0.88f, 0.06f, 0.82f, 0x4F7FD9);
        p.Quad(0.5f, 0.30f, 0.94f, 0.24f, 0.94f, 0.82f, 0.5f, 0.88f, 0x4F7FD9);
        // The pages stop at x 0.49 and 0.51, so a strip of the cover shows between them as the
        // spine.
        p.Quad(0.10f, 0.18f, 0.49f, 0.26f, 0.49f, 0.82f, 0.10f, 0.76f, 0xFFFDF7);
        p.Quad(0.51f, 0.26f, 0.90f, 0.18f, 0.90f, 0.76f, 0.51f, 0.82f, 0xF6F0E6);
        for (var i = 0; i < 4; i++)
        {
            var y = 0.34f + (i * 0.1f);
            // The lines mirror each other around x 0.5 and drop 0.04 towards the spine, following
            // the tilt of the pages. Rows start from y 0.34 and end at 0.64.
            p.Line(0.17f, y - 0.01f, 0.42f, y + 0.03f, 0.025f, 0xC9C4BF);
            p.Line(0.58f, y + 0.03f, 0.83f, y - 0.01f, 0.025f, 0xC9C4BF);
        }
    }
}
