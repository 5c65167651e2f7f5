/*
 * Checks how object trees are cloned and how templates are built by path. Linker carries the kinds
 * of field a copy must treat differently: links inside the tree, a link outside it, and
 * collections. The clone tests compare source and copy field by field, or read the creation
 * messages that Probe writes to its shared journal.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Templates;

namespace Keyrush.Engine.Tests.Core;

public class Linker : Component
{
    public Transform? target;
    public Linker? peer;
    public SceneObject? outside;
    public List<Transform> list = new();
    public int[] numbers = { 1, 2 };
    /// <summary>
    /// Being readonly does not exempt the list: the copy must still get its own instance.
    /// </summary>
    public readonly List<string> names = new() { "a" };
}

public class CopyAndTemplateTests : IDisposable
{
    readonly HeadlessHost host = new();
    public CopyAndTemplateTests() => Probe.Journal.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void CopyPointsInsideLinksAtTheCopy_OutsideLinksStay_ListsAreOwn()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.target = child.Transform;
        a.peer = b;
        a.outside = outside;
        a.list.Add(child.Transform);
        // Together with a.peer this makes a cycle, so the copy has to map references rather than
        // follow them endlessly.
        b.peer = a;

        var copy = EngineObject.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.Find("child")!;
        var cb = cchild.SceneObject.GetComponent<Linker>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cchild, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(ca, cb.peer);
        Assert.Same(outside, ca.outside);
        Assert.NotSame(a.list, ca.list);
        Assert.Same(cchild, ca.list[0]);
        // Writing through the copy and reading the source shows that the array is not shared.
        ca.numbers[0] = 9;
        Assert.Equal(1, a.numbers[0]);
        ca.names.Add("b");
        Assert.Single(a.names);
    }

    [Fact]
    public void CopyRunsCreationMessagesOnceTheTreeExists()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>().Tag = "r";
        Probe.Journal.Clear();
        var copy = EngineObject.Instantiate(root);
        // The tag is already "r" at awake, so field values are copied before creation messages
        // run; a plain AddComponent would log ":awake".
        Assert.Equal(new[] { "r:awake", "r:enable" }, Probe.Journal);
        root.SetActive(false);
        // Deactivating the source logs its own disable message, which must not count against the
        // copy.
        Probe.Journal.Clear();
        var inactiveCopy = EngineObject.Instantiate(root);
        Assert.False(inactiveCopy.ActiveSelf);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void TemplatesByPath()
    {
        Templates.Templates.Register("ui/Thing", parent => new SceneObject("Thing"));
        var parent = new SceneObject("p").Transform;
        // The leading slash is ignored in the lookup: the template was registered as "ui/Thing".
        var made = Templates.Templates.Instantiate("/ui/Thing", parent)!;
        Assert.Same(parent, made.Transform.Parent);
        Assert.Null(Templates.Templates.Instantiate("ui/Missing"));
        Assert.True(host.LogSink.Contains("ui/Missing"));
    }
}
