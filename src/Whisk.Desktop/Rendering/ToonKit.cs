using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Solid shapes for the companion and the things she holds, shaded like a cartoon: the key light falls in three
/// flat bands over a warm ambient, with a soft rim on the silhouette. Parts are placed by full matrices (System
/// .Numerics, row vectors) so they can hang on the rig's joints; the meshes are made once and shared.
/// </summary>
internal sealed class ToonKit
{
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 keyColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 rimColor;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = colDiffuse * fragColor;
            float d = dot(n, lightDir);
            // Three bands: shade, half light, full light, with a narrow soft edge between them.
            float band = 0.5 * smoothstep(-0.12, -0.02, d) + 0.5 * smoothstep(0.42, 0.52, d);
            vec3 ambient = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y);
            vec3 toEye = normalize(viewPos - fragPosition);
            float facing = max(dot(n, toEye), 0.0);
            float rim = smoothstep(0.55, 0.8, 1.0 - facing) * (0.35 + 0.65 * smoothstep(-0.3, 0.4, d));
            vec3 lit = base.rgb * (ambient + keyColor * band) + rimColor * rim;
            finalColor = vec4(mix(lit, base.rgb, emissive), base.a);
        }
        """;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.75f));

    private Mesh _sphere;
    private Mesh _cube;
    private Mesh _cylinder;
    private Mesh _cone;
    private Mesh _torus;
    private Mesh _bead;
    private Material _material;
    private Shader _shader;
    private int _viewPosLoc = -1;
    private int _keyLoc = -1;
    private int _skyLoc = -1;
    private int _groundLoc = -1;
    private int _rimLoc = -1;
    private int _emissiveLoc = -1;
    private bool _loaded;

    /// <summary>What the face's flat marks (eyes, mouth, cheeks) are multiplied by, so they sit in the same light as the head.</summary>
    public Vector3 FaceLight { get; private set; } = Vector3.One;

    public static Vector3 Light => LightDirection;

    /// <summary>The unit shapes, for baking parts with <see cref="MeshBuilder"/>.</summary>
    public Mesh SphereMesh => _sphere;

    public Mesh ConeMesh => _cone;

    /// <summary>A low-detail sphere for small beads.</summary>
    public Mesh BeadMesh => _bead;

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _shader = LitShader.Load(FragmentShader);

        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _keyLoc = Raylib.GetShaderLocation(_shader, "keyColor");
        _skyLoc = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundLoc = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _rimLoc = Raylib.GetShaderLocation(_shader, "rimColor");
        _emissiveLoc = Raylib.GetShaderLocation(_shader, "emissive");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        SetEmissive(0f);

        _sphere = Raylib.GenMeshSphere(1f, 16, 24);
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _cylinder = Raylib.GenMeshCylinder(1f, 1f, 20);
        _cone = Raylib.GenMeshCone(1f, 1f, 20);
        _torus = Raylib.GenMeshTorus(0.25f, 1f, 20, 10);
        _bead = Raylib.GenMeshSphere(1f, 8, 12);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_torus);
        Raylib.UnloadMesh(_bead);

        // The material's shader is ours and goes once, by itself; the material must not take it along.
        _material.Shader = LitShader.Default();

        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    /// <summary>
    /// Sets the light for the companion: the room's lamp or, with it off, a cool night ambient that still keeps her a
    /// little brighter than the room around her.
    /// </summary>
    public void BeginFrame(Vector3 viewPosition, RoomState room)
    {
        Raylib.SetShaderValue(_shader, _viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Vector3 key, sky, ground, rim;
        if (room.LightOn)
        {
            key = new Vector3(0.42f, 0.38f, 0.33f);
            sky = new Vector3(0.74f, 0.70f, 0.68f);
            ground = new Vector3(0.62f, 0.52f, 0.54f);
            rim = new Vector3(0.26f, 0.22f, 0.18f);
            FaceLight = new Vector3(1f, 0.98f, 0.96f);
        }
        else
        {
            // Brighter than the room's own tint, bluish, with a cool moonlit rim so the silhouette reads.
            var level = 0.5f + (0.5f * MathF.Min(1f, room.Brightness));
            var tint = Vector3.Lerp(room.Tint / MathF.Max(0.01f, MathF.Max(room.Tint.X, MathF.Max(room.Tint.Y, room.Tint.Z))), Vector3.One, 0.5f);
            key = Vector3.Zero;
            sky = new Vector3(0.92f, 0.9f, 1.06f) * level * tint;
            ground = new Vector3(0.72f, 0.66f, 0.8f) * level * tint;
            rim = new Vector3(0.16f, 0.2f, 0.32f);
            FaceLight = new Vector3(0.8f, 0.84f, 1f) * level * tint;
        }

        Raylib.SetShaderValue(_shader, _keyLoc, key, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _groundLoc, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _rimLoc, rim, ShaderUniformDataType.Vec3);
    }

    /// <summary>0 shaded as usual, 1 drawn in its own colour (glowing screens, the flash).</summary>
    public void SetEmissive(float amount) => Raylib.SetShaderValue(_shader, _emissiveLoc, amount, ShaderUniformDataType.Float);

    /// <summary>An ellipsoid with the given radii centred at <paramref name="center"/> in <paramref name="parent"/>'s space.</summary>
    public void Sphere(in Matrix4x4 parent, Vector3 center, Vector3 radii, Color color) =>
        Draw(_sphere, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * parent, color);

    public void Sphere(in Matrix4x4 parent, Vector3 center, float radius, Color color) =>
        Draw(_sphere, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center) * parent, color);

    public void Sphere(in Matrix4x4 parent, Vector3 center, Vector3 radii, Quaternion rotation, Color color) =>
        Draw(_sphere, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * parent, color);

    /// <summary>A box of the given size centred at <paramref name="center"/>.</summary>
    public void Box(in Matrix4x4 parent, Vector3 center, Vector3 size, Color color) =>
        Draw(_cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * parent, color);

    public void Box(in Matrix4x4 parent, Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        Draw(_cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * parent, color);

    /// <summary>An (elliptic) cylinder standing on <paramref name="basePoint"/>, along +y before <paramref name="rotation"/>.</summary>
    public void Cylinder(in Matrix4x4 parent, Vector3 basePoint, float radiusX, float radiusZ, float height, Quaternion rotation, Color color) =>
        Draw(_cylinder, Matrix4x4.CreateScale(radiusX, height, radiusZ) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePoint) * parent, color);

    public void Cylinder(in Matrix4x4 parent, Vector3 basePoint, float radius, float height, Color color) =>
        Draw(_cylinder, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(basePoint) * parent, color);

    /// <summary>A cone standing on <paramref name="basePoint"/>, tip along +y before <paramref name="rotation"/>.</summary>
    public void Cone(in Matrix4x4 parent, Vector3 basePoint, Vector3 size, Quaternion rotation, Color color) =>
        Draw(_cone, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePoint) * parent, color);

    /// <summary>A ring of radius <paramref name="radius"/> around +z (facing the camera before <paramref name="rotation"/>).</summary>
    public void Ring(in Matrix4x4 parent, Vector3 center, float radius, Quaternion rotation, Color color) =>
        Draw(_torus, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * parent, color);

    /// <summary>Draws a baked mesh (its own vertex colours, times <paramref name="color"/>) placed by <paramref name="transform"/>.</summary>
    public void Draw(Mesh mesh, Matrix4x4 transform, Color color)
    {
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        }

        // raylib's matrices are column-vector ones: hand it the transpose of the row-vector placement.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));
    }
}
