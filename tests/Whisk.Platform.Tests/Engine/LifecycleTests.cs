/*
 * Pins down the order in which the engine calls component lifecycle methods while scenes load,
 * objects are shown, hidden or destroyed, and scenes change. Tests build a scene in a
 * HeadlessHost, attach Recorder components that write into one journal, advance frames with Step
 * and compare the journal with the expected sequence. Exact comparisons also prove that nothing
 * else was called. Where a test clears the journal, later assertions cover just what came after.
 */
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Platform.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Shared by the recorders made through Add, so entries from different objects keep their
    /// relative order. xUnit creates the class anew for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _journal = [];

    /// <summary>
    /// Journal and tag are set after AddComponent returns, which is early enough only while the
    /// object is not yet awake. On a live object, Awake and OnEnable would already have gone to the
    /// recorder's own list under the tag "?".
    /// </summary>
    private Recorder Add(SceneObject o, string tag)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = _journal;
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void SceneGoingLiveRunsAwakeAndEnableParentsFirstThenStartBeforeFirstUpdate()
    {
        using var host = new HeadlessHost();
        host.LoadScene("T", scene =>
        {
            var root = new SceneObject("Root", scene);
            Add(root, "root");
            Add(new SceneObject("Child", root), "child");

            // Nothing wakes while the builder is still wiring the scene.
            Assert.Empty(_journal);
        });

        // Awake and OnEnable come in pairs per object, parent before child, and before LoadScene
        // returns.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], _journal);
        _journal.Clear();
        host.Step();
        // Within a frame the order is by phase: both Starts, then both Updates, then both
        // LateUpdates.
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate"], _journal);
    }

    [Fact]
    public void ChildActivatedUnderInactiveParentWakesOnlyWhenParentShows()
    {
        using var host = new HeadlessHost();
        SceneObject parent = null!, child = null!;
        host.LoadScene("T", scene =>
        {
            parent = new SceneObject("Parent", scene);
            parent.SetActive(false);
            child = new SceneObject("Child", parent);
            child.SetActive(false);
            Add(child, "child");
        });

        // The child's own flag turns true, but its parent is still hidden, so it stays inactive in
        // the hierarchy and does not even get Awake.
        child.SetActive(true);
        host.Step();
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_journal);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);
        host.Step();
        Assert.Contains("child.Start", _journal);

        _journal.Clear();
        parent.SetActive(false);
        // Hiding an object that is already hidden must not produce a second OnDisable.
        parent.SetActive(false);
        Assert.Equal(["child.OnDisable"], _journal);
        host.Step();
        Assert.DoesNotContain("child.Update", _journal);

        parent.SetActive(true);
        // The journal was not cleared, so OnDisable is the earlier entry. Showing again adds
        // OnEnable but no second Awake.
        Assert.Equal(["child.OnDisable", "child.OnEnable"], _journal);
        host.Step();
        Assert.Single(_journal, "child.Update");
        Assert.DoesNotContain("child.Start", _journal);
    }

    [Fact]
    public void DisabledComponentWakesWithItsObjectButStartsOnlyOnceEnabled()
    {
        using var host = new HeadlessHost();
        Recorder r = null!;
        host.LoadScene("T", scene =>
        {
            r = Add(new SceneObject("A", scene), "a");
            r.Enabled = false;
        });

        // Awake depends on the object being active, OnEnable and Start on the component being
        // enabled as well.
        Assert.Equal(["a.Awake"], _journal);
        host.Step();
        Assert.Equal(["a.Awake"], _journal);

        r.Enabled = true;
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], _journal);
        Assert.Equal(ComponentState.Enabled, r.State);
    }

    [Fact]
    public void ComponentAddedToLiveActiveObjectWakesAtOnceAndStartsNextFrame()
    {
        using var host = new HeadlessHost();
        SceneObject a = null!;
        host.LoadScene("T", scene => a = new SceneObject("A", scene));
        // The object is live, so Awake and OnEnable run inside AddComponent, before a caller could
        // set Journal or Tag. That is why this test reads the recorder's own list and expects "?".
        var late = a.AddComponent<Recorder>();
        Assert.Equal(["?.Awake", "?.OnEnable"], late.Journal);
        host.Step();
        Assert.Equal(["?.Awake", "?.OnEnable", "?.Start", "?.Update", "?.LateUpdate"], late.Journal);
    }

    [Fact]
    public void DestroyHappensAtEndOfFrameAndSkipsOnDestroyForNeverWokenComponents()
    {
        using var host = new HeadlessHost();
        SceneObject live = null!, hidden = null!;
        host.LoadScene("T", scene =>
        {
            live = new SceneObject("Live", scene);
            Add(live, "live");
            Add(new SceneObject("Kid", live), "kid");
            hidden = new SceneObject("Hidden", scene);
            hidden.SetActive(false);
            Add(hidden, "hidden");
        });
        host.Step();
        _journal.Clear();

        live.Destroy();
        hidden.Destroy();
        // Destroy only marks the object; the frame that follows still updates it and removes it at
        // the end.
        Assert.False(live.IsDestroyed);
        host.Step();

        Assert.True(live.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        // OnDisable runs parent first, OnDestroy child first, so a parent can still rely on itself
        // while its children are torn down. The hidden object never woke, so it leaves no entry at
        // all.
        Assert.Equal(
            ["live.Update", "kid.Update", "live.LateUpdate", "kid.LateUpdate", "live.OnDisable", "kid.OnDisable", "kid.OnDestroy", "live.OnDestroy"],
            _journal);
        Assert.Null(host.Find("Live"));
        Assert.Throws<InvalidOperationException>(() => live.SetActive(true));
        Assert.Throws<InvalidOperationException>(() => live.AddComponent<Recorder>());
    }

    [Fact]
    public void ExceptionInOneComponentIsReportedAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        host.LoadScene("T", scene =>
        {
            var o = new SceneObject("A", scene);
            var bad = Add(o, "bad");
            // The recorder writes its Awake entry before calling this hook, then the exception
            // escapes from Awake. The second component sits on the same object, which shows that
            // the failure is contained per component.
            bad.OnAwake = _ => throw new InvalidOperationException("boom");
            Add(o, "good");
        });

        Assert.Contains("good.Awake", _journal);
        var failure = Assert.Single(host.Exceptions);
        Assert.Equal("Awake", failure.Stage);
        host.Step();
        Assert.Contains("good.Update", _journal);
    }

    [Fact]
    public void SceneChangeDestroysTheOldSceneButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        // Registering only stores the builder under index 1; "fresh" wakes when that scene is
        // loaded later.
        host.Engine.Scenes.Register("Second", 1, scene => Add(new SceneObject("Fresh", scene), "fresh"));
        SceneObject keeper = null!;
        host.LoadScene("First", scene =>
        {
            keeper = new SceneObject("Keeper", scene);
            Add(keeper, "keeper");
            Add(new SceneObject("Gone", scene), "gone");
        });
        host.Engine.Scenes.DontDestroyOnLoad(keeper);
        host.Step();
        _journal.Clear();

        host.Engine.Scenes.LoadScene(1);
        // LoadScene records a request. The switch happens within the next Step, so the old scene
        // is still active here.
        Assert.Equal("First", host.Engine.Scenes.ActiveScene!.Name);
        host.Step();

        Assert.Equal("Second", host.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("gone.OnDestroy", _journal);
        // The keeper is carried across without being disabled, and it goes on updating in the new
        // scene.
        Assert.DoesNotContain("keeper.OnDisable", _journal);
        Assert.Contains("fresh.Awake", _journal);
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.NotNull(host.Find("Fresh"));
        host.Step();
        Assert.Contains("keeper.Update", _journal);
    }

    [Fact]
    public void RootThatKeepsItselfWhileWakingDoesNotStopTheNextRootWaking()
    {
        using var host = new HeadlessHost();
        host.LoadScene("T", scene =>
        {
            var keeper = Add(new SceneObject("Keeper", scene), "keeper");
            // Moves the root out of the scene while that scene's roots are being woken. A loop by
            // index over the shrinking list would skip "next".
            keeper.OnAwake = r => host.Engine.Scenes.DontDestroyOnLoad(r.SceneObject);
            Add(new SceneObject("Next", scene), "next");
            Add(new SceneObject("Last", scene), "last");
        });

        Assert.Equal(["keeper.Awake", "keeper.OnEnable", "next.Awake", "next.OnEnable", "last.Awake", "last.OnEnable"], _journal);
        Assert.NotNull(host.Find("Keeper"));
    }

    [Fact]
    public void PauseReachesEnabledComponentsOnce()
    {
        using var host = new HeadlessHost();
        host.LoadScene("T", scene => Add(new SceneObject("A", scene), "a"));
        host.Engine.SetApplicationPaused(true);
        // The repeated pause changes nothing, so the journal holds a single Pause(True).
        host.Engine.SetApplicationPaused(true);
        host.Engine.SetApplicationPaused(false);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Pause(True)", "a.Pause(False)"], _journal);
    }

    [Fact]
    public void ObjectsAreFoundByPathAndCannotBecomeTheirOwnDescendant()
    {
        using var host = new HeadlessHost();
        SceneObject canvas = null!, button = null!;
        host.LoadScene("T", scene =>
        {
            canvas = new SceneObject("Canvas", scene);
            button = new SceneObject("Send", new SceneObject("Main", canvas));
        });

        Assert.Same(button, host.Find("Canvas/Main/Send"));
        Assert.Equal("Canvas/Main/Send", button.Path);
        Assert.Null(host.Find("Canvas/Nope"));
        // Canvas is the grandparent of Send, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(button));
    }
}
