using System.Numerics;
using Raylib_cs;
using Whisk.Game.Proximity;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The garden's figures, made of the same soft shapes as the room: the player dressed as their avatar, and the
/// companions (a bunny, a cat, a bear) in their own colours. A figure faces the way it walks, a companion turns
/// to the player, and whoever is talking bobs while her bubble is up.
/// </summary>
internal static class FigureRenderer
{
    private static readonly Color Ink = Palette.Hex(0x3B2F2F);
    private static readonly Color Blush = Palette.Hex(0xFF9EAE);
    private static readonly Color Nose = Palette.Hex(0xFF7B8E);

    public static void Draw(SceneKit kit, IReadOnlyList<GardenFigure> figures, double time)
    {
        var player = figures.FirstOrDefault(f => f.kind == FigureKind.Player);
        for (var i = 0; i < figures.Count; i++)
        {
            var figure = figures[i];
            var at = figure.SceneObject.WorldPosition;
            var walking = figure.GetComponent<CharacterMovement>() is { IsWalking: true };
            var phase = (float)(time * (walking ? 9.0 : 2.2)) + (i * 1.3f);
            var bob = walking ? MathF.Abs(MathF.Sin(phase)) * 0.05f : (MathF.Sin(phase) * 0.012f) + (figure.IsSpeaking ? MathF.Abs(MathF.Sin(phase * 3.1f)) * 0.03f : 0f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(figure, player, at));
            var pose = new Pose(kit, at, turn, bob);
            var talking = figure.IsSpeaking ? 0.5f + (0.5f * MathF.Sin(phase * 5.3f)) : 0f;
            switch (figure.kind)
            {
                case FigureKind.Player:
                    Person(pose, figure.avatar, walking ? MathF.Sin(phase) : 0f, talking);
                    break;
                case FigureKind.Bunny:
                    Animal(pose, figure, earsLong: true, earsRound: false, talking);
                    break;
                case FigureKind.Bear:
                    Animal(pose, figure, earsLong: false, earsRound: true, talking);
                    break;
                default:
                    Animal(pose, figure, earsLong: false, earsRound: false, talking);
                    Tail(pose, figure, time);
                    break;
            }
        }
    }

    /// <summary>The soft shadow under each figure; call in the see-through pass.</summary>
    public static void Shadows(IReadOnlyList<GardenFigure> figures)
    {
        foreach (var figure in figures)
        {
            var at = figure.SceneObject.WorldPosition;
            Immediate3D.DiscY(new Vector3(at.X, 0.02f, at.Z), 0.42f, 0.3f, Palette.Hex(0x2E5A22, 90), Palette.Hex(0x2E5A22, 0), 28);
        }
    }

    // Companions look at the player; the player looks the way they last walked, at first towards the camera.
    private static float Yaw(GardenFigure figure, GardenFigure? player, Vector3 at)
    {
        if (figure.kind == FigureKind.Player)
        {
            var heading = figure.GetComponent<CharacterMovement>()?.Heading ?? Vector3.Zero;
            return heading == Vector3.Zero ? 0f : MathF.Atan2(heading.X, heading.Z);
        }

        if (player is null)
        {
            return 0f;
        }

        var to = player.SceneObject.WorldPosition - at;
        return MathF.Atan2(to.X, to.Z);
    }

    private static void Person(Pose p, int avatar, float swing, float talking)
    {
        var (skinRgb, hairRgb, shirtRgb, beanie) = AvatarSprites.Colours(avatar);
        var skin = Palette.Hex(skinRgb);
        var hair = Palette.Hex(hairRgb);
        var shirt = Palette.Hex(shirtRgb);
        var trousers = Palette.Hex(0x4F6A9A);

        // Legs swing in turn while walking; shoes on the ground.
        foreach (var side in new[] { -1f, 1f })
        {
            var forward = side * swing * 0.09f;
            p.Cylinder(new Vector3(side * 0.1f, 0.05f, forward), 0.07f, 0.3f, trousers);
            p.Sphere(new Vector3(side * 0.1f, 0.05f, forward + 0.03f), new Vector3(0.085f, 0.05f, 0.11f), Ink);
        }

        p.Cylinder(new Vector3(0f, 0.3f, 0f), 0.2f, 0.32f, shirt);
        p.Sphere(new Vector3(0f, 0.62f, 0f), new Vector3(0.2f, 0.08f, 0.18f), shirt);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Sphere(new Vector3(side * 0.25f, 0.48f, -side * swing * 0.06f), new Vector3(0.07f, 0.16f, 0.07f), shirt);
            p.Sphere(new Vector3(side * 0.26f, 0.32f, -side * swing * 0.08f), 0.06f, skin);
        }

        var head = new Vector3(0f, 0.86f, 0f);
        p.Sphere(head, new Vector3(0.23f, 0.22f, 0.21f), skin);
        p.Sphere(head + new Vector3(0f, 0.08f, -0.06f), new Vector3(0.25f, 0.2f, 0.22f), hair);
        if (beanie)
        {
            p.Sphere(head + new Vector3(0f, 0.1f, -0.01f), new Vector3(0.25f, 0.17f, 0.23f), Palette.Hex(0x4F7FD9));
            p.Sphere(head + new Vector3(0f, 0.29f, 0f), 0.05f, Palette.White);
        }

        Face(p, head, 0.21f, skin, muzzle: null, talking);
    }

    private static void Animal(Pose p, GardenFigure figure, bool earsLong, bool earsRound, float talking)
    {
        var fur = Palette.From(figure.bodyColour);
        var belly = Palette.From(figure.accentColour);
        var shade = Palette.Darken(fur, 0.12f);

        foreach (var side in new[] { -1f, 1f })
        {
            p.Sphere(new Vector3(side * 0.14f, 0.06f, 0.06f), new Vector3(0.1f, 0.07f, 0.13f), shade);
        }

        p.Sphere(new Vector3(0f, 0.34f, 0f), new Vector3(0.3f, 0.3f, 0.27f), fur);
        p.Sphere(new Vector3(0f, 0.32f, 0.12f), new Vector3(0.2f, 0.22f, 0.17f), belly);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Sphere(new Vector3(side * 0.26f, 0.38f, 0.08f), new Vector3(0.08f, 0.13f, 0.08f), fur);
        }

        var head = new Vector3(0f, 0.84f, 0f);
        if (earsLong)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.22f);
                p.Sphere(head + new Vector3(side * 0.12f, 0.33f, -0.02f), new Vector3(0.075f, 0.24f, 0.05f), fur, rotation: tilt);
                p.Sphere(head + new Vector3(side * 0.12f, 0.33f, 0.018f), new Vector3(0.045f, 0.18f, 0.03f), belly, rotation: tilt);
            }
        }
        else if (earsRound)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                p.Sphere(head + new Vector3(side * 0.2f, 0.2f, -0.02f), new Vector3(0.1f, 0.1f, 0.06f), fur);
                p.Sphere(head + new Vector3(side * 0.2f, 0.2f, 0.02f), new Vector3(0.06f, 0.06f, 0.03f), belly);
            }
        }
        else
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.35f);
                p.Cone(head + new Vector3(side * 0.15f, 0.14f, 0f), 0.1f, 0.2f, fur, tilt);
            }
        }

        p.Sphere(head, new Vector3(0.27f, 0.25f, 0.24f), fur);
        Face(p, head, 0.24f, fur, muzzle: belly, talking);
    }

    private static void Tail(Pose p, GardenFigure figure, double time)
    {
        var fur = Palette.From(figure.bodyColour);
        var sway = MathF.Sin((float)time * 1.8f) * 0.06f;
        for (var i = 0; i < 6; i++)
        {
            var t = i / 5f;
            p.Sphere(new Vector3(0.12f + (t * 0.18f) + sway * t, 0.18f + (t * t * 0.45f), -0.22f - (t * 0.1f)), 0.055f, i == 5 ? Palette.From(figure.accentColour) : fur);
        }
    }

    /// <param name="talking">How open the mouth is, 0 (a closed smile) to 1.</param>
    private static void Face(Pose p, Vector3 head, float depth, Color skin, Color? muzzle, float talking)
    {
        var front = depth * 0.93f;
        // On a muzzle the mouth sits under the nose, at the front of the muzzle.
        var mouth = muzzle is null ? new Vector3(0f, -0.1f, front - 0.012f) : new Vector3(0f, -0.12f, front + 0.012f);
        p.Sphere(head + mouth, new Vector3(0.04f, 0.012f + (0.028f * talking), 0.02f), Palette.Hex(0x9A4A4A));
        if (muzzle is { } m)
        {
            p.Sphere(head + new Vector3(0f, -0.07f, front - 0.03f), new Vector3(0.11f, 0.075f, 0.06f), m);
            p.Sphere(head + new Vector3(0f, -0.03f, front + 0.02f), new Vector3(0.035f, 0.025f, 0.02f), Nose);
        }
        else
        {
            p.Sphere(head + new Vector3(0f, -0.05f, front + 0.01f), new Vector3(0.02f, 0.018f, 0.015f), Palette.Darken(skin, 0.12f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            p.Sphere(head + new Vector3(side * 0.085f, 0.03f, front - 0.01f), new Vector3(0.034f, 0.045f, 0.022f), Ink);
            p.Sphere(head + new Vector3((side * 0.085f) + 0.012f, 0.048f, front + 0.008f), 0.011f, Palette.White);
            p.Sphere(head + new Vector3(side * 0.15f, -0.05f, front - 0.05f), new Vector3(0.045f, 0.025f, 0.015f), Blush);
        }
    }

    /// <summary>Places parts in a figure's own space: standing at its feet, turned to face its way, bobbing.</summary>
    private readonly record struct Pose(SceneKit Kit, Vector3 Feet, Quaternion Turn, float Bob)
    {
        public void Sphere(Vector3 local, Vector3 radii, Color color, Quaternion? rotation = null) =>
            Kit.Sphere(World(local), radii, color, Turn * (rotation ?? Quaternion.Identity));

        public void Sphere(Vector3 local, float radius, Color color) => Kit.Sphere(World(local), radius, color);

        public void Cylinder(Vector3 localBase, float radius, float height, Color color) =>
            Kit.Cylinder(World(localBase), radius, radius, height, color, Turn);

        public void Cone(Vector3 localBase, float radius, float height, Color color, Quaternion rotation) =>
            Kit.Cone(World(localBase), radius, height, color, Turn * rotation);

        private Vector3 World(Vector3 local) => Feet + Vector3.Transform(local, Turn) + new Vector3(0f, Bob, 0f);
    }
}
