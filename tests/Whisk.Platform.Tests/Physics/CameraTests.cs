/*
 * Checks the camera's geometry against known directions and the physics raycast. Each test loads a
 * scene into its own HeadlessHost, mostly through Place, which puts a camera at height 1 with a
 * given yaw and pitch. Canvas points are turned into rays, which are then compared with colliders,
 * with the field of view, or with the view and projection matrices run the other way. The last
 * test covers how the main camera is chosen.
 */
using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Physics;

namespace Whisk.Platform.Tests.Physics;

public sealed class CameraTests : IDisposable
{
    private static readonly Vector2 Canvas = Camera.ReferenceCanvasSize;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An unturned camera looks along -Z, so a yaw of 90 degrees looks along -X and a pitch of 90
    /// looks straight up. The targets lie 10 units from the camera at (0, 1, 0), hence y = 11 in
    /// the last row.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        // yaw (degrees about +Y), pitch (degrees about +X), target x, y, z
        { 0f, 0f, 0f, 1f, -10f },
        { 90f, 0f, -10f, 1f, 0f },
        { 180f, 0f, 0f, 1f, 10f },
        { 0f, 90f, 0f, 11f, 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RayThroughCanvasCentreHitsWhatIsStraightAhead(float yaw, float pitch, float x, float y, float z)
    {
        Camera camera = null!;
        BoxCollider target = null!;
        _host.LoadScene("View", scene =>
        {
            camera = Place(scene, yaw, pitch);
            target = RaycastTests.Box(scene, "Target", new Vector3(x, y, z));
            // With yaw rows the decoy stands behind the camera and 5 higher. In the pitch row it
            // lands at y = 16, on the same line as the target but beyond it, so the nearer one
            // must win.
            RaycastTests.Box(scene, "Decoy", new Vector3(-x, y, -z) + new Vector3(0, 5, 0));
        });

        var ray = camera.ScreenPointToRay(Canvas / 2, Canvas);
        Assert.True(_host.Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(target, hit.Collider);
        RaycastTests.AssertClose(Vector3.Normalize(new Vector3(x, y - 1, z)), camera.Forward);
    }

    [Fact]
    public void CanvasEdgesSpanTheFieldOfView()
    {
        Camera camera = null!;
        _host.LoadScene("View", scene => camera = Place(scene, 30f, 0f));
        // The field of view is the full vertical angle: 50 degrees leaves 25 between the centre
        // and the top edge. The half width follows from the aspect ratio through the tangent, not
        // by scaling the angle.
        camera.FieldOfView = 50f;

        var top = camera.ScreenPointToRay(new Vector2(Canvas.X / 2, 0), Canvas).Direction;
        var right = camera.ScreenPointToRay(new Vector2(Canvas.X, Canvas.Y / 2), Canvas).Direction;

        // y grows downwards on the canvas, so its top edge looks up.
        Assert.True(Vector3.Dot(top, camera.Up) > 0);
        Assert.Equal(25f, Degrees(top, camera.Forward), 2);
        var expectedHalfWidth = MathF.Atan(MathF.Tan(25f * MathF.PI / 180f) * (Canvas.X / Canvas.Y)) * 180f / MathF.PI;
        Assert.Equal(expectedHalfWidth, Degrees(right, camera.Forward), 2);
        Assert.True(Vector3.Dot(right, camera.Right) > 0);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(100f, 200f)]
    [InlineData(1000f, 1800f)]
    public void ViewAndProjectionPutARayPointBackOnItsCanvasPoint(float px, float py)
    {
        Camera camera = null!;
        _host.LoadScene("View", scene => camera = Place(scene, -40f, 15f));

        var ray = camera.ScreenPointToRay(new Vector2(px, py), Canvas);
        // The vector is multiplied from the left, so the view matrix comes before the projection.
        // The 7 units are arbitrary, since dividing by W removes the depth.
        var clip = Vector4.Transform(new Vector4(ray.GetPoint(7f), 1f), camera.ViewMatrix * camera.ProjectionMatrix(Canvas.X / Canvas.Y));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;

        Assert.Equal(px, (ndc.X + 1f) / 2f * Canvas.X, 1);
        // Canvas y runs against clip y: ndc.Y = 1 gives 0, the top edge, and -1 gives the full
        // height.
        Assert.Equal(py, (1f - ndc.Y) / 2f * Canvas.Y, 1);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneMarkedMain()
    {
        Camera main = null!;
        _host.LoadScene("View", scene =>
        {
            new SceneObject("Overlay", scene).AddComponent<Camera>();
            main = new SceneObject("Main", scene).AddComponent<Camera>();
            main.IsMain = true;
        });

        Assert.Same(main, _host.Engine.Physics.MainCamera);
        // Hiding the main camera leaves none; the overlay camera, though still enabled, does not
        // take its place.
        main.SceneObject.SetActive(false);
        Assert.Null(_host.Engine.Physics.MainCamera);
    }

    private static Camera Place(Scene scene, float yaw, float pitch)
    {
        var o = new SceneObject("Camera", scene)
        {
            LocalPosition = new Vector3(0, 1, 0),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f),
        };
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Expects unit vectors. The clamp matters because rounding can push the dot product of equal
    /// directions just past 1, where Acos returns NaN.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
}
