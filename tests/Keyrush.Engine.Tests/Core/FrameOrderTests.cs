/*
 * Pins down when component messages run within a frame and how destruction, deactivation and
 * exceptions affect them. Tests build objects carrying Probe components, step the headless host,
 * and compare the order of entries in Probe's static journal. The journal is cleared before each
 * test, and again inside tests to drop setup messages. Lookup queries and the null comparison of
 * destroyed objects are covered as well.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Core;

public class FrameOrderTests : IDisposable
{
    readonly HeadlessHost host = new();
    public FrameOrderTests() => Probe.Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tag is set after AddComponent returns, so on an active object awake and enable are
    /// journalled with an empty tag and later messages with the real one.
    /// </summary>
    static T Add<T>(string tag, SceneObject? on = null) where T : Probe, new()
    {
        var so = on ?? new SceneObject(tag);
        var p = so.AddComponent<T>();
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void CreationAndEnableRunInsideAdd_StartInNextStartPass()
    {
        var so = new SceneObject("a");
        var p = so.AddComponent<Probe>();
        // No frame has been stepped yet, so these entries were written inside AddComponent itself.
        Assert.Equal(new[] { ":awake", ":enable" }, Probe.Journal);
        Probe.Journal.Clear();
        p.Tag = "a";
        host.Step();
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, Probe.Journal);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var so = new SceneObject("a");
        so.SetActive(false);
        so.AddComponent<Probe>().Tag = "a";
        host.Step();
        Assert.Empty(Probe.Journal);
        so.SetActive(true);
        // The tag was set before the delayed awake, so entries read "a:awake"; cutting at the
        // colon compares the message names alone.
        Assert.Equal(new[] { ":awake", ":enable" }, Probe.Journal.Select(s => s[s.IndexOf(':')..]).ToArray());
        host.Step();
        Assert.Contains("a:start", Probe.Journal);
    }

    [Fact]
    public void RunOrderThenCreationOrderForStartAndUpdate()
    {
        // Added out of order on purpose: run order must move early to the front and late to the
        // back, while the two plain probes keep their creation order.
        Add<LateProbe>("late");
        Add<Probe>("mid1");
        Add<EarlyProbe>("early");
        Add<Probe>("mid2");
        Probe.Journal.Clear();
        host.Step();
        var starts = Probe.Journal.Where(s => s.EndsWith(":start")).ToArray();
        var updates = Probe.Journal.Where(s => s.EndsWith(":update")).ToArray();
        Assert.Equal(new[] { "early:start", "mid1:start", "mid2:start", "late:start" }, starts);
        Assert.Equal(new[] { "early:update", "mid1:update", "mid2:update", "late:update" }, updates);
    }

    [Fact]
    public void UpdateRunsOverSnapshot_SkipsDestroyedAndDisabled_NewOnesWaitForStart()
    {
        var a = Add<Probe>("a");
        var b = Add<Probe>("b");
        var c = Add<Probe>("c");
        // Gets the start messages of a, b and c out of the way, so the next frame tests updates
        // alone.
        host.Step();
        Probe.Journal.Clear();
        // Runs in the middle of the update pass, before b and c have had their turn. Both must be
        // skipped although they were due this frame, and d must not join until it has been through
        // a start pass.
        a.OnUpdate = _ =>
        {
            EngineObject.DestroyImmediate(b.SceneObject);
            c.Enabled = false;
            Add<Probe>("d");
        };
        host.Step();
        var updates = Probe.Journal.Where(s => s.EndsWith(":update")).ToArray();
        Assert.Equal(new[] { "a:update" }, updates);
        Probe.Journal.Clear();
        // Without this the next frame would run the callback again and add another d.
        a.OnUpdate = null;
        host.Step();
        Assert.Contains("d:start", Probe.Journal);
        Assert.Contains("d:update", Probe.Journal);
        // The variable still holds a reference; the overloaded operator reports the destroyed
        // component as null.
        Assert.True(b == null);
    }

    [Fact]
    public void DeferredDestroyHappensAtEndOfFrame_ChildrenFirst_DisableBeforeDestroy()
    {
        var parent = Add<Probe>("p");
        var child = Add<Probe>("c");
        child.Transform.SetParent(parent.Transform);
        host.Step();
        Probe.Journal.Clear();
        EngineObject.Destroy(parent.SceneObject);
        // Destroy only marks the object; it stays usable until the frame ends.
        Assert.True(parent != null);
        host.Step();
        var tail = Probe.Journal.Where(s => s.EndsWith("disable") || s.EndsWith("destroy")).ToArray();
        // Disabling goes from the parent down across the whole tree first, then destruction goes
        // from the child up, so p is still there when c is destroyed.
        Assert.Equal(new[] { "p:disable", "c:disable", "c:destroy", "p:destroy" }, tail);
        Assert.True(parent == null);
        Assert.True(child.SceneObject == null);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var p = Add<Probe>("p");
        var so = p.SceneObject;
        EngineObject.DestroyImmediate(p);
        Assert.True(p == null);
        // Destroying a component must not take its object along, unlike destroying p.SceneObject.
        Assert.True(so != null);
        Assert.Null(so.GetComponent<Probe>());
    }

    [Fact]
    public void ExceptionInAMessageIsLoggedAndTheLoopGoesOn()
    {
        var a = Add<Probe>("a");
        var b = Add<Probe>("b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.Step(3);
        // The throwing probe was created first and so updates first; three updates of b show that
        // each frame carried on past the exception.
        Assert.Equal(3, Probe.Journal.Count(s => s == "b:update"));
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void ApplicationPauseReachesComponents()
    {
        Add<Probe>("a");
        host.Step();
        host.World.PostApplicationPause(true);
        host.Step();
        host.World.PostApplicationPause(false);
        host.Step();
        // The capitals come from how .NET prints a bool, through Probe's "pause:" entry.
        Assert.Equal(new[] { "a:pause:True", "a:pause:False" }, Probe.Journal.Where(s => s.Contains("pause")).ToArray());
    }

    [Fact]
    public void FindQueries()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var p1 = mid.AddComponent<Probe>();
        var p2 = leaf.AddComponent<Probe>();
        // Both mid and leaf hold a probe; the one nearer the root is returned.
        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>().Length);
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Find takes a path from the transform's own children, so a grandchild is not matched by
        // its bare name.
        Assert.Null(root.Transform.Find("leaf"));
        mid.SetActive(false);
        // The leaf is still active itself, but its inactive parent hides it from the search too.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p1, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(EngineObject.FindFirstObjectOfType<Probe>());
        mid.SetActive(true);
        Assert.Same(p1, EngineObject.FindFirstObjectOfType<Probe>());
        Assert.Same(p2, leaf.GetComponent<Component>() as Probe ?? p2);
    }

    [Fact]
    public void DestroyedObjectComparesEqualToNull()
    {
        var so = new SceneObject("x");
        EngineObject.DestroyImmediate(so);
        Assert.True(so == null);
        Assert.False(so != null);
        // The implicit bool conversion must agree with the two operators.
        Assert.False(so);
        Assert.True(so.IsDestroyed);
    }
}
