/*
 * Turns drawing commands given in unit coordinates into calls on Shapes. The drawing methods share
 * three steps: P places a point in the box, L scales a length, and C multiplies a colour by the
 * tint, after which Shapes does the painting. Star and Rotated first work out their own corners
 * from those results. The box and the tint are fixed at construction, so calls leave no state
 * behind and their order matters just for what paints over what.
 */
using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Draws in a unit square (0..1 on both axes, y down) mapped onto a sprite's square, with every colour
/// multiplied by the sprite's tint. Icons are written once in unit coordinates and scale to any size.
/// </summary>
internal readonly struct Pen
{
    private readonly Rectangle _box;
    private readonly Color _tint;

    public Pen(Rectangle box, Color tint)
    {
        _box = box;
        _tint = tint;
    }

    /// <summary>A pen over the largest square centred in <paramref name="args"/>' rectangle.</summary>
    public static Pen Square(in SpriteArgs args) => new(Shapes.Square(args.Rect), args.Tint);

    /// <summary>The tint itself, for one-colour glyphs.</summary>
    public Color Ink => _tint;

    /// <summary>
    /// Offsets by the box corner and scales each axis by its own side: with a box at (10, 20) of
    /// 100 by 100, P(0.5, 0.25) is (60, 45). Values outside 0..1 are not clamped and land outside
    /// the box.
    /// </summary>
    public Vector2 P(float x, float y) => new(_box.X + (x * _box.Width), _box.Y + (y * _box.Height));

    /// <summary>
    /// Lengths scale by the width alone, even heights and vertical radii, so they agree with P on
    /// both axes just when the box is square, as Square makes it. The constructor accepts a box of
    /// another ratio, which would shift positions without stretching the shapes to match.
    /// </summary>
    public float L(float v) => v * _box.Width;

    /// <summary>
    /// Expects an untinted colour, since the tint is multiplied in here. At a tint channel of 128 a
    /// colour channel of 128 becomes 64, and a second pass would take it to 32.
    /// </summary>
    public Color C(Color c) => Palette.Tint(c, _tint);

    /// <summary>
    /// The alpha is multiplied as well, so a half-transparent tint halves the opacity of a part
    /// that is already see-through.
    /// </summary>
    public Color C(uint rgb, byte alpha = 255) => Palette.Tint(Palette.Hex(rgb, alpha), _tint);

    public void Circle(float x, float y, float r, Color c) => Shapes.Circle(P(x, y), L(r), C(c));

    /// <summary>
    /// Passes the plain colour on because the other overload applies the tint; using C here would
    /// apply it twice.
    /// </summary>
    public void Circle(float x, float y, float r, uint rgb) => Circle(x, y, r, Palette.Hex(rgb));

    public void Ellipse(float x, float y, float rx, float ry, uint rgb, byte alpha = 255) =>
        Shapes.Ellipse(P(x, y), L(rx), L(ry), C(rgb, alpha));

    public void Ellipse(float x, float y, float rx, float ry, Color c) => Shapes.Ellipse(P(x, y), L(rx), L(ry), C(c));

    /// <summary>
    /// Angles are in degrees and go through unscaled; the centre and the two radii are what follow
    /// the box.
    /// </summary>
    public void Sector(float x, float y, float rx, float ry, float startDeg, float endDeg, uint rgb) =>
        Shapes.EllipseSector(P(x, y), L(rx), L(ry), startDeg, endDeg, C(Palette.Hex(rgb)));

    /// <summary>
    /// (x, y) is the corner the rectangle grows from, not its centre as in Rotated. The corner
    /// radius is a fraction of the box width too.
    /// </summary>
    public void Rect(float x, float y, float w, float h, float radius, uint rgb, byte alpha = 255) =>
        Shapes.RoundedRect(new Rectangle(P(x, y), L(w), L(h)), L(radius), C(rgb, alpha));

    public void Rect(float x, float y, float w, float h, float radius, Color c) =>
        Shapes.RoundedRect(new Rectangle(P(x, y), L(w), L(h)), L(radius), C(c));

    /// <summary>
    /// The thickness scales with the icon: 0.05 is 10 units on a box 200 wide.
    /// </summary>
    public void Outline(float x, float y, float w, float h, float radius, float thickness, Color c) =>
        Shapes.RoundedRectOutline(new Rectangle(P(x, y), L(w), L(h)), L(radius), L(thickness), C(c));

    public void Line(float x1, float y1, float x2, float y2, float thickness, uint rgb, byte alpha = 255) =>
        Shapes.Line(P(x1, y1), P(x2, y2), L(thickness), C(rgb, alpha));

    public void Line(float x1, float y1, float x2, float y2, float thickness, Color c) =>
        Shapes.Line(P(x1, y1), P(x2, y2), L(thickness), C(c));

    public void Curve(float x1, float y1, float cx, float cy, float x2, float y2, float thickness, uint rgb) =>
        Shapes.Curve(P(x1, y1), P(cx, cy), P(x2, y2), L(thickness), C(Palette.Hex(rgb)));

    public void Curve(float x1, float y1, float cx, float cy, float x2, float y2, float thickness, Color c) =>
        Shapes.Curve(P(x1, y1), P(cx, cy), P(x2, y2), L(thickness), C(c));

    public void Arc(float x, float y, float r, float startDeg, float endDeg, float thickness, uint rgb, byte alpha = 255) =>
        Shapes.Arc(P(x, y), L(r), startDeg, endDeg, L(thickness), C(rgb, alpha));

    public void Arc(float x, float y, float r, float startDeg, float endDeg, float thickness, Color c) =>
        Shapes.Arc(P(x, y), L(r), startDeg, endDeg, L(thickness), C(c));

    /// <summary>
    /// Takes the inner radius first, whereas Star takes the outer one first.
    /// </summary>
    public void Ring(float x, float y, float inner, float outer, uint rgb) =>
        Shapes.Ring(P(x, y), L(inner), L(outer), C(Palette.Hex(rgb)));

    public void Ring(float x, float y, float inner, float outer, Color c) => Shapes.Ring(P(x, y), L(inner), L(outer), C(c));

    /// <summary>
    /// The corners reach Shapes.Triangle in the order given, with no reordering here.
    /// </summary>
    public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, uint rgb) =>
        Shapes.Triangle(P(x1, y1), P(x2, y2), P(x3, y3), C(Palette.Hex(rgb)));

    public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, Color c) =>
        Shapes.Triangle(P(x1, y1), P(x2, y2), P(x3, y3), C(c));

    /// <summary>A convex quad, corners in order around its edge.</summary>
    public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, uint rgb, byte alpha = 255) =>
        Shapes.Quad(P(x1, y1), P(x2, y2), P(x3, y3), P(x4, y4), C(rgb, alpha));

    public void Quad(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, Color c) =>
        Shapes.Quad(P(x1, y1), P(x2, y2), P(x3, y3), P(x4, y4), C(c));

    /// <summary>A star of <paramref name="points"/> tips around (x, y).</summary>
    public void Star(float x, float y, float outer, float inner, int points, float rotationDeg, uint rgb)
    {
        var color = C(Palette.Hex(rgb));
        var center = P(x, y);
        // Tips and notches alternate, so a full turn has twice as many steps as tips: 5 points
        // give 36 degrees and 10 triangles. With zero points the loop does not run and nothing is
        // drawn.
        var step = 180f / points;
        for (var i = 0; i < points * 2; i++)
        {
            var a0 = rotationDeg + (i * step);
            var a1 = a0 + step;
            // Even steps run from a tip to a notch and odd ones back, so neighbouring triangles
            // share an edge and the first tip lies at rotationDeg.
            var r0 = L(i % 2 == 0 ? outer : inner);
            var r1 = L(i % 2 == 0 ? inner : outer);
            Shapes.Triangle(center, Shapes.OnEllipse(center, r0, r0, a0), Shapes.OnEllipse(center, r1, r1, a1), color);
        }
    }

    /// <summary>A rectangle of width <paramref name="w"/> and height <paramref name="h"/> centred on (x, y), turned by <paramref name="deg"/>.</summary>
    public void Rotated(float x, float y, float w, float h, float deg, uint rgb, byte alpha = 255) =>
        Rotated(x, y, w, h, deg, Palette.Hex(rgb, alpha));

    public void Rotated(float x, float y, float w, float h, float deg, Color c)
    {
        var center = P(x, y);
        var a = deg * MathF.PI / 180f;
        // Half the width along the turned x axis; uy is the same direction a quarter turn further
        // on. As y points down, positive degrees turn clockwise on screen.
        var ux = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (L(w) * 0.5f);
        var uy = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (L(h) * 0.5f);
        // The corners go around the edge, as a quad needs; swapping two neighbours would make it
        // cross itself.
        Shapes.Quad(center - ux - uy, center + ux - uy, center + ux + uy, center - ux + uy, C(c));
    }
}
