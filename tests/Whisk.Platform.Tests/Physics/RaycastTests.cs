/*
 * Checks what a ray hits, at what distance and with which normal, for boxes and spheres that are
 * scaled, turned, nested or switched off. Each test builds a small scene in its own HeadlessHost
 * and queries Engine.Physics straight after loading, in most cases with the shared ray from the
 * origin along -Z. Expected distances are worked out from positions and sizes. Box and AssertClose
 * also serve the camera tests.
 */
using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Physics;

namespace Whisk.Platform.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private static readonly Ray DownMinusZ = new(Vector3.Zero, -Vector3.UnitZ);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NearestColliderAlongTheRayIsHit()
    {
        SphereCollider sphere = null!;
        BoxCollider far = null!;
        _host.LoadScene("Rays", scene =>
        {
            far = Box(scene, "Far", new Vector3(0, 0, -10));
            // One unit wide around x = 3, this box lies nearer than the sphere but the ray passes
            // it by; it must be missing from RaycastAll as well.
            Box(scene, "Aside", new Vector3(3, 0, -2));

            // Stretched on Y only: the sphere takes the largest scale, radius 0.5 * 3.
            var ball = new SceneObject("Ball", scene) { LocalPosition = new Vector3(0, 0, -5), LocalScale = new Vector3(1, 3, 1) };
            sphere = ball.AddComponent<SphereCollider>();
        });

        Assert.True(_host.Engine.Physics.Raycast(DownMinusZ, out var hit));
        Assert.Same(sphere, hit.Collider);
        // The sphere's centre is at 5 and its radius 1.5, so its front is at 3.5. The far box has
        // a half depth of 0.5, which puts its face at 9.5.
        Assert.Equal(3.5f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, -3.5f), hit.Point);
        AssertClose(Vector3.UnitZ, hit.Normal);

        var all = _host.Engine.Physics.RaycastAll(DownMinusZ);
        Assert.Equal([sphere, far], all.Select(h => (Collider)h.Collider));
        Assert.Equal(9.5f, all[1].Distance, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, float.PositiveInfinity)] // pointing away from everything
    [InlineData(0f, 0f, -1f, 4f)] // the box starts at 4.5
    [InlineData(0f, 0f, 1f, float.PositiveInfinity)] // behind the origin
    public void RayThatReachesNothingMisses(float dx, float dy, float dz, float maxDistance)
    {
        // The box's front face is 4.5 away, so the second row's limit of 4 ends the ray before it.
        // Raycast and RaycastAll must agree on the miss.
        _host.LoadScene("Rays", scene => Box(scene, "Box", new Vector3(0, 0, -5)));

        var ray = new Ray(Vector3.Zero, new Vector3(dx, dy, dz));
        Assert.False(_host.Engine.Physics.Raycast(ray, out _, maxDistance));
        Assert.Empty(_host.Engine.Physics.RaycastAll(ray, maxDistance));
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughIt()
    {
        BoxCollider outer = null!;
        _host.LoadScene("Rays", scene =>
        {
            // The room reaches 2 units each way around the ray's origin. Its far wall at z = -2 is
            // nearer than the box at -6, yet must not count as a hit.
            new SceneObject("Room", scene).AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            outer = Box(scene, "Wall", new Vector3(0, 0, -6));
        });

        Assert.True(_host.Engine.Physics.Raycast(DownMinusZ, out var hit));
        Assert.Same(outer, hit.Collider);
    }

    /// <summary>
    /// The near box at z = -3 hides the far one at -8, so hitting the far box proves that the near
    /// one has been left out. Each case switches it off at a different level: its object, the
    /// parent, the component itself or its existence.
    /// </summary>
    [Theory]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("collider disabled")]
    [InlineData("collider destroyed")]
    public void SwitchedOffCollidersAreNotHit(string how)
    {
        SceneObject parent = null!;
        BoxCollider near = null!;
        BoxCollider far = null!;
        _host.LoadScene("Rays", scene =>
        {
            parent = new SceneObject("Group", scene);
            var nearObject = new SceneObject("Near", parent) { LocalPosition = new Vector3(0, 0, -3) };
            near = nearObject.AddComponent<BoxCollider>();
            far = Box(scene, "Far", new Vector3(0, 0, -8));
        });

        switch (how)
        {
            case "object hidden":
                near.SceneObject.SetActive(false);
                break;
            case "parent hidden":
                parent.SetActive(false);
                break;
            case "collider disabled":
                near.Enabled = false;
                break;
            case "collider destroyed":
                near.Destroy();
                // Runs a frame after Destroy, so the query below looks at the state once the
                // destruction has been processed.
                _host.Step();
                break;
        }

        Assert.True(_host.Engine.Physics.Raycast(DownMinusZ, out var hit));
        Assert.Same(far, hit.Collider);
        Assert.DoesNotContain(near, _host.Engine.Physics.Colliders);

        // A destroyed collider cannot be brought back. For the other cases all three switches are
        // turned on, whichever was off, and the near box must be found again.
        if (how != "collider destroyed")
        {
            parent.SetActive(true);
            near.SceneObject.SetActive(true);
            near.Enabled = true;
            Assert.True(_host.Engine.Physics.Raycast(DownMinusZ, out hit));
            Assert.Same(near, hit.Collider);
        }
    }

    [Fact]
    public void RotatedBoxIsHitOnItsTurnedFace()
    {
        _host.LoadScene("Rays", scene =>
        {
            var diamond = new SceneObject("Diamond", scene)
            {
                LocalPosition = new Vector3(0, 0, -5),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4),
            };
            diamond.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        });

        // Seen from above the box is a diamond; its axis-aligned bounds would be hit 0.5 nearer.
        var ray = new Ray(new Vector3(0.5f, 0, 0), -Vector3.UnitZ);
        Assert.True(_host.Engine.Physics.Raycast(ray, out var hit));
        // The half diagonal of the 2 by 2 box is the square root of 2, about 1.414. At x = 0.5 the
        // slanted face is 1.414 - 0.5 = 0.914 in front of the centre, giving a distance of about
        // 4.086. The ray meets the right half, so the normal leans towards +X.
        Assert.Equal(5f - (MathF.Sqrt(2f) - 0.5f), hit.Distance, 4);
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), hit.Normal);
    }

    [Fact]
    public void ChildBoxFollowsItsScaledParent()
    {
        _host.LoadScene("Rays", scene =>
        {
            var parent = new SceneObject("Scaled", scene) { LocalPosition = new Vector3(0, 0, -10), LocalScale = new Vector3(1, 1, 4) };
            var child = new SceneObject("Child", parent) { LocalPosition = new Vector3(0, 0, 1) };
            // The collider's own offset must be scaled by the parent too. If the parent's scale
            // were ignored, the near face would be at z = -8.25 instead of -3.
            child.AddComponent<BoxCollider>().Center = new Vector3(0, 0, 0.25f);
        });

        // Child centre at z = -10 + 4 * 1.25 = -5, its depth 4 * 1: the near face is at z = -3.
        Assert.True(_host.Engine.Physics.Raycast(DownMinusZ, out var hit));
        Assert.Equal(3f, hit.Distance, 4);
        AssertClose(Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// Leaves the collider at its default size of one unit; the distances expected above, such as
    /// 4.5 and 9.5, depend on that.
    /// </summary>
    internal static BoxCollider Box(Scene scene, string name, Vector3 position)
    {
        var o = new SceneObject(name, scene) { LocalPosition = position };
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Compares the straight-line distance between the two vectors with the tolerance, not each
    /// component by itself.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}
