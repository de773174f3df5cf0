using System.Numerics;
using Raylib_cs;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The companion herself, built from shaded primitives hung on the rig's joints: a round body with a cream belly,
/// a big head with chubby cheeks, a muzzle and forehead stripes, cone ears with pink insides, short arms with cream
/// paws, little feet and a curling bead tail. The face is drawn by <see cref="CompanionFace"/>.
/// </summary>
internal static class CompanionModel
{
    public static readonly Color Fur = Palette.Hex(0xF7B267);
    public static readonly Color Cream = Palette.Hex(0xFFE9CC);
    public static readonly Color Stripe = Palette.Hex(0xE08D45);
    public static readonly Color EarPink = Palette.Hex(0xFFB3C1);
    public static readonly Color Nose = Palette.Hex(0xFF7B8E);

    /// <summary>Rest height of the hip joint above the floor: the feet reach down to the floor from it.</summary>
    private const float HipHeight = 0.26f;

    private const int TailBeads = 22;

    public static void Draw(ToonKit kit, CompanionRig rig, in Matrix4x4 world)
    {
        var joints = rig.Joints;
        var pose = rig.Pose;
        var body = joints[(int)CompanionJoint.Body] * world;
        kit.Sphere(body, new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.33f, 0.3f), Fur);
        kit.Sphere(body, new Vector3(0f, 0.19f, 0.13f), new Vector3(0.23f, 0.23f, 0.18f), Cream);

        for (var side = -1; side <= 1; side += 2)
        {
            var leg = joints[(int)(side > 0 ? CompanionJoint.LegLeft : CompanionJoint.LegRight)] * world;
            kit.Sphere(leg, new Vector3(0f, -0.09f, 0.01f), new Vector3(0.09f, 0.12f, 0.09f), Fur);
            kit.Sphere(leg, new Vector3(side * 0.01f, -HipHeight + 0.062f, 0.07f), new Vector3(0.105f, 0.065f, 0.13f), Cream);

            var arm = joints[(int)(side > 0 ? CompanionJoint.ArmLeft : CompanionJoint.ArmRight)] * world;
            kit.Sphere(arm, new Vector3(0f, -0.09f, 0.01f), new Vector3(0.078f, 0.125f, 0.078f), Fur);
            kit.Sphere(arm, CompanionSkeleton.PawInArm, new Vector3(0.078f, 0.07f, 0.078f), Cream);
        }

        Tail(kit, joints[(int)CompanionJoint.Tail] * world, pose.TailCurl);

        var head = joints[(int)CompanionJoint.Head] * world;
        Head(kit, Matrix4x4.CreateTranslation(CompanionSkeleton.HeadCentreInHead) * head);
        for (var side = -1; side <= 1; side += 2)
        {
            Ear(kit, joints[(int)(side > 0 ? CompanionJoint.EarLeft : CompanionJoint.EarRight)] * world, side);
        }
    }

    /// <summary>The head's solid parts, in face space (origin at the head's centre).</summary>
    private static void Head(ToonKit kit, in Matrix4x4 face)
    {
        kit.Sphere(face, Vector3.Zero, FacePen.HeadRadii, Fur);

        // Chubby cheeks widen the lower face.
        kit.Sphere(face, new Vector3(0.19f, -0.11f, -0.01f), new Vector3(0.17f, 0.13f, 0.16f), Fur);
        kit.Sphere(face, new Vector3(-0.19f, -0.11f, -0.01f), new Vector3(0.17f, 0.13f, 0.16f), Fur);
        kit.Sphere(face, FacePen.MuzzleCenter, FacePen.MuzzleRadii, Cream);

        // Three stripes on the forehead, lying in its curve.
        Stripe3(kit, face, 0f, 0.2f, 0.075f, 0f);
        Stripe3(kit, face, 0.075f, 0.185f, 0.055f, -0.35f);
        Stripe3(kit, face, -0.075f, 0.185f, 0.055f, 0.35f);

        var nose = FacePen.OnFace(0f, -0.04f, -0.006f);
        kit.Sphere(face, nose, new Vector3(0.034f, 0.022f, 0.022f), Nose);
    }

    private static void Stripe3(ToonKit kit, in Matrix4x4 face, float x, float y, float length, float tilt)
    {
        var p = FacePen.OnFace(x, y, -0.012f);
        var r = FacePen.HeadRadii;
        var normal = Vector3.Normalize(new Vector3(p.X / (r.X * r.X), p.Y / (r.Y * r.Y), p.Z / (r.Z * r.Z)));
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Asin(Math.Clamp(normal.Y, -1f, 1f)));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        kit.Sphere(face, p, new Vector3(0.02f, length, 0.02f), turn * lean, Stripe);
    }

    private static void Ear(ToonKit kit, in Matrix4x4 ear, int side)
    {
        // Splayed a little outwards and flattened front to back, so they read as ears from the front.
        var splay = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.3f);
        kit.Cone(ear, new Vector3(0f, -0.04f, 0f), new Vector3(0.13f, 0.3f, 0.085f), splay, Fur);
        var inner = Vector3.Transform(new Vector3(0f, 0.005f, 0.06f), splay);
        kit.Cone(ear, inner, new Vector3(0.08f, 0.2f, 0.03f), splay, EarPink);
    }

    private static void Tail(ToonKit kit, in Matrix4x4 tail, float curl)
    {
        // A curve to her left and up whose bend grows with the curl; beads shrink towards the striped tip.
        var bend = 1.5f + (6f * Math.Clamp(curl, 0f, 1f));
        const float step = 0.032f;
        var heading = -0.15f;
        var p = Vector3.Zero;
        for (var i = 0; i < TailBeads; i++)
        {
            var u = i / (float)(TailBeads - 1);
            kit.Sphere(tail, p, 0.066f - (u * 0.02f), i >= TailBeads - 4 ? Stripe : Fur);
            heading += bend * step * u * 1.6f;
            p += new Vector3(MathF.Cos(heading) * step, MathF.Sin(heading) * step, -0.004f);
        }
    }

    /// <summary>The soft shadow under her, shrinking and fading as she leaves the floor; drawn with the see-through things.</summary>
    public static void Shadow(CompanionRig rig, in Matrix4x4 world)
    {
        var floor = world.Translation;
        var root = Vector3.Transform(Vector3.Zero, rig.Joints[(int)CompanionJoint.Root] * world);
        var scale = MathF.Max(0.01f, new Vector3(world.M11, world.M12, world.M13).Length());
        var height = MathF.Max(0f, (root.Y - floor.Y) / scale);
        var shrink = 1f / (1f + (2.2f * height));
        var alpha = (byte)(120 * shrink);
        Immediate3D.DiscY(new Vector3(root.X, floor.Y + 0.03f, root.Z + 0.02f), 0.48f * scale * shrink, 0.34f * scale * shrink, Palette.Hex(0x5A3A22, alpha), Palette.Hex(0x5A3A22, 0), 32);
    }
}
