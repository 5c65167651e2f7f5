using static System.FormattableString;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keyrush.Game.Tests.Content;

/// <summary>
/// A packaged object template (a stage layout "maps/&lt;id&gt;") read as the template builder reads it: a
/// tree of named objects, each with its components. Loading checks the shape of every object and keeps
/// the objects by their link path ("" for the root, "Props/SpeakerL" below it).
/// </summary>
public sealed class StageTemplate
{
    public sealed record Node(string Path, JsonObject Json, IReadOnlyList<JsonObject> Components);

    /// <summary>A string value found in a component: where it sits and what it says.</summary>
    public sealed record Reference(Node Owner, string ComponentType, string Field, string Value);

    static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "name", "active", "position", "rotation", "scale", "components", "children" };

    readonly Dictionary<string, Node> nodes = new(StringComparer.Ordinal);

    public string Name { get; }
    public Node Root { get; }
    public IReadOnlyCollection<Node> Nodes => nodes.Values;

    StageTemplate(string name, JsonNode json)
    {
        Name = name;
        Root = Add(json, "", name);
    }

    public static StageTemplate Load(string songId)
    {
        string name = "maps/" + songId;
        return new StageTemplate(name, ShippedContent.ReadJson(name + ".json"));
    }

    /// <summary>The root's MapData component (fails the test when there is none).</summary>
    public JsonObject MapData
    {
        get
        {
            var map = Component(Root, "MapData");
            Assert.True(map != null, Name + ": the root object has no MapData");
            return map!;
        }
    }

    public JsonObject? Component(Node node, string type) =>
        node.Components.FirstOrDefault(c => c["type"]?.GetValue<string>() == type);

    /// <summary>The object an "@path" link names, or null when the text is not a link to an object of this template.</summary>
    public Node? Resolve(string link)
    {
        if (!link.StartsWith('@')) return null;
        return nodes.GetValueOrDefault(link[1..].Trim('/'));
    }

    /// <summary>The object linked by a component's field (a single "@path" string), or null.</summary>
    public Node? LinkedObject(JsonObject component, string field) =>
        component[field] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? Resolve(v.GetValue<string>()) : null;

    /// <summary>Every string value held by a component field, in lists and nested records too.</summary>
    public IEnumerable<Reference> References()
    {
        foreach (var node in nodes.Values)
            foreach (var c in node.Components)
            {
                string type = c["type"]!.GetValue<string>();
                foreach (var (field, value) in c)
                {
                    if (field == "type") continue;
                    foreach (var s in Strings(value)) yield return new Reference(node, type, field, s);
                }
            }
    }

    static IEnumerable<string> Strings(JsonNode? n)
    {
        switch (n)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                yield return v.GetValue<string>();
                break;
            case JsonArray a:
                foreach (var item in a) foreach (var s in Strings(item)) yield return s;
                break;
            case JsonObject o:
                foreach (var (_, item) in o) foreach (var s in Strings(item)) yield return s;
                break;
        }
    }

    Node Add(JsonNode json, string path, string where)
    {
        var obj = json as JsonObject;
        Assert.True(obj != null, Invariant($"{Name}: {where} is not a JSON object"));
        foreach (var (key, _) in obj!)
            Assert.True(NodeKeys.Contains(key), Invariant($"{Name}: {where} has the unknown key \"{key}\""));
        Assert.True(obj["name"] is JsonValue nv && nv.GetValueKind() == JsonValueKind.String && nv.GetValue<string>().Length > 0,
            Invariant($"{Name}: {where} has no name"));
        if (obj["active"] is { } active) Assert.True(active.GetValueKind() is JsonValueKind.True or JsonValueKind.False, Invariant($"{Name}: {where}: \"active\" is not a boolean"));
        foreach (var vec in new[] { "position", "scale" })
            if (obj[vec] is { } v)
                Assert.True(v is JsonArray a && a.Count is 2 or 3 && a.All(x => x?.GetValueKind() == JsonValueKind.Number),
                    Invariant($"{Name}: {where}: \"{vec}\" is not [x, y] or [x, y, z]"));
        if (obj["rotation"] is { } rot) Assert.True(rot.GetValueKind() == JsonValueKind.Number, Invariant($"{Name}: {where}: \"rotation\" is not a number"));

        var components = new List<JsonObject>();
        if (obj["components"] is { } comps)
        {
            Assert.True(comps is JsonArray, Invariant($"{Name}: {where}: \"components\" is not a list"));
            foreach (var c in comps.AsArray())
            {
                Assert.True(c is JsonObject co && co["type"] is JsonValue tv && tv.GetValueKind() == JsonValueKind.String && tv.GetValue<string>().Length > 0,
                    Invariant($"{Name}: {where}: a component without a type"));
                components.Add((JsonObject)c!);
            }
        }
        var node = new Node(path, obj, components);
        nodes[path] = node;

        if (obj["children"] is { } kids)
        {
            Assert.True(kids is JsonArray, Invariant($"{Name}: {where}: \"children\" is not a list"));
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var child in kids.AsArray())
            {
                string childName = child?["name"] is JsonValue cv && cv.GetValueKind() == JsonValueKind.String ? cv.GetValue<string>() : "";
                Assert.True(names.Add(childName), Invariant($"{Name}: {where} has two children named \"{childName}\" (links to them are ambiguous)"));
                string childPath = path.Length == 0 ? childName : path + "/" + childName;
                Add(child!, childPath, childPath);
            }
        }
        return node;
    }
}
