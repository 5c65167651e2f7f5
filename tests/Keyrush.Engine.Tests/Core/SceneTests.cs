/*
 * Checks scene switching: its timing, asynchronous loading, unknown names, and objects created
 * while a scene is torn down. Scenes are registered as builder callbacks, and Register makes one
 * that creates a single tagged Probe. Tests request a load, step the host so that the switch takes
 * place, and then look at the active scene, the probe journal and the log.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    public SceneTests() => Probe.Journal.Clear();
    public void Dispose() => host.Dispose();

    static void Register(string name, string tag)
        => Scenes.Register(name, _ => new SceneObject(tag).AddComponent<Probe>().Tag = tag);

    [Fact]
    public void SwitchHappensAtEndOfFrame_OldDestroyedBeforeNewBuilt_KeptSurvive()
    {
        Register("A", "a");
        Register("B", "b");
        host.LoadScene("A");
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>().Tag = "k";
        // Marks the object to outlive the switch; its missing destroy entry is checked below.
        EngineObject.DontDestroyOnLoad(kept);
        host.Step();
        Probe.Journal.Clear();

        Scenes.Load("B");
        // Load only files a request; A stays active until the frame ends.
        Assert.Equal("A", Scenes.Active.Name);
        host.Step();
        Assert.Equal("B", Scenes.Active.Name);
        int destroyA = Probe.Journal.IndexOf("a:destroy");
        // B's builder sets the tag after AddComponent, so its awake entry has an empty tag.
        int awakeB = Probe.Journal.IndexOf(":awake");
        // IndexOf gives -1 for a missing entry, so this also fails if either message never came.
        Assert.True(destroyA >= 0 && awakeB > destroyA, string.Join(",", Probe.Journal));
        Assert.True(kept != null);
        Assert.DoesNotContain("k:destroy", Probe.Journal);
        // The switch came at the end of the frame and no frame has run since.
        Assert.Equal(0, Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndHoldsActivation()
    {
        Register("A", "a");
        Register("B", "b");
        host.LoadScene("A");
        var op = Scenes.LoadAsync("B");
        op.AllowSceneActivation = false;
        host.Step(10);
        // Progress stops at 0.9 while activation is held back, however many frames pass.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", Scenes.Active.Name);
        // The first two entries are A's own awake and enable; a later awake would mean B was built
        // too soon.
        Assert.DoesNotContain(":awake", Probe.Journal.Skip(2));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", Scenes.Active.Name);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        Register("A", "a");
        host.LoadScene("A");
        Scenes.Load("Nope");
        host.Step();
        Assert.Equal("A", Scenes.Active.Name);
        Assert.True(host.LogSink.Contains("Nope", LogLevel.Error));
    }
    /// <summary>Leaves a new object behind when it is disabled or destroyed, as an effect spawned on the way out would.</summary>
    sealed class LeavesObjectBehind : Component
    {
        /// <summary>
        /// Static, so the test can reach the objects after their creators are gone; it must be
        /// cleared at the start of each case.
        /// </summary>
        public static readonly List<SceneObject> Left = new();
        public bool onDestroy, forever;
        void Leave()
        {
            var so = new SceneObject("left behind");
            so.AddComponent<Probe>().Tag = "left";
            // The new object gets the same behaviour, so each clean-up creates another object and
            // the unloading would not run out of work by itself.
            if (forever)
            {
                var again = so.AddComponent<LeavesObjectBehind>();
                again.onDestroy = onDestroy;
                again.forever = true;
            }
            Left.Add(so);
        }
        /// <summary>
        /// The flag picks one of the two messages, so each instance leaves an object at just one
        /// stage of teardown.
        /// </summary>
        protected override void OnDisable() { if (!onDestroy) Leave(); }
        protected override void OnDestroy() { if (onDestroy) Leave(); }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ObjectsCreatedWhileTheOldSceneUnloadsDoNotOutliveIt(bool onDestroy, bool forever)
    {
        LeavesObjectBehind.Left.Clear();
        Scenes.Register("A", _ =>
        {
            var spawner = new SceneObject("spawner").AddComponent<LeavesObjectBehind>();
            spawner.onDestroy = onDestroy;
            spawner.forever = forever;
        });
        Register("B", "b");
        host.LoadScene("A");
        host.Step();
        Scenes.Load("B");
        host.Step();
        // Drops what the teardown itself logged; a "left:" entry after this would come from a
        // survivor.
        Probe.Journal.Clear();
        host.Step(3);

        Assert.Equal("B", Scenes.Active.Name);
        // Assert.All passes on an empty list, so this makes sure something was left behind at all.
        Assert.NotEmpty(LeavesObjectBehind.Left);
        Assert.All(LeavesObjectBehind.Left, so => Assert.True(so == null));
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("left:", StringComparison.Ordinal));
        // Checked both ways: the endless case must be reported as an error, and a single leftover
        // must not.
        Assert.Equal(forever, host.LogSink.Contains("keeps creating objects", LogLevel.Error));
    }
}
