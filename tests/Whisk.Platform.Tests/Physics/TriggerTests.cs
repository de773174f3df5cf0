/*
 * Checks when trigger colliders report enter and exit, and to whom. The constructor builds a
 * trigger sphere of radius 1 at the origin and a plain unit box outside it, both carrying a
 * TriggerLog that records the calls it receives. Tests move or switch off one of them, let the
 * host run frames so that physics compares the overlaps with those before, and then read both
 * logs. The last test steps physics directly to measure its allocations.
 */
using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Physics;

namespace Whisk.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private SphereCollider _zone = null!;
    private BoxCollider _visitor = null!;
    private TriggerLog _zoneLog = null!;
    private TriggerLog _visitorLog = null!;

    public TriggerTests()
    {
        _host.LoadScene("Triggers", scene =>
        {
            var zone = new SceneObject("Zone", scene);
            _zone = zone.AddComponent<SphereCollider>();
            _zone.Radius = 1f;
            _zone.IsTrigger = true;
            _zoneLog = zone.AddComponent<TriggerLog>();

            // At x = 5 the box's nearest face is 4.5 from the centre of the zone, so the tests
            // start without an overlap.
            var visitor = new SceneObject("Visitor", scene) { LocalPosition = new Vector3(5, 0, 0) };
            _visitor = visitor.AddComponent<BoxCollider>();
            _visitorLog = visitor.AddComponent<TriggerLog>();
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MovingInAndOutReportsEnterAndExitOnceOnBothSides()
    {
        _host.RunFor(0.1);
        Assert.Empty(_zoneLog.Events);

        // The box's near face is at 1.2 - 0.5 = 0.7, inside the radius of 1, although its centre
        // is outside.
        _visitor.SceneObject.LocalPosition = new Vector3(1.2f, 0, 0);
        _host.RunFor(0.5);
        Assert.Equal(["enter Visitor"], _zoneLog.Events);
        Assert.Equal(["enter Zone"], _visitorLog.Events);

        // Moving about inside changes nothing.
        _visitor.SceneObject.LocalPosition = new Vector3(0, 0.3f, 0);
        _host.RunFor(0.5);
        Assert.Single(_zoneLog.Events);

        // The lowest face is now at y = 2.5, clear of the sphere.
        _visitor.SceneObject.LocalPosition = new Vector3(0, 3, 0);
        _host.RunFor(0.5);
        Assert.Equal(["enter Visitor", "exit Visitor"], _zoneLog.Events);
        Assert.Equal(["enter Zone", "exit Zone"], _visitorLog.Events);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object hidden")]
    [InlineData("object destroyed")]
    [InlineData("trigger disabled")]
    public void SwitchingOffAnOverlappingColliderReportsOneExit(string how)
    {
        _visitor.SceneObject.LocalPosition = Vector3.Zero;
        // The enter has to be recorded first, since an exit is reported only for an overlap
        // already known.
        _host.Step();

        switch (how)
        {
            case "collider disabled":
                _visitor.Enabled = false;
                break;
            case "object hidden":
                _visitor.SceneObject.SetActive(false);
                break;
            case "object destroyed":
                _visitor.SceneObject.Destroy();
                break;
            case "trigger disabled":
                _zone.Enabled = false;
                break;
        }

        // Runs many frames to show that the exit is not repeated while the collider stays off.
        _host.RunFor(0.5);
        Assert.Equal(["enter Visitor", "exit Visitor"], _zoneLog.Events);
        Assert.Equal(0, _host.Engine.Physics.TriggerOverlapCount);

        // Handlers on a hidden or destroyed object are not called; with only the collider off they still are.
        var visitorHears = how is "collider disabled" or "trigger disabled";
        Assert.Equal(visitorHears ? ["enter Zone", "exit Zone"] : ["enter Zone"], _visitorLog.Events);
    }

    [Fact]
    public void PlainCollidersOverlappingReportNothing()
    {
        _zone.IsTrigger = false;
        _visitor.SceneObject.LocalPosition = Vector3.Zero;
        _host.RunFor(0.2);

        Assert.Empty(_zoneLog.Events);
        Assert.Empty(_visitorLog.Events);
    }

    [Fact]
    public void TurnedBoxesOverlapByShapeNotByBounds()
    {
        // The zone is centred where the diamond will stand and would add its own enter to the
        // diamond's log.
        _zone.Enabled = false;
        BoxCollider diamond = null!;
        var scene = _host.Engine.Scenes.ActiveScene!;
        var o = new SceneObject("Diamond", scene) { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4) };
        diamond = o.AddComponent<BoxCollider>();
        diamond.IsTrigger = true;
        var diamondLog = o.AddComponent<TriggerLog>();

        // The visitor's corner (0.4, 0.4) lies inside the diamond's bounds but outside the diamond itself.
        _visitor.SceneObject.LocalPosition = new Vector3(0.9f, 0.9f, 0);
        _host.RunFor(0.2);
        Assert.Empty(diamondLog.Events);

        // The diamond covers the points where |x| + |y| is at most about 0.707. The visitor's
        // corner was at (0.4, 0.4), a sum of 0.8 and outside; it is now at (0.2, 0.2), a sum of
        // 0.4 and inside.
        _visitor.SceneObject.LocalPosition = new Vector3(0.7f, 0.7f, 0);
        _host.RunFor(0.2);
        Assert.Equal(["enter Visitor"], diamondLog.Events);
    }

    [Fact]
    public void SteppingAnUnchangedOverlapAllocatesNothing()
    {
        _visitor.SceneObject.LocalPosition = Vector3.Zero;
        _host.Step();
        // The host's step reports the enter, which grows the logs. This extra step runs the
        // unchanged case once before measuring, so first-run costs are not counted.
        _host.Engine.Physics.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Physics is stepped directly, not through the host, to keep the rest of the frame out
            // of the count. The counter covers only this thread.
            _host.Engine.Physics.Step();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1, _host.Engine.Physics.TriggerOverlapCount);
    }

    /// <summary>
    /// Notes the other collider's name in order of arrival, so repeated and missing calls both show
    /// up in the lists compared.
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerHandler
    {
        public List<string> Events { get; } = [];

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }
}
