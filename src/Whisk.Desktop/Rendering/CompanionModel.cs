using System.Numerics;
using Raylib_cs;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The companion herself, built from shaded primitives hung on the rig's joints: a round body with a cream belly,
/// a big head with soft cheeks, a muzzle and forehead stripes, cone ears with pink insides, short arms with cream
/// paws, little feet and a striped tail tube that curls. Each rigid part is baked into one mesh when loaded (the tail once
/// per step of curl, as it is first needed), so she costs about ten draws. The face is <see cref="CompanionFace"/>'s.
/// </summary>
internal sealed class CompanionModel
{
    public static readonly Color Fur = Palette.Hex(0xF7B267);
    public static readonly Color Cream = Palette.Hex(0xFFE9CC);
    public static readonly Color Stripe = Palette.Hex(0xE08D45);
    public static readonly Color EarPink = Palette.Hex(0xFFB3C1);
    public static readonly Color Nose = Palette.Hex(0xFF7B8E);
    public static readonly Color TailStripe = Palette.Hex(0xD8733A);

    private const int TailRings = 22;

    /// <summary>The tail is baked for this many curls from loose to tight.</summary>
    private const int CurlSteps = 16;

    private readonly MeshBuilder _builder = new();
    private readonly Mesh?[] _tails = new Mesh?[CurlSteps + 1];
    private Mesh _body;
    private Mesh _head;
    private Mesh _arm;
    private Mesh _leg;
    private Mesh _earLeft;
    private Mesh _earRight;
    private bool _loaded;

    public void Load(ToonKit kit)
    {
        if (_loaded)
        {
            return;
        }

        var sphere = kit.SphereMesh;
        var id = Matrix4x4.Identity;
        _builder.Sphere(sphere, id, new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.33f, 0.3f), Fur);
        _builder.Sphere(sphere, id, new Vector3(0f, 0.19f, 0.13f), new Vector3(0.23f, 0.23f, 0.18f), Cream);
        _body = _builder.Build();

        _builder.Sphere(sphere, id, new Vector3(0f, -0.09f, 0.01f), new Vector3(0.09f, 0.12f, 0.09f), Fur);
        _builder.Sphere(sphere, id, new Vector3(0f, -CompanionSkeleton.LegLength + 0.062f, 0.07f), new Vector3(0.105f, 0.065f, 0.13f), Cream);
        _leg = _builder.Build();

        _builder.Sphere(sphere, id, new Vector3(0f, -0.09f, 0.01f), new Vector3(0.078f, 0.125f, 0.078f), Fur);
        _builder.Sphere(sphere, id, CompanionSkeleton.PawInArm, new Vector3(0.078f, 0.07f, 0.078f), Cream);
        _arm = _builder.Build();

        Head(sphere, kit.BeadMesh);
        _head = _builder.Build();
        Ear(kit.ConeMesh, 1);
        _earLeft = _builder.Build();
        Ear(kit.ConeMesh, -1);
        _earRight = _builder.Build();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.UnloadMesh(_body);
        Raylib.UnloadMesh(_head);
        Raylib.UnloadMesh(_arm);
        Raylib.UnloadMesh(_leg);
        Raylib.UnloadMesh(_earLeft);
        Raylib.UnloadMesh(_earRight);
        for (var i = 0; i < _tails.Length; i++)
        {
            if (_tails[i] is { } tail)
            {
                Raylib.UnloadMesh(tail);
                _tails[i] = null;
            }
        }

        _loaded = false;
    }

    public void Draw(ToonKit kit, CompanionRig rig, in Matrix4x4 world)
    {
        var joints = rig.Joints;
        var white = Palette.White;
        kit.Draw(_body, joints[(int)CompanionJoint.Body] * world, white);
        kit.Draw(_leg, joints[(int)CompanionJoint.LegLeft] * world, white);
        kit.Draw(_leg, joints[(int)CompanionJoint.LegRight] * world, white);
        kit.Draw(_arm, joints[(int)CompanionJoint.ArmLeft] * world, white);
        kit.Draw(_arm, joints[(int)CompanionJoint.ArmRight] * world, white);
        kit.Draw(Tail(kit, rig.Pose.TailCurl), joints[(int)CompanionJoint.Tail] * world, white);
        kit.Draw(_head, Matrix4x4.CreateTranslation(CompanionSkeleton.HeadCentreInHead) * joints[(int)CompanionJoint.Head] * world, white);
        kit.Draw(_earLeft, joints[(int)CompanionJoint.EarLeft] * world, white);
        kit.Draw(_earRight, joints[(int)CompanionJoint.EarRight] * world, white);
    }

    /// <summary>The head's solid parts, in face space (origin at the head's centre).</summary>
    private void Head(Mesh sphere, Mesh bead)
    {
        var face = Matrix4x4.Identity;
        _builder.Sphere(sphere, face, Vector3.Zero, FacePen.HeadRadii, Fur);

        // Soft cheeks widen the lower face without bulging in front of it.
        _builder.Sphere(sphere, face, new Vector3(0.19f, -0.11f, -0.01f), new Vector3(0.17f, 0.13f, 0.16f), Fur);
        _builder.Sphere(sphere, face, new Vector3(-0.19f, -0.11f, -0.01f), new Vector3(0.17f, 0.13f, 0.16f), Fur);
        _builder.Sphere(sphere, face, FacePen.MuzzleCenter, FacePen.MuzzleRadii, Cream);

        // Three stripes on the forehead, lying in its curve.
        ForeheadStripe(bead, 0f, 0.2f, 0.075f, 0f);
        ForeheadStripe(bead, 0.075f, 0.185f, 0.055f, -0.35f);
        ForeheadStripe(bead, -0.075f, 0.185f, 0.055f, 0.35f);

        _builder.Sphere(bead, face, FacePen.OnFace(0f, -0.04f, -0.006f), new Vector3(0.034f, 0.022f, 0.022f), Nose);
    }

    private void ForeheadStripe(Mesh sphere, float x, float y, float length, float tilt)
    {
        var p = FacePen.OnFace(x, y, -0.012f);
        var r = FacePen.HeadRadii;
        var normal = Vector3.Normalize(new Vector3(p.X / (r.X * r.X), p.Y / (r.Y * r.Y), p.Z / (r.Z * r.Z)));
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Asin(Math.Clamp(normal.Y, -1f, 1f)));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        _builder.Sphere(sphere, Matrix4x4.Identity, p, new Vector3(0.02f, length, 0.02f), turn * lean, Stripe);
    }

    private void Ear(Mesh cone, int side)
    {
        // Splayed a little outwards and flattened front to back, so they read as ears from the front.
        var splay = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.3f);
        _builder.Cone(cone, Matrix4x4.Identity, new Vector3(0f, -0.04f, 0f), new Vector3(0.13f, 0.3f, 0.085f), splay, Fur);
        var inner = Vector3.Transform(new Vector3(0f, 0.005f, 0.06f), splay);
        _builder.Cone(cone, Matrix4x4.Identity, inner, new Vector3(0.08f, 0.2f, 0.03f), splay, EarPink);
    }

    private Mesh Tail(ToonKit kit, float curl)
    {
        var step = (int)MathF.Round(Math.Clamp(curl, 0f, 1f) * CurlSteps);
        if (_tails[step] is { } cached)
        {
            return cached;
        }

        // A curve to her left and up whose bend grows with the curl, thinning towards a rounded, striped tip.
        var bend = 1.5f + (6f * step / CurlSteps);
        const float length = 0.032f;
        Span<Vector3> centre = stackalloc Vector3[TailRings];
        Span<float> radius = stackalloc float[TailRings];
        Span<Color> color = stackalloc Color[TailRings];
        var heading = -0.15f;
        var p = Vector3.Zero;
        for (var i = 0; i < TailRings; i++)
        {
            var u = i / (float)(TailRings - 1);
            centre[i] = p;
            radius[i] = 0.064f - (u * 0.02f);
            color[i] = u > 0.82f || (u > 0.58f && u < 0.68f) ? TailStripe : Fur;
            heading += bend * length * u * 1.6f;
            p += new Vector3(MathF.Cos(heading) * length, MathF.Sin(heading) * length, -0.004f);
        }

        _builder.Tube(centre, radius, color, 14);
        _builder.Sphere(kit.BeadMesh, Matrix4x4.Identity, centre[TailRings - 1], new Vector3(radius[TailRings - 1]), TailStripe);
        _builder.Sphere(kit.BeadMesh, Matrix4x4.Identity, centre[0], new Vector3(radius[0]), Fur);

        var mesh = _builder.Build();
        _tails[step] = mesh;
        return mesh;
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
