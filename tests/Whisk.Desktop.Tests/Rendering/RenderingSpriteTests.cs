using Raylib_cs;
using Whisk.Desktop.Rendering;

namespace Whisk.Desktop.Tests.Rendering;

[Collection(RenderingWindowCollection.Name)]
public sealed class RenderingSpriteTests(RenderingWindowFixture window)
{
    private const int Size = 200;
    private const int Margin = 50;

    public static TheoryData<string> Required => new(
        "panel", "pill", "circle", "energy_bar",
        "icon_mic", "icon_keyboard", "icon_home", "icon_send", "icon_light", "icon_coin", "icon_energy", "icon_food",
        "icon_gift", "icon_dance", "icon_wave", "icon_selfie", "icon_book", "icon_close", "icon_settings",
        "avatar_0", "avatar_1", "avatar_2", "avatar_3", "avatar_4", "avatar_5",
        "food_burger", "food_fries", "food_icecream", "food_cupcake", "food_softdrink", "food_biscuit", "food_water",
        "gift_flower", "gift_teddy", "gift_doll", "gift_pompoms", "giftbox",
        "mira_portrait", "mira_sleeping", "countdown_ring", "icon_check", "heart", "ball_0", "ball_1", "ball_2", "ad_floor");

    [Fact]
    public void EveryRequiredSpriteHasItsOwnDrawing()
    {
        foreach (var name in Required)
        {
            Assert.True(SpriteLibrary.IsKnown(name), $"no drawing for '{name}'");
        }
    }

    [DisplayFact]
    public void SpritesStayInsideTheirRectangleAndDrawSomething() => window.Run(() =>
    {
        var target = Raylib.LoadRenderTexture(Size + (2 * Margin), Size + (2 * Margin));
        try
        {
            var failures = new List<string>();
            foreach (var name in SpriteLibrary.Names)
            {
                var image = Render(target, name, new Raylib_cs.Color(255, 255, 255, 255));
                var (inside, outside) = Coverage(image);
                Raylib.UnloadImage(image);
                if (outside > 0)
                {
                    failures.Add($"{name}: {outside} pixels outside its rectangle");
                }

                if (inside < Size * Size / 50)
                {
                    failures.Add($"{name}: hardly anything drawn ({inside} pixels)");
                }
            }

            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    });

    [DisplayTheory]
    [InlineData("no_such_sprite", true)]
    [InlineData("", false)]
    public void UnknownNamesArePlainBoxesInTheirColour(string name, bool rounded) => window.Run(() =>
    {
        var target = Raylib.LoadRenderTexture(Size + (2 * Margin), Size + (2 * Margin));
        try
        {
            var tint = new Raylib_cs.Color(108, 155, 242, 255);
            // No corner radius on the element: an empty name is a sharp box, an unknown one still gets rounded.
            var image = Render(target, name, tint, cornerRadius: 0f);
            var centre = Pixels.At(image, Margin + (Size / 2), Margin + (Size / 2));
            var corner = Pixels.At(image, Margin + 1, Margin + 1);
            var (inside, outside) = Coverage(image);
            Raylib.UnloadImage(image);

            Assert.True(Pixels.Distance(centre, tint) <= 1, $"centre was {Pixels.Describe(centre)}");
            Assert.Equal(0, outside);
            Assert.True(inside > Size * Size * 0.9f, "the box fills its rectangle");
            Assert.Equal(rounded, corner.A == 0);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    });

    [DisplayTheory]
    [InlineData("icon_coin")]
    [InlineData("avatar_3")]
    [InlineData("icon_mic")]
    public void TintAndAlphaApplyToTheWholeDrawing(string name) => window.Run(() =>
    {
        var target = Raylib.LoadRenderTexture(Size + (2 * Margin), Size + (2 * Margin));
        try
        {
            var invisible = Render(target, name, new Raylib_cs.Color(255, 255, 255, 0));
            var (hidden, _) = Coverage(invisible);
            Raylib.UnloadImage(invisible);

            // A pure red tint leaves no green or blue anywhere in the drawing.
            var red = Render(target, name, new Raylib_cs.Color(255, 0, 0, 255));
            var leaked = 0;
            for (var y = 0; y < red.Height; y += 2)
            {
                for (var x = 0; x < red.Width; x += 2)
                {
                    var c = Pixels.At(red, x, y);
                    if (c.A > 0 && (c.G > 2 || c.B > 2))
                    {
                        leaked++;
                    }
                }
            }

            Raylib.UnloadImage(red);
            Assert.Equal(0, hidden);
            Assert.Equal(0, leaked);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    });

    private static Image Render(RenderTexture2D target, string name, Raylib_cs.Color tint, float cornerRadius = 24f)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        SpriteLibrary.Draw(name, new SpriteArgs(new Rectangle(Margin, Margin, Size, Size), tint, cornerRadius, 0.6f));
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private static (int Inside, int Outside) Coverage(Image image)
    {
        int inside = 0, outside = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (Pixels.At(image, x, y).A == 0)
                {
                    continue;
                }

                var within = x >= Margin && x < Margin + Size && y >= Margin && y < Margin + Size;
                if (within)
                {
                    inside++;
                }
                else
                {
                    outside++;
                }
            }
        }

        return (inside, outside);
    }
}
