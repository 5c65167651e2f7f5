/*
 * Builds scene objects from JSON templates and checks the tree, the component fields, the links
 * between objects and the loaded assets. The constructor writes a controller and a stage template
 * to a temporary folder, points Assets at it, registers this assembly's component types and
 * installs the builder; after that the tests instantiate by path or build from JSON text. Some of
 * the components declared at the top record what they see, so tests can check the order of Awake
 * and the arguments of animation events. Assets.Root and Marker.Awoken are static state shared
 * between tests.
 */
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Templates;
using TemplateStore = Keyrush.Engine.Templates.Templates;

namespace Keyrush.Engine.Tests.Building;

/// <summary>
/// The order matters: Right is number 1, which the test of enums by number relies on.
/// </summary>
public enum Side { Left, Right }

public class Box { public int w; public string label = ""; }
public record Theme(string name, Color color);

public class StageData : Component
{
    /// <summary>
    /// The type of a field decides what an @ link gives: the object itself here, a component of the
    /// object for Marker, or its Transform.
    /// </summary>
    public SceneObject? myPlayer;
    public Marker? opMarker;
    public Transform? third;
    public List<Transform> listTick = new();
    public Marker[] markers = Array.Empty<Marker>();
    public string title = "";
    public int count;
    public float speed;
    public bool flag;
    public Vector3 offset;
    public Vector2 size;
    public Color tint;
    public Side side;
    public int[] numbers = Array.Empty<int>();
    public Box? box;
    public List<Theme> themes = new();
    public AnimatorController? controller;
    public AnimationClip? idleClip;
    public TemplateRef? prefab;
    public float Speed2 { get; set; }

    public bool SawWholeTree;
    protected override void Awake()
    {
        // True when the links are already filled in and the deepest child exists by the time Awake
        // runs.
        SawWholeTree = myPlayer != null && opMarker != null && Transform.Find("Props/Speaker") != null;
    }
}

public class ControllerSwap : Component
{
    public readonly List<string> Got = new();
    /// <summary>
    /// Notes a null argument too, since an asset that cannot be loaded still leads to a call.
    /// </summary>
    public void ChangeOpponentPlayer(AnimatorController? c) => Got.Add(c is null ? "null" : c.Name);
    /// <summary>
    /// A string parameter receives the asset path as written.
    /// </summary>
    public void PlaySound(string path) => Got.Add("path " + path);
}

public class Marker : Component
{
    /// <summary>
    /// Static, so ids pile up across tests until the fixture constructor clears them.
    /// </summary>
    public static readonly List<string> Awoken = new();
    public string id = "";
    protected override void Awake() => Awoken.Add(id);
}

public class TemplateBuilderTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string root = Path.Combine(Path.GetTempPath(), "keyrush-tpl-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The clip length of 0.75 s sets the step count in the last test.
    /// </summary>
    const string Controller = """
    {"states":[{"name":"Idle","clip":"idle"}],"clips":[{"name":"idle","length":0.75,"loop":true}]}
    """;

    /// <summary>
    /// Alongside valid values it holds two strangers, the field nonsense and the type NoSuchThing,
    /// which must be warned about and skipped.
    /// </summary>
    const string Stage = """
    {
      "name": "Stage",
      "position": [1, 2],
      "rotation": 90,
      "scale": [2, 2],
      "components": [
        {"type": "StageData", "myPlayer": "@Player", "opMarker": "@Opponent", "third": "@Props/Speaker",
         "listTick": ["@Props/Speaker", "@Player"], "markers": ["@Opponent", "@Player"],
         "title": "week", "count": 3, "speed": 1.5, "flag": true, "offset": [1, 2, 3], "size": [4, 5],
         "tint": [1, 0.5, 0, 1], "side": "Right", "numbers": [1, 2, 3], "box": {"w": 9, "label": "b"},
         "themes": [{"name": "main", "color": [0, 0, 1, 1]}], "controller": "Anim/remy",
         "idleClip": "Anim/remy#idle", "prefab": "maps/TapArea", "Speed2": 4, "nonsense": 1},
        {"type": "NoSuchThing", "x": 1}
      ],
      "children": [
        {"name": "Player", "components": [{"type": "Marker", "id": "p"}]},
        {"name": "Opponent", "components": [{"type": "Marker", "id": "o"}]},
        {"name": "Props", "children": [{"name": "Speaker", "active": false}]}
      ]
    }
    """;

    public TemplateBuilderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Anim"));
        Directory.CreateDirectory(Path.Combine(root, "maps"));
        File.WriteAllText(Path.Combine(root, "Anim", "remy.json"), Controller);
        File.WriteAllText(Path.Combine(root, "maps", "week1.json"), Stage);
        // Set before a template is instantiated, since paths such as maps/week1 are looked up
        // under this root.
        Assets.Root = root;
        TemplateBuilder.RegisterAssembly(typeof(TemplateBuilderTests).Assembly);
        TemplateBuilder.Install();
        Marker.Awoken.Clear();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void BuildsTreeWithValuesLinksAndAssets()
    {
        var so = TemplateStore.Instantiate("maps/week1")!;
        Assert.NotNull(so);
        var d = so.GetComponent<StageData>()!;
        var player = so.Transform.Find("Player")!.SceneObject;
        var speaker = so.Transform.Find("Props/Speaker")!;
        Assert.Same(player, d.myPlayer);
        Assert.Same(so.Transform.Find("Opponent")!.SceneObject.GetComponent<Marker>(), d.opMarker);
        Assert.Same(speaker, d.third);
        Assert.Equal(new[] { speaker, player.Transform }, d.listTick);
        // The array keeps the order of the JSON list, Opponent before Player, not the order of the
        // children.
        Assert.Equal(new[] { "o", "p" }, d.markers.Select(m => m.id));
        Assert.Equal(("week", 3, 1.5f, true), (d.title, d.count, d.speed, d.flag));
        Assert.Equal(new Vector3(1, 2, 3), d.offset);
        Assert.Equal(new Vector2(4, 5), d.size);
        Assert.Equal(new Color(1, 0.5f, 0, 1), d.tint);
        Assert.Equal(Side.Right, d.side);
        Assert.Equal(new[] { 1, 2, 3 }, d.numbers);
        Assert.Equal((9, "b"), (d.box!.w, d.box.label));
        Assert.Equal(new Theme("main", new Color(0, 0, 1, 1)), Assert.Single(d.themes));
        Assert.Equal(4f, d.Speed2);
        Assert.NotNull(d.controller);
        // The part after # picks a clip inside the controller file, and both fields share the one
        // loaded instance.
        Assert.Same(d.controller!.GetClip("idle"), d.idleClip);
        Assert.Equal(0.75f, d.idleClip!.Length);
        Assert.Equal("maps/TapArea", d.prefab!.Path);
        // Two numbers set x and y; z stays at 0 for a position and, below, at 1 for a scale.
        Assert.Equal(new Vector3(1, 2, 0), so.Transform.LocalPosition);
        Assert.Equal(90f, so.Transform.LocalRotationZ);
        Assert.Equal(new Vector3(2, 2, 1), so.Transform.LocalScale);
        Assert.False(speaker.SceneObject.ActiveSelf);
        Assert.True(so.ActiveInHierarchy);
    }

    [Fact]
    public void CreationMessagesSeeTheWholeLinkedTree()
    {
        var so = TemplateStore.Instantiate("maps/week1")!;
        Assert.True(so.GetComponent<StageData>()!.SawWholeTree);
        // Siblings wake in the order of the JSON children.
        Assert.Equal(new[] { "p", "o" }, Marker.Awoken);
    }

    [Fact]
    public void UnknownTypesAndFieldsAreLoggedAndTheRestBuilds()
    {
        var so = TemplateStore.Instantiate("maps/week1")!;
        Assert.True(host.LogSink.Contains("NoSuchThing", LogLevel.Warning));
        Assert.True(host.LogSink.Contains("nonsense", LogLevel.Warning));
        Assert.Equal(3, so.GetComponent<StageData>()!.count);
    }

    [Theory]
    [InlineData("""{"type":"StageData","count":"many"}""", "count")]
    [InlineData("""{"type":"StageData","side":"Up"}""", "side")]
    [InlineData("""{"type":"StageData","offset":[1]}""", "offset")]
    [InlineData("""{"type":"StageData","controller":"Anim/missing"}""", "Anim/missing")]
    [InlineData("""{"type":"StageData","myPlayer":"@Nobody"}""", "@Nobody")]
    public void BadValuesAreLoggedAndSkipped(string component, string fragment)
    {
        // The bad component comes first, so finding the Marker after it proves that building went
        // on.
        var so = TemplateBuilder.Build("""{"name":"R","components":[""" + component + """, {"type":"Marker","id":"still"}]}""");
        Assert.True(host.LogSink.Contains(fragment, LogLevel.Warning));
        Assert.Equal("still", so.GetComponent<Marker>()!.id);
    }

    [Fact]
    public void EmptyResourcePathsLeaveFieldsUnset_EnumsByNumber()
    {
        var so = TemplateBuilder.Build("""{"name":"R","components":[{"type":"StageData","controller":"","idleClip":null,"side":1}]}""");
        var d = so.GetComponent<StageData>()!;
        Assert.Null(d.controller);
        Assert.Null(d.idleClip);
        Assert.Equal(Side.Right, d.side);
        // An empty path and null mean no asset and must not be reported as a bad value.
        Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void PackagedTemplatesAreParsedOnce_InactiveRootStaysOff()
    {
        var a = TemplateStore.Instantiate("maps/week1")!;
        // Rewriting the file after the first use shows whether the parse is cached: the second
        // instance must still be called Stage.
        File.WriteAllText(Path.Combine(root, "maps", "week1.json"), """{"name":"Changed"}""");
        var b = TemplateStore.Instantiate("maps/week1")!;
        Assert.Equal("Stage", b.Name);
        Assert.NotSame(a, b);
        var parent = new SceneObject("Parent").Transform;
        var off = TemplateBuilder.Build("""{"name":"Off","active":false,"components":[{"type":"Marker","id":"x"}]}""", parent);
        Assert.Same(parent, off.Transform.Parent);
        Assert.False(off.ActiveSelf);
        // Awake does not run on an object built inactive, so its id is missing from the list.
        Assert.DoesNotContain("x", Marker.Awoken);
        Assert.False(TemplateStore.Exists("maps/none"));
    }

    [Fact]
    public void AnimationEventAssetArgumentsLoadAsTheParameterType()
    {
        File.WriteAllText(Path.Combine(root, "Anim", "stage.json"), """
        {"states":[{"name":"A","clip":"a"}],"clips":[{"name":"a","length":1,
          "events":[{"t":0.1,"function":"ChangeOpponentPlayer","asset":"Anim/remy"},
                    {"t":0.2,"function":"ChangeOpponentPlayer","asset":"Anim/none"},
                    {"t":0.3,"function":"PlaySound","asset":"Audio/blip"}]}]}
        """);
        var so = TemplateBuilder.Build("""{"name":"S","components":[{"type":"ControllerSwap"},{"type":"Animator","controller":"Anim/stage"}]}""");
        // Steps are 1/64 s, so 24 of them make 0.375 s, past the last event at 0.3 s.
        host.Step(24);
        // The missing controller arrives as null and is logged, and the event after it still
        // fires.
        Assert.Equal(new[] { "remy", "null", "path Audio/blip" }, so.GetComponent<ControllerSwap>()!.Got);
        Assert.True(host.LogSink.Contains("Anim/none", LogLevel.Warning));
    }

    [Fact]
    public void AnimatorFromTemplateRunsItsController()
    {
        var so = TemplateBuilder.Build("""{"name":"C","components":[{"type":"Animator","controller":"Anim/remy"}]}""");
        var anim = so.GetComponent<Animator>()!;
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        // 48 steps of 1/64 s are 0.75 s, one full clip length. The clip loops, yet the normalized
        // time reads 1 there instead of wrapping to 0.
        host.Step(48);
        Assert.Equal(1f, anim.GetCurrentStateInfo().normalizedTime, 3);
    }
}
