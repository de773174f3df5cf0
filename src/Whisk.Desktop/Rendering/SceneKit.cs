using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// The few solid shapes the room and the companion are built from (unit sphere, cube, cylinder, cone), shaded
/// by one soft warm light so they read as toys rather than flat cut-outs. Parts are placed with raylib's matrix
/// stack, so a caller can push a parent transform and place children relative to it.
/// </summary>
internal sealed class SceneKit
{
    // Hemisphere ambient (warm ceiling, rosy floor bounce), one key light from the upper left, a faint rim. With
    // the lamp off the key goes and a cooler, slightly stronger ambient stands in for the moonlight.
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 tint;
        uniform float keyLight;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, normalize(lightDir)), 0.0);
            vec3 ambient = mix(vec3(0.80, 0.70, 0.68), vec3(1.0, 0.97, 0.93), 0.6 + 0.4 * n.y) * 0.72;
            vec3 night = ambient * vec3(1.08, 1.14, 1.32);
            vec3 key = vec3(1.0, 0.93, 0.82) * diffuse * 0.40 * keyLight;
            vec3 toEye = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.16;
            vec3 lit = colDiffuse.rgb * (mix(night, ambient, keyLight) + key) + vec3(rim);
            finalColor = vec4(lit * tint, colDiffuse.a);
        }
        """;

    private Model _sphere;
    private Model _cube;
    private Model _cylinder;
    private Model _cone;
    private Shader _shader;
    private int _viewPosLoc = -1;
    private int _tintLoc = -1;
    private int _keyLightLoc = -1;
    private bool _loaded;

    public void Load()
    {
        _shader = LitShader.Load(FragmentShader);

        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _tintLoc = Raylib.GetShaderLocation(_shader, "tint");
        _keyLightLoc = Raylib.GetShaderLocation(_shader, "keyLight");
        var lightLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        Raylib.SetShaderValue(_shader, lightLoc, Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.9f)), ShaderUniformDataType.Vec3);
        SetLight(Vector3.One, true);

        _sphere = Make(Raylib.GenMeshSphere(1f, 20, 28));
        _cube = Make(Raylib.GenMeshCube(1f, 1f, 1f));
        _cylinder = Make(Raylib.GenMeshCylinder(1f, 1f, 28));
        _cone = Make(Raylib.GenMeshCone(1f, 1f, 24));
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        // The models share the one shader; it goes once, after them, and never through a model's material.
        foreach (var model in new[] { _sphere, _cube, _cylinder, _cone })
        {
            unsafe
            {
                model.Materials[0].Shader = LitShader.Default();
            }

            Raylib.UnloadModel(model);
        }

        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    public void BeginFrame(Vector3 viewPosition, RoomState room)
    {
        Raylib.SetShaderValue(_shader, _viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        SetLight(room.Tint, room.LightOn);
    }

    /// <summary>The colour everything drawn next is multiplied by, and whether the room's lamp lights it.</summary>
    public void SetLight(Vector3 tint, bool keyLight)
    {
        Raylib.SetShaderValue(_shader, _tintLoc, tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _keyLightLoc, keyLight ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>An ellipsoid centred at <paramref name="center"/> with the given radii.</summary>
    public void Sphere(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null) =>
        Draw(_sphere, center, radii, color, rotation);

    public void Sphere(Vector3 center, float radius, Color color) => Draw(_sphere, center, new Vector3(radius), color, null);

    /// <summary>A box centred at <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) => Draw(_cube, center, size, color, rotation);

    /// <summary>An upright (elliptic) cylinder standing on <paramref name="basePoint"/>.</summary>
    public void Cylinder(Vector3 basePoint, float radiusX, float radiusZ, float height, Color color, Quaternion? rotation = null) =>
        Draw(_cylinder, basePoint, new Vector3(radiusX, height, radiusZ), color, rotation);

    /// <summary>A cone standing on <paramref name="basePoint"/>, tip up (before <paramref name="rotation"/>).</summary>
    public void Cone(Vector3 basePoint, float radius, float height, Color color, Quaternion? rotation = null) =>
        Draw(_cone, basePoint, new Vector3(radius, height, radius), color, rotation);

    private static void Draw(Model model, Vector3 position, Vector3 scale, Color color, Quaternion? rotation)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, position.Z);
        if (rotation is { } q && q != Quaternion.Identity)
        {
            var (axis, degrees) = ToAxisAngle(q);
            Rlgl.Rotatef(degrees, axis.X, axis.Y, axis.Z);
        }

        Rlgl.Scalef(scale.X, scale.Y, scale.Z);
        Raylib.DrawModel(model, Vector3.Zero, 1f, color);
        Rlgl.PopMatrix();
    }

    internal static (Vector3 Axis, float Degrees) ToAxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }

        var s = MathF.Sqrt(MathF.Max(0f, 1f - (q.W * q.W)));
        if (s < 1e-5f)
        {
            return (Vector3.UnitY, 0f);
        }

        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        return (new Vector3(q.X, q.Y, q.Z) / s, angle * 180f / MathF.PI);
    }

    private Model Make(Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        unsafe
        {
            model.Materials[0].Shader = _shader;
        }

        return model;
    }
}
