namespace Whisk.Desktop.Rendering;

/// <summary>The snacks of the food menu, in their own colours.</summary>
internal static class FoodSprites
{
    public static void Register(Dictionary<string, Action<SpriteArgs>> d)
    {
        d["food_burger"] = a => Burger(Pen.Square(a));
        d["food_fries"] = a => Fries(Pen.Square(a));
        d["food_icecream"] = a => IceCream(Pen.Square(a));
        d["food_cupcake"] = a => Cupcake(Pen.Square(a));
        d["food_softdrink"] = a => SoftDrink(Pen.Square(a));
        d["food_biscuit"] = a => Biscuit(Pen.Square(a));
        d["food_water"] = a => Water(Pen.Square(a));
    }

    private static void Burger(Pen p)
    {
        p.Rect(0.14f, 0.66f, 0.72f, 0.16f, 0.08f, 0xE8953A);
        p.Rect(0.12f, 0.54f, 0.76f, 0.14f, 0.07f, 0x7A4A2A);
        p.Tri(0.20f, 0.54f, 0.46f, 0.54f, 0.30f, 0.64f, 0xFFD23F);
        p.Tri(0.52f, 0.54f, 0.80f, 0.54f, 0.68f, 0.65f, 0xFFD23F);
        for (var i = 0; i < 5; i++)
        {
            p.Circle(0.18f + (i * 0.16f), 0.52f, 0.06f, 0x7ED957);
        }

        p.Sector(0.5f, 0.50f, 0.38f, 0.32f, 180f, 360f, 0xF2A33A);
        p.Rect(0.12f, 0.46f, 0.76f, 0.05f, 0.02f, 0xF2A33A);
        p.Ellipse(0.36f, 0.30f, 0.035f, 0.02f, 0xFFF3D6);
        p.Ellipse(0.52f, 0.24f, 0.035f, 0.02f, 0xFFF3D6);
        p.Ellipse(0.64f, 0.34f, 0.035f, 0.02f, 0xFFF3D6);
        p.Ellipse(0.46f, 0.38f, 0.035f, 0.02f, 0xFFF3D6);
        p.Ellipse(0.30f, 0.40f, 0.035f, 0.02f, 0xFFF3D6);
    }

    private static void Fries(Pen p)
    {
        float[] xs = [0.30f, 0.38f, 0.46f, 0.54f, 0.62f, 0.70f, 0.42f, 0.58f];
        float[] tops = [0.22f, 0.14f, 0.20f, 0.10f, 0.18f, 0.26f, 0.30f, 0.28f];
        for (var i = 0; i < xs.Length; i++)
        {
            p.Rect(xs[i] - 0.04f, tops[i], 0.08f, 0.40f, 0.02f, i % 2 == 0 ? 0xFFD23FU : 0xF5C02EU);
        }

        p.Quad(0.20f, 0.44f, 0.80f, 0.44f, 0.70f, 0.90f, 0.30f, 0.90f, 0xFF5E5E);
        p.Quad(0.20f, 0.44f, 0.80f, 0.44f, 0.78f, 0.52f, 0.22f, 0.52f, 0xE84A4A);
        p.Star(0.5f, 0.68f, 0.09f, 0.04f, 5, -90f, 0xFFD23F);
    }

    private static void IceCream(Pen p)
    {
        p.Tri(0.30f, 0.50f, 0.70f, 0.50f, 0.5f, 0.94f, 0xE8A85A);
        p.Line(0.36f, 0.58f, 0.56f, 0.80f, 0.02f, 0xC98A44);
        p.Line(0.48f, 0.54f, 0.62f, 0.66f, 0.02f, 0xC98A44);
        p.Line(0.64f, 0.58f, 0.44f, 0.80f, 0.02f, 0xC98A44);
        p.Line(0.52f, 0.54f, 0.38f, 0.66f, 0.02f, 0xC98A44);
        p.Circle(0.5f, 0.46f, 0.22f, 0xFF9EC4);
        p.Circle(0.5f, 0.28f, 0.17f, 0xA8E6CF);
        p.Circle(0.44f, 0.22f, 0.05f, 0xD4F5E6);
        p.Circle(0.42f, 0.40f, 0.05f, 0xFFC8DD);
        p.Circle(0.5f, 0.10f, 0.05f, 0xE84A4A);
        p.Curve(0.5f, 0.08f, 0.54f, 0.02f, 0.60f, 0.03f, 0.015f, 0x7A4A2A);
    }

    private static void Cupcake(Pen p)
    {
        p.Quad(0.22f, 0.54f, 0.78f, 0.54f, 0.68f, 0.90f, 0.32f, 0.90f, 0x6C9BF2);
        for (var i = 0; i < 4; i++)
        {
            var x = 0.32f + (i * 0.12f);
            p.Line(x, 0.58f, x + ((0.5f - x) * 0.12f), 0.86f, 0.025f, 0x9DBDF7);
        }

        p.Circle(0.32f, 0.52f, 0.15f, 0xFFB3D1);
        p.Circle(0.68f, 0.52f, 0.15f, 0xFFB3D1);
        p.Circle(0.5f, 0.50f, 0.18f, 0xFFB3D1);
        p.Circle(0.5f, 0.36f, 0.16f, 0xFFC8DD);
        p.Rotated(0.36f, 0.48f, 0.06f, 0.02f, 30f, 0xFFD23F);
        p.Rotated(0.56f, 0.42f, 0.06f, 0.02f, -40f, 0x7ED957);
        p.Rotated(0.64f, 0.54f, 0.06f, 0.02f, 70f, 0x6C9BF2);
        p.Rotated(0.46f, 0.56f, 0.06f, 0.02f, -10f, 0xFF8A5B);
        p.Circle(0.5f, 0.18f, 0.07f, 0xE84A4A);
        p.Circle(0.48f, 0.16f, 0.02f, 0xFF9E9E);
    }

    private static void SoftDrink(Pen p)
    {
        p.Line(0.52f, 0.30f, 0.64f, 0.06f, 0.05f, 0xFFD23F);
        p.Quad(0.28f, 0.30f, 0.72f, 0.30f, 0.66f, 0.92f, 0.34f, 0.92f, 0xFF5E5E);
        p.Quad(0.295f, 0.46f, 0.705f, 0.46f, 0.69f, 0.62f, 0.31f, 0.62f, 0xFFFFFF);
        p.Circle(0.5f, 0.54f, 0.05f, 0xFF5E5E);
        p.Rect(0.24f, 0.24f, 0.52f, 0.08f, 0.03f, 0xF2F2F2);
        p.Line(0.36f, 0.68f, 0.38f, 0.86f, 0.025f, 0xFF9A9A);
    }

    private static void Biscuit(Pen p)
    {
        p.Circle(0.5f, 0.52f, 0.40f, 0xB97A3A);
        p.Circle(0.5f, 0.5f, 0.40f, 0xD9A066);
        p.Circle(0.5f, 0.5f, 0.33f, 0xE3B077);
        (float X, float Y, float R)[] chips = [(0.36f, 0.34f, 0.05f), (0.62f, 0.36f, 0.045f), (0.5f, 0.52f, 0.05f), (0.32f, 0.60f, 0.04f), (0.66f, 0.62f, 0.05f), (0.48f, 0.74f, 0.04f)];
        foreach (var (x, y, r) in chips)
        {
            p.Circle(x, y, r, 0x5A3A22);
        }
    }

    private static void Water(Pen p)
    {
        p.Rect(0.40f, 0.08f, 0.20f, 0.10f, 0.03f, 0x3A7BD5);
        p.Rect(0.42f, 0.17f, 0.16f, 0.08f, 0.02f, 0xBFE6FF);
        p.Rect(0.30f, 0.22f, 0.40f, 0.70f, 0.12f, 0x8FD3FF);
        p.Rect(0.30f, 0.46f, 0.40f, 0.20f, 0.0f, 0xFFFFFF);
        p.Circle(0.5f, 0.58f, 0.05f, 0x3A7BD5);
        p.Tri(0.46f, 0.57f, 0.54f, 0.57f, 0.5f, 0.49f, 0x3A7BD5);
        p.Rect(0.35f, 0.28f, 0.05f, 0.14f, 0.025f, 0xE0F4FF);
        p.Rect(0.35f, 0.70f, 0.05f, 0.14f, 0.025f, 0xE0F4FF);
    }
}
