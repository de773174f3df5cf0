using System.Numerics;
using Raylib_cs;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The stand-in companion: a round, cat-like toy about 1.1 units tall with its feet at the object's origin,
/// facing +z (towards the camera). It breathes and blinks on the engine's unscaled clock, so it is never
/// frozen, even while the game is paused.
/// </summary>
internal static class CompanionPlaceholder
{
    private static readonly Color Fur = Palette.Hex(0xF7B267);
    private static readonly Color Cream = Palette.Hex(0xFFE4C0);
    private static readonly Color Stripe = Palette.Hex(0xE89A4E);
    private static readonly Color EarPink = Palette.Hex(0xFFB3C1);
    private static readonly Color Eye = Palette.Hex(0x3B2F2F);
    private static readonly Color Blush = Palette.Hex(0xFF9EAE);

    /// <summary>The soft shadow under the feet; drawn with the other see-through things after the solids.</summary>
    public static void Shadow(SceneObject placeholder)
    {
        var m = placeholder.LocalToWorld;
        var feet = m.Translation;
        var scale = MathF.Max(0.01f, new Vector3(m.M11, m.M12, m.M13).Length());
        // Lifted a little so it also shows on top of the bedroom rug.
        Immediate3D.DiscY(new Vector3(feet.X, feet.Y + 0.03f, feet.Z + 0.02f), 0.5f * scale, 0.36f * scale, Palette.Hex(0x5A3A22, 110), Palette.Hex(0x5A3A22, 0), 40);
    }

    /// <summary>Below this lip-sync value the mouth is drawn closed, so quiet breaths between words do not flicker.</summary>
    private const float MouthClosedBelow = 0.05f;

    /// <summary>How far the mouth is open, from the lip-sync of the companion this placeholder stands in for.</summary>
    private static float MouthOpening(SceneObject placeholder)
    {
        for (var o = placeholder; o is not null; o = o.Parent)
        {
            if (o.GetComponent<LipSync>() is { } lipSync)
            {
                return Math.Clamp(lipSync.MouthOpen, 0f, 1f);
            }
        }

        return 0f;
    }

    public static void Draw(SceneKit kit, SceneObject placeholder, double time)
    {
        Rlgl.PushMatrix();
        var m = placeholder.LocalToWorld;
        if (Matrix4x4.Decompose(m, out var scale, out var rotation, out var translation))
        {
            Rlgl.Translatef(translation.X, translation.Y, translation.Z);
            var (axis, degrees) = SceneKit.ToAxisAngle(rotation);
            if (degrees != 0f)
            {
                Rlgl.Rotatef(degrees, axis.X, axis.Y, axis.Z);
            }

            Rlgl.Scalef(scale.X, scale.Y, scale.Z);
        }
        else
        {
            Rlgl.Translatef(m.Translation.X, m.Translation.Y, m.Translation.Z);
        }

        var t = (float)(time % 3600.0);
        var breath = MathF.Sin(t * MathF.Tau / 3.2f);
        Body(kit, breath);
        Tail(kit, t);
        Head(kit, breath, t, MouthOpening(placeholder));
        Rlgl.PopMatrix();
    }

    private static void Body(SceneKit kit, float breath)
    {
        var swell = 1f + (0.018f * breath);
        kit.Sphere(new Vector3(0.15f, 0.06f, 0.16f), new Vector3(0.12f, 0.07f, 0.14f), Cream);
        kit.Sphere(new Vector3(-0.15f, 0.06f, 0.16f), new Vector3(0.12f, 0.07f, 0.14f), Cream);
        kit.Sphere(new Vector3(0f, 0.36f, 0f), new Vector3(0.34f * swell, 0.34f, 0.30f * swell), Fur);
        kit.Sphere(new Vector3(0f, 0.33f, 0.13f), new Vector3(0.23f * swell, 0.24f, 0.18f), Cream);
        kit.Sphere(new Vector3(0.25f, 0.32f, 0.16f), new Vector3(0.09f, 0.14f, 0.09f), Fur, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));
        kit.Sphere(new Vector3(-0.25f, 0.32f, 0.16f), new Vector3(0.09f, 0.14f, 0.09f), Fur, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
        kit.Sphere(new Vector3(0.28f, 0.2f, 0.2f), new Vector3(0.07f, 0.055f, 0.07f), Cream);
        kit.Sphere(new Vector3(-0.28f, 0.2f, 0.2f), new Vector3(0.07f, 0.055f, 0.07f), Cream);
    }

    private static void Tail(SceneKit kit, float t)
    {
        // A curl of shrinking beads behind the body that sways slowly from side to side.
        const int beads = 18;
        var sway = MathF.Sin(t * MathF.Tau / 2.6f) * 0.12f;
        for (var i = 0; i < beads; i++)
        {
            var u = i / (float)(beads - 1);
            var angle = u * 2.2f;
            var p = new Vector3(0.22f + (MathF.Sin(angle) * 0.22f) + (sway * u), 0.12f + ((1f - MathF.Cos(angle)) * 0.26f), -0.24f - (u * 0.05f));
            var r = 0.07f - (u * 0.022f);
            kit.Sphere(p, r, i >= beads - 4 ? Stripe : Fur);
        }
    }

    private static void Head(SceneKit kit, float breath, float t, float mouthOpen)
    {
        var bob = 0.008f * breath;
        var y = 0.83f + bob;
        kit.Sphere(new Vector3(0f, y, 0f), new Vector3(0.35f, 0.30f, 0.29f), Fur);
        kit.Sphere(new Vector3(0f, y + 0.22f, 0.17f), new Vector3(0.05f, 0.06f, 0.05f), Stripe);

        for (var side = -1; side <= 1; side += 2)
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.38f);
            var basePoint = new Vector3(side * 0.2f, y + 0.17f, -0.02f);
            kit.Cone(basePoint, 0.12f, 0.24f, Fur, tilt);
            kit.Cone(basePoint + new Vector3(side * 0.004f, 0.02f, 0.06f), 0.07f, 0.16f, EarPink, tilt);
        }

        kit.Sphere(new Vector3(0f, y - 0.07f, 0.2f), new Vector3(0.14f, 0.09f, 0.1f), Cream);

        // Blinks come every few seconds, a quick squeeze of the eyes; twice in a row now and then.
        var phase = t % 4.1f;
        var blink = (phase > 3.5f && phase < 3.63f) || (phase > 3.8f && phase < 3.92f && ((int)(t / 4.1f) % 3 == 2));
        var eyeHeight = blink ? 0.01f : 0.075f;
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = new Vector3(side * 0.13f, y + 0.03f, 0.25f);
            kit.Sphere(eye, new Vector3(0.056f, eyeHeight, 0.04f), Eye);
            if (!blink)
            {
                kit.Sphere(eye + new Vector3(0.018f, 0.028f, 0.032f), 0.019f, Palette.White);
                kit.Sphere(eye + new Vector3(-0.016f, -0.022f, 0.036f), 0.008f, Palette.White);
            }

            kit.Sphere(new Vector3(side * 0.2f, y - 0.06f, 0.2f), new Vector3(0.055f, 0.03f, 0.03f), Blush);
            for (var w = -1; w <= 1; w++)
            {
                var from = new Vector3(side * 0.14f, y - 0.06f + (w * 0.02f), 0.27f);
                var to = new Vector3(side * 0.36f, y - 0.04f + (w * 0.05f), 0.24f);
                Raylib.DrawLine3D(from, to, Palette.Hex(0x8A6A5A));
            }
        }

        kit.Sphere(new Vector3(0f, y - 0.035f, 0.29f), new Vector3(0.028f, 0.02f, 0.02f), Palette.Hex(0xFF7B8E));

        var mouth = Palette.Hex(0x8A4A4A);
        if (mouthOpen > MouthClosedBelow)
        {
            // Speaking: a round open mouth whose height follows the voice.
            var height = 0.012f + (0.05f * mouthOpen);
            kit.Sphere(new Vector3(0f, y - 0.075f - (height * 0.4f), 0.27f), new Vector3(0.045f, height, 0.025f), Palette.Hex(0x6B2E3A));
            kit.Sphere(new Vector3(0f, y - 0.08f - (height * 0.7f), 0.283f), new Vector3(0.025f, height * 0.35f, 0.012f), Palette.Hex(0xFF8FA3));
            return;
        }

        // A small "w" of a smile under the nose.
        var prev = new Vector3(-0.06f, y - 0.07f, 0.285f);
        for (var i = 1; i <= 12; i++)
        {
            var u = i / 12f;
            var x = -0.06f + (u * 0.12f);
            var dip = MathF.Abs(MathF.Sin(u * MathF.PI * 2f)) * 0.018f;
            var p = new Vector3(x, y - 0.07f - dip, 0.288f);
            Raylib.DrawLine3D(prev, p, mouth);
            prev = p;
        }
    }
}
