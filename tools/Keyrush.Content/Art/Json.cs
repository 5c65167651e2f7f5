/*
 * Builds JSON trees for animation controllers and other data, and writes them to disk as indented
 * text. J supplies the node builders; Controller collects parameters, states, transitions and
 * clips in arrays that Build joins into one object, which J.Write can save. A Clip shares its node
 * with the controller that created it, so tracks and events added through its chained calls appear
 * in the result. A JsonNode can have only one parent, so nodes must not be reused in a second
 * place.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keyrush.Content.Art;

/// <summary>Small builders for the JSON data files (controllers, stage layouts).</summary>
static class J
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static JsonObject O(params (string key, JsonNode? value)[] pairs)
    {
        var o = new JsonObject();
        // The indexer makes a repeated key replace the earlier value instead of throwing, and a
        // null value is written as JSON null.
        foreach (var (k, v) in pairs) o[k] = v;
        return o;
    }

    public static JsonArray A(params JsonNode?[] items) => new(items);
    public static JsonArray A(IEnumerable<JsonNode?> items) => new(items.ToArray());
    /// <summary>
    /// Rounding to four decimals keeps floating-point noise out of the files: 0.123456 becomes
    /// 0.1235.
    /// </summary>
    public static JsonNode N(double v) => JsonValue.Create(Math.Round(v, 4));
    public static JsonNode N(int v) => JsonValue.Create(v);
    public static JsonNode S(string v) => JsonValue.Create(v);
    public static JsonNode B(bool v) => JsonValue.Create(v);
    public static JsonArray V(params double[] xs) => A(xs.Select(x => (JsonNode?)N(x)));

    /// <summary>
    /// Here the path must include its extension, unlike in Gfx.Write. Missing folders are created
    /// and an existing file is overwritten.
    /// </summary>
    public static void Write(string contentRoot, string path, JsonNode node)
    {
        string file = Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, node.ToJsonString(Options) + "\n", new UTF8Encoding(false));
    }
}

/// <summary>Builds one animation controller in the packaged format.</summary>
sealed class Controller
{
    readonly JsonArray parameters = new(), states = new(), transitions = new(), clips = new();
    public string DefaultState = "";

    public void Trigger(string name) => parameters.Add(J.O(("name", J.S(name)), ("type", J.S("trigger"))));
    public void Float(string name, double value) => parameters.Add(J.O(("name", J.S(name)), ("type", J.S("float")), ("default", J.N(value))));

    public void State(string name, string clip, string? speedParameter = null)
    {
        var s = J.O(("name", J.S(name)), ("clip", J.S(clip)), ("speed", J.N(1.0)));
        if (speedParameter != null) s["speedParameter"] = speedParameter;
        states.Add(s);
    }

    public void OnTrigger(string from, string to, string trigger, bool canSelf = false)
    {
        var t = J.O(("from", J.S(from)), ("to", J.S(to)), ("conditions", J.A(J.O(("parameter", J.S(trigger)), ("mode", J.S("trigger"))))));
        // Written only when true, so a missing key stands for false.
        if (canSelf) t["canSelf"] = true;
        transitions.Add(t);
    }

    /// <summary>
    /// Carries an exit time and no conditions, whereas OnTrigger writes a condition and no exit
    /// time.
    /// </summary>
    public void OnExit(string from, string to, double exitTime = 1.0) =>
        transitions.Add(J.O(("from", J.S(from)), ("to", J.S(to)), ("exitTime", J.N(exitTime))));

    public Clip Clip(string name, double length, bool loop)
    {
        var clip = new Clip(name, length, loop);
        // The node is added before it has any tracks; this works because the array holds the same
        // object the returned Clip goes on filling.
        clips.Add(clip.Node);
        return clip;
    }

    /// <summary>
    /// Call this once, after setting DefaultState: the arrays gain a parent here, and a second call
    /// would throw on adding them to another object.
    /// </summary>
    public JsonObject Build() => J.O(("parameters", parameters), ("defaultState", J.S(DefaultState)), ("states", states), ("transitions", transitions), ("clips", clips));
}

sealed class Clip
{
    public readonly JsonObject Node;
    readonly JsonArray tracks = new(), events = new();

    public Clip(string name, double length, bool loop)
    {
        Node = J.O(("name", J.S(name)), ("length", J.N(length)), ("loop", J.B(loop)), ("tracks", tracks));
    }

    public Clip Sprites(string path, params (double t, string sprite)[] keys)
    {
        tracks.Add(J.O(("path", J.S(path)), ("type", J.S("sprite")),
            ("keys", J.A(keys.Select(k => (JsonNode?)J.O(("t", J.N(k.t)), ("sprite", J.S(k.sprite))))))));
        return this;
    }

    /// <summary>A vector track ("position", "scale") or a number track ("rotation", "alpha").</summary>
    public Clip Track(string path, string type, params (double t, double[] v)[] keys)
    {
        tracks.Add(J.O(("path", J.S(path)), ("type", J.S(type)),
            ("keys", J.A(keys.Select(k => (JsonNode?)J.O(("t", J.N(k.t)), ("v", k.v.Length == 1 ? J.N(k.v[0]) : J.V(k.v))))))));
        return this;
    }

    public Clip Active(string path, params (double t, bool v)[] keys)
    {
        tracks.Add(J.O(("path", J.S(path)), ("type", J.S("active")),
            ("keys", J.A(keys.Select(k => (JsonNode?)J.O(("t", J.N(k.t)), ("v", J.B(k.v))))))));
        return this;
    }

    public Clip Event(double t, string function, string? stringArg = null)
    {
        var e = J.O(("t", J.N(t)), ("function", J.S(function)));
        if (stringArg != null) e["string"] = stringArg;
        events.Add(e);
        // The array is attached with the first event only, so a clip without events has no
        // "events" key.
        if (!Node.ContainsKey("events")) Node["events"] = events;
        return this;
    }
}
