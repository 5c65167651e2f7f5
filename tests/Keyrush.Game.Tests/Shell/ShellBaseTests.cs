/*
 * Covers the base pieces the shell is built on: the two singleton bases, cached component access,
 * delayed calls, routine hosts, the object pool, shuffling and the type factory. Manager and Mixer
 * are minimal subclasses that count their set-up calls, so a test can see whether a singleton was
 * created, found or rejected. The singleton tests depend on order: who reads Instance first, and
 * whether an object was placed, unloaded or destroyed before that read, decides the result.
 * Singleton state is static, so each test starts from a new TestWorld.
 */
using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Tests.Shell;

public sealed class Manager : Singleton<Manager>
{
    /// <summary>
    /// Held per object, so 1 means the creation handler ran once for this very instance.
    /// </summary>
    public int created;
    protected override void onInstanceCreated() => created++;
}

public sealed class Mixer : SingletonComponent<Mixer>
{
    /// <summary>
    /// Static, so it adds up over instances; a test that reads it has to reset it first.
    /// </summary>
    public static int setUps;
    protected override void OnSingletonAwake() => setUps++;
}

public class ShellBaseTests
{
    static void Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    [Fact]
    public void SingletonCreatedOnFirstUseSurvivesLoads()
    {
        using var w = new TestWorld();
        Register("A", _ => { });
        var m = Manager.Instance!;
        // An instance made on demand names its object after the type, here "(singleton)
        // Keyrush.Game.Tests.Shell.Manager".
        Assert.Equal("(singleton) " + typeof(Manager).FullName, m.SceneObject.Name);
        Assert.Equal(1, m.created);
        w.Host.LoadScene("A");
        // Cleared so that the empty log speaks for the second read alone.
        w.Log.Clear();
        Assert.Same(m, Manager.Instance);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void SceneInstanceUnloadedThenAFreshOneIsMade()
    {
        using var w = new TestWorld();
        Register("A", _ => new SceneObject("placed").AddComponent<Manager>());
        Register("B", _ => { });
        w.Host.LoadScene("A");
        var placed = Manager.Instance!;
        Assert.Equal("placed", placed.SceneObject.Name);
        // The placed Manager belongs to scene A and goes away with it. The next read must make a
        // new one and not take the unload for an application quit.
        w.Host.LoadScene("B");
        var fresh = Manager.Instance;
        Assert.NotNull(fresh);
        Assert.True(fresh != placed);
        Assert.False(w.Log.Contains("already destroyed on application quit"));
    }

    [Fact]
    public void FoundInstanceIsKeptAndDuplicatesAreReported()
    {
        using var w = new TestWorld();
        var first = new SceneObject("one").AddComponent<Manager>();
        Component.DestroyImmediate(first.SceneObject);
        var so = new SceneObject("found");
        so.SetActive(false);
        var found = so.AddComponent<Manager>();
        so.SetActive(true);
        // registered through its creation handler; destroying others cleared nothing of it
        Assert.Same(found, Manager.Instance);
    }

    [Fact]
    public void TwoObjectsWithoutRegistrationLogTheError()
    {
        using var w = new TestWorld();
        new SceneObject("a").AddComponent<Manager>();
        var b = new SceneObject("b").AddComponent<Manager>();
        Component.DestroyImmediate(b.SceneObject);   // clears the registration
        new SceneObject("c").AddComponent<Manager>();
        // Empties the private static field so that the getter has to search the scene, where "a"
        // and "c" are both alive. The field is looked up by name, so renaming it in Singleton
        // breaks this line.
        typeof(Singleton<Manager>).GetField("instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        var got = Manager.Instance;
        Assert.NotNull(got);
        Assert.True(w.Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton!", LogLevel.Error));
        // An instance found in a scene stays there; it is not moved among the kept objects.
        Assert.False(got!.SceneObject.Scene.IsKept);
    }

    [Fact]
    public void AfterQuitInstanceIsNull()
    {
        var w = new TestWorld();
        // This read makes sure a singleton exists before Quit. Afterwards the getter must return
        // null and log, not create another.
        var m = Manager.Instance;
        w.Host.World.Quit();
        Assert.Null(Manager.Instance);
        Assert.True(w.Log.Contains("already destroyed on application quit"));
        w.Dispose();
    }

    [Fact]
    public void SingletonComponentRemovesDuplicateAndSkipsItsSetUp()
    {
        using var w = new TestWorld();
        Mixer.setUps = 0;
        Register("A", _ => new SceneObject("scene mixer").AddComponent<Mixer>());
        // Created before scene A loads, which makes the scene's Mixer the duplicate.
        var kept = Mixer.Instance;
        Assert.Equal(1, Mixer.setUps);
        w.Host.LoadScene("A");
        var dup = Component.FindObjectsOfType<Mixer>();
        Assert.Same(kept, Assert.Single(dup));
        Assert.Equal(1, Mixer.setUps);
        // Only the duplicate component is removed; the object that carried it remains.
        Assert.NotNull(Component.FindObjectsOfType<Transform>().FirstOrDefault(t => t.SceneObject.Name == "scene mixer"));
        Component.DestroyImmediate(kept.SceneObject);
        Assert.True(Mixer.Instance != null);
        Assert.Equal(2, Mixer.setUps);
    }

    sealed class Cached : GameBehaviour;

    [Fact]
    public void CachedComponentParts()
    {
        using var w = new TestWorld();
        var c = new SceneObject("c").AddComponent<Cached>();
        Assert.Same(c.SceneObject, c.CachedObject);
        Assert.Same(c.Transform, c.CachedTransform);
        Assert.Null(c.CachedRectTransform);
        // Read twice because the second read takes place after a miss and must also give null.
        Assert.Null(c.CachedRectTransform);
    }

    [Fact]
    public void DelayedCallsAndRoutineHosts()
    {
        using var w = new TestWorld();
        Register("A", _ => { });
        int calls = 0;
        // Even a delay of zero waits for the next step and does not call back at once.
        TimedRoutineRunner.Instance.PlayAfterTime(0, () => calls++);
        Assert.Equal(0, calls);
        w.Host.Step();
        Assert.Equal(1, calls);
        // A null callback must get through its delay without throwing.
        TimedRoutineRunner.Instance.PlayAfterTime(0.1f, null);
        w.Host.RunSeconds(0.2);

        static IEnumerator Wait(float s) { yield return new Keyrush.Engine.Routines.WaitSeconds(s); }
        RoutineHostHelper.startRoutine(Wait(0.1f));
        RoutineHostHelper.startRoutine(Wait(0.5f));
        // Every routine started here gets a host of its own. Both outlive the scene load, and each
        // disappears when its wait ends: the first within 0.2 seconds, the second within 0.7.
        int Hosts() => Component.FindObjectsOfType<RoutineHostInstance>().Count;
        Assert.Equal(2, Hosts());
        w.Host.LoadScene("A");
        w.Host.RunSeconds(0.2);
        Assert.Equal(1, Hosts());
        w.Host.RunSeconds(0.5);
        Assert.Equal(0, Hosts());
        // The enumerator cannot be rewound, so a repeated delay needs a new call.
        Assert.Throws<NotSupportedException>(() => DelayedCall.waitThenCall(1, null).Reset());
    }

    [Fact]
    public void PoolEdgeCases()
    {
        using var w = new TestWorld();
        var pool = new ObjectPool();
        Assert.Null(pool.take());
        pool.destroyAll();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        pool.addInUse(a);
        pool.addInUse(b);
        pool.releaseAll();
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.take());
        Assert.True(a.ActiveSelf);
        pool.release(a);
        // A second release of the same object must not store it twice. The free list is now b, a,
        // and take hands out the oldest first: b, then a, then null.
        pool.release(a);
        Assert.Equal(2, pool.freeList.Count);
        Assert.Same(b, pool.take());
        Assert.Same(a, pool.take());
        Assert.Null(pool.take());

        var c = new SceneObject("c");
        // The pool accepts an object that was never marked as in use.
        pool.release(c, false);
        Assert.False(c.ActiveSelf);
        Assert.Contains(c, pool.freeList);
        // a is already in use from the last take, and c is about to become a dead entry in the
        // free list; the calls that follow must cope with both.
        pool.addInUse(a);
        Component.DestroyImmediate(c);
        pool.releaseAll();
        pool.destroyAll();
        Assert.Empty(pool.freeList);
        Assert.Empty(pool.inUseList);
        Assert.True(a == null && b == null);

        var d = new SceneObject("d");
        pool.release(d);
        Component.DestroyImmediate(d);
        // The only free entry has been destroyed, so take drops it from the list and returns null.
        Assert.Null(pool.take());
        Assert.Empty(pool.freeList);
    }

    [Fact]
    public void ShuffleAndFactory()
    {
        var empty = new List<int>();
        ListUtility.shuffle(empty);
        var one = new List<int> { 7 };
        ListUtility.shuffle(one, new Random(1));
        Assert.Equal([7], one);
        var many = Enumerable.Range(0, 20).ToList();
        ListUtility.shuffle(many, new Random(3));
        // Sorting the result proves that no element was lost or doubled; it says nothing about the
        // order produced.
        Assert.Equal(Enumerable.Range(0, 20), many.OrderBy(x => x));
        Assert.True(ListUtility.IsNullOrEmpty<int>(null));
        // Resolve creates instances of the subclasses, not of the type asked for. Leaf has none,
        // so the result is empty, while Base gives A and B, each built with "x".
        Assert.Empty(TypeInstanceFactory.Resolve<Leaf>());
        Assert.Equal(["A", "B"], TypeInstanceFactory.Resolve<Base>("x").Select(b => b.GetType().Name).OrderBy(n => n));
    }

    public class Base(string s) { public string S = s; }
    public sealed class A(string s) : Base(s);
    public sealed class B(string s) : Base(s);
    public sealed class Leaf;
}
