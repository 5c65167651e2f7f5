/*
 * Pins down how the pool hands out, takes back and refuses scene objects. Make counts its calls in
 * made, so a test can tell a fresh object from a reused one. The host supplies the scene loading
 * and the log that the tests look at.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Pooling;

namespace Keyrush.Engine.Tests.Pooling;

public class NamedPoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    int made;

    public void Dispose() => host.Dispose();

    SceneObject Make() => new("note" + made++);

    [Fact]
    public void TakesRecycledObjectsBeforeCallingTheFactory()
    {
        var pool = new NamedPool();
        var parent = new SceneObject("lane").Transform;
        var a = pool.Take("note", Make, parent);
        Assert.Equal(1, made);
        Assert.Same(parent, a.Transform.Parent);
        Assert.True(pool.Recycle(a));
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Root, a.Transform.Parent);
        Assert.Equal(1, pool.Available("note"));
        var b = pool.Take("note", Make, parent);
        Assert.Same(a, b);
        Assert.True(b.ActiveInHierarchy);
        Assert.Equal(1, made);
        Assert.Equal(0, pool.Available("other"));
    }

    [Fact]
    public void PreallocatesAndSurvivesSceneLoadsAndDestroyedEntries()
    {
        var pool = new NamedPool();
        pool.Preallocate("fx", 3, Make);
        Assert.Equal(3, pool.Available("fx"));
        Assert.All(pool.Root.Children, t => Assert.False(t.SceneObject.ActiveSelf));
        Scenes.Register("Next", _ => { });
        host.LoadScene("Next");
        // The count is unchanged after the load, so the pool's root must outlive the scene in
        // which it was made.
        Assert.Equal(3, pool.Available("fx"));
        // Destroys an entry behind the pool's back. The dead object must drop out of the count, 3
        // to 2, and must not be handed out by the next takes.
        EngineObject.DestroyImmediate(pool.Root.GetChild(0).SceneObject);
        Assert.Equal(2, pool.Available("fx"));
        pool.Take("fx");
        pool.Take("fx");
        Assert.Equal(3, made);
        pool.Take("fx"); // empty: the registered factory
        Assert.Equal(4, made);
    }

    [Fact]
    public void RefusesObjectsItDidNotMake()
    {
        var pool = new NamedPool();
        // A refused object gives false and a warning with its name, whereas taking a name that has
        // no factory throws.
        Assert.False(pool.Recycle(new SceneObject("stranger")));
        Assert.True(host.LogSink.Contains("stranger", LogLevel.Warning));
        Assert.Throws<InvalidOperationException>(() => pool.Take("unknown"));
    }
}
