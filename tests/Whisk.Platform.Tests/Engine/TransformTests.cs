/*
 * Compares two routes to a child's world transform: the combined LocalToWorld matrix and the
 * separate WorldRotation and WorldPosition. The parent is moved, turned and scaled, so a wrong
 * multiplication order would show.
 */
using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Engine;

public class TransformTests
{
    [Fact]
    public void WorldRotationAndPositionAgreeWithTheWorldMatrix()
    {
        using var host = new HeadlessHost();
        SceneObject child = null!;
        host.LoadScene("T", scene =>
        {
            var parent = new SceneObject("P", scene)
            {
                LocalPosition = new Vector3(1, 2, 3),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
                LocalScale = new Vector3(2, 2, 2),
            };
            child = new SceneObject("C", parent)
            {
                LocalPosition = new Vector3(0, 1, 0),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f),
            };
        });

        var matrix = child.LocalToWorld;
        // TransformNormal leaves out translation but keeps the parent's scale of 2, so halving
        // gives the pure rotation.
        var viaMatrix = Vector3.TransformNormal(Vector3.UnitZ, matrix) / 2f;
        var viaRotation = Vector3.Transform(Vector3.UnitZ, child.WorldRotation);
        Assert.True(Vector3.Distance(viaMatrix, viaRotation) < 1e-5f, $"{viaMatrix} vs {viaRotation}");
        Assert.True(Vector3.Distance(matrix.Translation, child.WorldPosition) < 1e-5f);

        // The setter must convert the target back through the parent's scale, rotation and offset,
        // which the matrix then confirms.
        child.WorldPosition = new Vector3(5, 5, 5);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), child.LocalToWorld.Translation) < 1e-4f);
    }
}
