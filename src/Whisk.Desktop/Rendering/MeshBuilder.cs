using System.Numerics;
using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// Bakes several placed, coloured copies of the kit's shapes into one mesh (vertex colours, no indices), so a
/// rigid part of the companion made of many shapes costs one draw. Used while loading, never per frame.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];

    /// <summary>Adds <paramref name="source"/> placed by <paramref name="transform"/> (row vectors) in <paramref name="color"/>.</summary>
    public void Add(Mesh source, Matrix4x4 transform, Color color)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var flip = transform.GetDeterminant() < 0f;
        var vertices = source.VerticesAs<Vector3>();
        var normals = source.NormalsAs<Vector3>();
        unsafe
        {
            var indexed = source.Indices != null;
            var count = indexed ? source.TriangleCount * 3 : source.VertexCount;
            var indices = indexed ? new ReadOnlySpan<ushort>(source.Indices, count) : default;
            for (var i = 0; i < count; i++)
            {
                // Mirrored placements would turn triangles inside out: swap two corners of each.
                var corner = flip ? (i - (i % 3)) + (2 - (i % 3)) : i;
                int v = indexed ? indices[corner] : corner;
                _positions.Add(Vector3.Transform(vertices[v], transform));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix)));
                _colors.Add(color);
            }
        }
    }

    /// <summary>An ellipsoid, like <see cref="ToonKit.Sphere(in Matrix4x4, Vector3, Vector3, Quaternion, Color)"/>.</summary>
    public void Sphere(Mesh sphere, in Matrix4x4 parent, Vector3 center, Vector3 radii, Quaternion rotation, Color color) =>
        Add(sphere, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * parent, color);

    public void Sphere(Mesh sphere, in Matrix4x4 parent, Vector3 center, Vector3 radii, Color color) =>
        Sphere(sphere, parent, center, radii, Quaternion.Identity, color);

    /// <summary>A cone standing on <paramref name="basePoint"/>, tip along +y before <paramref name="rotation"/>.</summary>
    public void Cone(Mesh cone, in Matrix4x4 parent, Vector3 basePoint, Vector3 size, Quaternion rotation, Color color) =>
        Add(cone, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(basePoint) * parent, color);

    /// <summary>
    /// A smooth tube along <paramref name="centre"/> with a radius and a colour per ring; open at both ends (cap them
    /// with spheres where they show).
    /// </summary>
    public void Tube(ReadOnlySpan<Vector3> centre, ReadOnlySpan<float> radius, ReadOnlySpan<Color> color, int sides)
    {
        for (var i = 0; i + 1 < centre.Length; i++)
        {
            var (b0, n0) = Frame(centre, i);
            var (b1, n1) = Frame(centre, i + 1);
            for (var k = 0; k < sides; k++)
            {
                var a0 = k * MathF.Tau / sides;
                var a1 = (k + 1) * MathF.Tau / sides;
                var d00 = (b0 * MathF.Cos(a0)) + (n0 * MathF.Sin(a0));
                var d01 = (b0 * MathF.Cos(a1)) + (n0 * MathF.Sin(a1));
                var d10 = (b1 * MathF.Cos(a0)) + (n1 * MathF.Sin(a0));
                var d11 = (b1 * MathF.Cos(a1)) + (n1 * MathF.Sin(a1));
                Vertex(centre[i] + (d00 * radius[i]), d00, color[i]);
                Vertex(centre[i + 1] + (d10 * radius[i + 1]), d10, color[i + 1]);
                Vertex(centre[i + 1] + (d11 * radius[i + 1]), d11, color[i + 1]);
                Vertex(centre[i] + (d00 * radius[i]), d00, color[i]);
                Vertex(centre[i + 1] + (d11 * radius[i + 1]), d11, color[i + 1]);
                Vertex(centre[i] + (d01 * radius[i]), d01, color[i]);
            }
        }
    }

    // Two directions across the tube at point i, turning smoothly with the curve.
    private static (Vector3 Side, Vector3 Up) Frame(ReadOnlySpan<Vector3> centre, int i)
    {
        var t = i + 1 < centre.Length ? centre[i + 1] - centre[i] : centre[i] - centre[i - 1];
        if (i > 0 && i + 1 < centre.Length)
        {
            t = centre[i + 1] - centre[i - 1];
        }

        t = Vector3.Normalize(t);
        var side = Vector3.Normalize(Vector3.Cross(t, Vector3.UnitZ));
        var up = Vector3.Cross(side, t);
        return (side, up);
    }

    private void Vertex(Vector3 p, Vector3 n, Color c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
    }

    /// <summary>Uploads what was added as one mesh and starts over.</summary>
    public Mesh Build()
    {
        var mesh = new Mesh(_positions.Count, _positions.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < _positions.Count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
            colors[i] = _colors[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        return mesh;
    }
}
