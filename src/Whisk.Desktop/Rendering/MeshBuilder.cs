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
