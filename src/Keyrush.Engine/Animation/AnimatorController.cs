/*
 * Turns animation controller JSON into a checked state machine of clips, parameters, states and
 * transitions. Parse opens the document, and Read then fills the tables in dependency order, so
 * that names in later sections resolve against the earlier ones. Resolved links are kept as array
 * indexes beside the names, which lets code that steps the machine work without string lookups. A
 * broken reference, duplicate name or misfit type ends the load with a FormatException, so Parse
 * returns a controller only after Read has finished. The static JSON helpers treat a missing key
 * and a value of the wrong kind alike.
 */
using System.Globalization;
using System.Text.Json;

namespace Keyrush.Engine.Animation;

public enum AnimatorParameterType { Trigger, Float, Bool, Int }

public sealed class AnimatorParameter
{
    public string Name { get; init; } = "";
    public AnimatorParameterType Type { get; init; }
    public float DefaultFloat { get; init; }
    public int DefaultInt { get; init; }
    public bool DefaultBool { get; init; }
    public int NameHash { get; init; }
}

public enum AnimatorConditionMode { Trigger, If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    public string Parameter { get; init; } = "";
    public AnimatorConditionMode Mode { get; init; }
    public float Threshold { get; init; }
    /// <summary>
    /// Position in the controller's parameter array, resolved while loading; ReadCondition rejects
    /// a name that is not found, so a parsed condition holds a valid index.
    /// </summary>
    internal int parameterIndex;
}

public sealed class AnimatorTransition
{
    /// <summary>Source state name; null for "*" (any state).</summary>
    public string? From { get; init; }
    public string To { get; init; } = "";
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = System.Array.Empty<AnimatorCondition>();
    /// <summary>Normalized time of the source state the transition waits for; null when it does not wait.</summary>
    public float? ExitTime { get; init; }
    public bool CanSelf { get; init; }
    /// <summary>
    /// Stays -1 for an any-state transition, which keeps it out of the per-state lists built at the
    /// end of Read.
    /// </summary>
    internal int fromIndex = -1;
    internal int toIndex;
    internal AnimatorCondition[] conditions = System.Array.Empty<AnimatorCondition>();
}

public sealed class AnimatorState
{
    public string Name { get; init; } = "";
    public AnimationClip? Clip { get; internal set; }
    public float Speed { get; init; } = 1f;
    public string? SpeedParameter { get; init; }
    public int NameHash { get; init; }
    public int FullPathHash { get; init; }
    /// <summary>
    /// Stays -1 when no speed parameter is named; otherwise it points at a parameter that Read has
    /// checked to be a float.
    /// </summary>
    internal int speedParameterIndex = -1;
    internal AnimatorTransition[] transitions = System.Array.Empty<AnimatorTransition>();
    /// <summary>Seconds of one pass (1 for a state without a clip or with an empty one).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;
    public bool Loop => Clip is { Loop: true };
}

/// <summary>
/// A state machine read from "Anim/&lt;name&gt;" JSON: parameters, states with clips, instant transitions.
/// Shared by every animator that uses it; the per-object values live in <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    public const string LayerName = "Base Layer";

    public string Name { get; init; } = "";
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>The clips of the controller (their lengths are what callers read).</summary>
    public AnimationClip[] clips { get; private set; } = System.Array.Empty<AnimationClip>();
    public int DefaultStateIndex { get; private set; }
    /// <summary>
    /// In range for a parsed controller, because Read rejects a file without states and a default
    /// name that it cannot find.
    /// </summary>
    public AnimatorState DefaultState => states[DefaultStateIndex];

    AnimatorParameter[] parameters = System.Array.Empty<AnimatorParameter>();
    AnimatorState[] states = System.Array.Empty<AnimatorState>();
    AnimatorTransition[] transitions = System.Array.Empty<AnimatorTransition>();
    internal AnimatorTransition[] anyTransitions = System.Array.Empty<AnimatorTransition>();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds two keys per state, the hash of the bare name and the hash of the name behind the
    /// layer prefix, so a lookup by either finds the same index.
    /// </summary>
    readonly Dictionary<int, int> stateByHash = new();
    readonly Dictionary<string, AnimationClip> clipByName = new(StringComparer.Ordinal);

    internal AnimatorParameter[] ParameterArray => parameters;
    internal AnimatorState[] StateArray => states;

    public int FindParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
    /// <summary>
    /// Tries the name as given, then without the layer prefix: "Base Layer.Run" is first looked up
    /// whole, then its first 11 characters are cut and "Run" is looked up. Matching is
    /// case-sensitive, and -1 means not found.
    /// </summary>
    public int FindState(string name)
    {
        if (stateIndex.TryGetValue(name, out var i)) return i;
        if (name.StartsWith(LayerName + ".", StringComparison.Ordinal) && stateIndex.TryGetValue(name[(LayerName.Length + 1)..], out i)) return i;
        return -1;
    }
    public int FindStateByHash(int hash) => stateByHash.TryGetValue(hash, out var i) ? i : -1;
    public AnimationClip? GetClip(string name) => clipByName.TryGetValue(name, out var c) ? c : null;

    /// <summary>The engine's name hash (FNV-1a over UTF-16 code units): stable across runs.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, and the cast may give a negative number.
        // For "a" the unsigned result 3826002220 is returned as -468965076. Changing the
        // arithmetic would break hashes that callers have stored.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- loading ----

    /// <summary>Reads the controller format; a broken file throws <see cref="FormatException"/> naming the fault.</summary>
    public static AnimatorController Parse(string json, string name = "")
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted. A syntax error is rethrown as
        // FormatException, so callers see one exception type for bad JSON and for bad content,
        // with the parser's own error kept inside.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { throw new FormatException("animation controller " + name + ": " + ex.Message, ex); }
        // The elements are views into the document and die with it, so Read has to copy out
        // whatever the controller keeps.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("animation controller " + name + ": not an object");
            var c = new AnimatorController { Name = name };
            c.Read(root);
            return c;
        }
    }

    /// <summary>
    /// Order matters here: states look up clips and parameters, the default and the transitions
    /// look up states, and conditions look up parameters. Moving a section ahead of one it depends
    /// on would make good files fail as having missing names.
    /// </summary>
    void Read(JsonElement root)
    {
        // clips first: states refer to them by name
        var clipList = new List<AnimationClip>();
        foreach (var ce in Items(root, "clips"))
        {
            var clip = AnimationClip.Read(ce, Name);
            if (clipByName.ContainsKey(clip.Name)) throw Fault("clip '" + clip.Name + "' appears twice");
            clipByName[clip.Name] = clip;
            clipList.Add(clip);
        }
        clips = clipList.ToArray();

        var ps = new List<AnimatorParameter>();
        foreach (var pe in Items(root, "parameters"))
        {
            var pname = Str(pe, "name") ?? throw Fault("a parameter has no name");
            var type = (Str(pe, "type") ?? "") switch
            {
                "trigger" => AnimatorParameterType.Trigger,
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "int" => AnimatorParameterType.Int,
                var t => throw Fault("parameter '" + pname + "' has unknown type '" + t + "'"),
            };
            // The result can be ignored: without a "default" key, d is an undefined element, which
            // matches neither the number nor the true test below, so the defaults become 0 and
            // false.
            pe.TryGetProperty("default", out var d);
            // The default is read in three forms whatever the declared type. A value of 2.5 gives
            // DefaultFloat 2.5 and DefaultInt 2, since Math.Round takes halves to the even
            // neighbour; true sets only DefaultBool.
            var p = new AnimatorParameter
            {
                Name = pname,
                Type = type,
                NameHash = StringToHash(pname),
                DefaultFloat = d.ValueKind == JsonValueKind.Number ? (float)d.GetDouble() : 0f,
                DefaultInt = d.ValueKind == JsonValueKind.Number ? (int)Math.Round(d.GetDouble()) : 0,
                DefaultBool = d.ValueKind == JsonValueKind.True,
            };
            if (parameterIndex.ContainsKey(pname)) throw Fault("parameter '" + pname + "' appears twice");
            // The count before the Add is the index the parameter is about to get, so the two
            // lines must stay in this order.
            parameterIndex[pname] = ps.Count;
            ps.Add(p);
        }
        // Has to be assigned before the states are read, because the speed parameter check and
        // ReadCondition index this array.
        parameters = ps.ToArray();

        var ss = new List<AnimatorState>();
        foreach (var se in Items(root, "states"))
        {
            var sname = Str(se, "name") ?? throw Fault("a state has no name");
            var st = new AnimatorState
            {
                Name = sname,
                Speed = Num(se, "speed") ?? 1f,
                SpeedParameter = Str(se, "speedParameter"),
                NameHash = StringToHash(sname),
                FullPathHash = StringToHash(LayerName + "." + sname),
            };
            var clipName = Str(se, "clip");
            // An absent or empty clip name leaves the state without a clip, and its Length is then
            // 1 second; a name that matches no clip is a fault.
            if (!string.IsNullOrEmpty(clipName))
                st.Clip = GetClip(clipName) ?? throw Fault("state '" + sname + "' uses missing clip '" + clipName + "'");
            if (st.SpeedParameter is { Length: > 0 } sp)
            {
                st.speedParameterIndex = FindParameter(sp);
                if (st.speedParameterIndex < 0 || parameters[st.speedParameterIndex].Type != AnimatorParameterType.Float)
                    throw Fault("state '" + sname + "' speed parameter '" + sp + "' is not a float parameter");
            }
            if (stateIndex.ContainsKey(sname)) throw Fault("state '" + sname + "' appears twice");
            stateIndex[sname] = ss.Count;
            stateByHash[st.NameHash] = ss.Count;
            stateByHash[st.FullPathHash] = ss.Count;
            ss.Add(st);
        }
        if (ss.Count == 0) throw Fault("no states");
        states = ss.ToArray();
        var def = Str(root, "defaultState");
        // Without a default name the first state in the file is used. FindState also accepts the
        // prefixed form here and in the transitions below.
        DefaultStateIndex = string.IsNullOrEmpty(def) ? 0 : FindState(def);
        if (DefaultStateIndex < 0) throw Fault("default state '" + def + "' does not exist");

        var ts = new List<AnimatorTransition>();
        foreach (var te in Items(root, "transitions"))
        {
            var from = Str(te, "from") ?? throw Fault("a transition has no 'from'");
            var to = Str(te, "to") ?? throw Fault("a transition has no 'to'");
            var conds = new List<AnimatorCondition>();
            foreach (var ce in Items(te, "conditions"))
                conds.Add(ReadCondition(ce, from, to));
            float? exit = Num(te, "exitTime");
            // With neither a condition nor an exit time there would be nothing for the transition
            // to wait for, so the file is rejected.
            if (conds.Count == 0 && exit is null) throw Fault("transition " + from + " -> " + to + " has neither conditions nor an exit time");
            var t = new AnimatorTransition
            {
                From = from == "*" ? null : from,
                To = to,
                Conditions = conds,
                ExitTime = exit,
                CanSelf = te.TryGetProperty("canSelf", out var cs) && cs.ValueKind == JsonValueKind.True,
                conditions = conds.ToArray(),
            };
            t.toIndex = FindState(to);
            if (t.toIndex < 0) throw Fault("transition to missing state '" + to + "'");
            // A "*" source was turned into null above, so there is no state to look up.
            if (t.From is not null)
            {
                t.fromIndex = FindState(t.From);
                if (t.fromIndex < 0) throw Fault("transition from missing state '" + t.From + "'");
            }
            ts.Add(t);
        }
        transitions = ts.ToArray();
        anyTransitions = ts.Where(t => t.From is null).ToArray();
        // Gives each state its outgoing transitions in file order. With 0 -> 1, * -> 0 and 0 -> 2
        // in the file, state 0 gets the first and third, and the second is only in anyTransitions.
        // ToArray runs the filter at once, so later lookups cost no search.
        for (int i = 0; i < states.Length; i++)
        {
            int idx = i;
            states[i].transitions = ts.Where(t => t.fromIndex == idx).ToArray();
        }
    }

    /// <summary>
    /// Relies on the parameter table being complete; from and to serve only the fault text.
    /// </summary>
    AnimatorCondition ReadCondition(JsonElement ce, string from, string to)
    {
        var pname = Str(ce, "parameter") ?? throw Fault("a condition of " + from + " -> " + to + " names no parameter");
        int pi = FindParameter(pname);
        if (pi < 0) throw Fault("condition on missing parameter '" + pname + "'");
        var mode = (Str(ce, "mode") ?? "") switch
        {
            "trigger" => AnimatorConditionMode.Trigger,
            "if" => AnimatorConditionMode.If,
            "ifNot" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            var m => throw Fault("condition on '" + pname + "' has unknown mode '" + m + "'"),
        };
        var ptype = parameters[pi].Type;
        // Checks the mode against the declared type, so evaluation never has to compare unlike
        // kinds: "if" and "ifNot" also accept a trigger, while the comparing modes need a float or
        // int, so "greater" on a bool is a fault.
        bool fits = mode switch
        {
            AnimatorConditionMode.Trigger => ptype == AnimatorParameterType.Trigger,
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => ptype is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            _ => ptype is AnimatorParameterType.Float or AnimatorParameterType.Int,
        };
        if (!fits) throw Fault("condition mode '" + mode + "' does not fit the " + ptype + " parameter '" + pname + "'");
        // A missing threshold counts as 0, and it is stored as a float even for an int parameter.
        return new AnimatorCondition { Parameter = pname, Mode = mode, Threshold = Num(ce, "threshold") ?? 0f, parameterIndex = pi };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fault(...)" and
    /// the compiler knows that the path ends there.
    /// </summary>
    FormatException Fault(string what) => new("animation controller " + Name + ": " + what);

    /// <summary>The objects listed under <paramref name="key"/>; an entry that is not an object is a fault of the file.</summary>
    internal static IEnumerable<JsonElement> Items(JsonElement e, string key)
    {
        // A missing key or a value that is not an array yields nothing, which makes the sections
        // optional at this level; Read itself insists on at least one state. Being an iterator, it
        // raises the fault below only when the loop reaches the bad entry.
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) yield break;
        foreach (var item in a.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("animation controller: an entry of '" + key + "' is not an object");
            yield return item;
        }
    }

    /// <summary>
    /// A value of another kind reads as null, so "name": 5 is reported as a missing name. An empty
    /// string is returned as it is.
    /// </summary>
    internal static string? Str(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null lets the caller choose the fallback: a speed written as the string "2" is not a number
    /// and ends up as 1.
    /// </summary>
    internal static float? Num(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : null;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so 1.5 gives "1.5"
    /// even where a comma is usual.
    /// </summary>
    internal static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => "AnimatorController " + Name;
}
