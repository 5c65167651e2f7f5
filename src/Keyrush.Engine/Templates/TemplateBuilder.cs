using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Templates;

/// <summary>
/// A field value naming another template by resource path (a prefab-like reference). Building is left
/// to the holder: <see cref="Instantiate"/> makes a fresh copy through <see cref="Templates.Instantiate"/>.
/// </summary>
public sealed class TemplateRef(string path)
{
    /// <summary>
    /// Kept as given: conversion from JSON does not check that the template exists, so a wrong path
    /// shows only when Exists or Instantiate is used.
    /// </summary>
    public string Path { get; } = path;
    public SceneObject? Instantiate(Transform? parent = null) => Templates.Instantiate(Path, parent);
    public bool Exists => Templates.Exists(Path);
    public override string ToString() => "TemplateRef " + Path;
}

/// <summary>
/// Builds scene objects from the JSON template format (name, active, position, rotation, scale,
/// components, children). Component types are found by class name in a registry; their public fields
/// and properties are set by name with values converted to the member's type; "@path" links are
/// resolved once the whole tree exists. The tree is built switched off and switched on at the end, so
/// creation and enable messages see every object, component and link.
/// </summary>
public static class TemplateBuilder
{
    /// <summary>
    /// Component classes by the name used in a template's "type". Names are case-sensitive, and a
    /// later registration under the same name replaces the earlier one.
    /// </summary>
    static readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    /// <summary>
    /// Settable members for each type, filled on first use by MembersOf. ClearCache leaves it
    /// alone, because a loaded type's members do not change.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, Member>> members = new();
    /// <summary>
    /// Parsed files by template path. A null entry records that the file was missing or unreadable,
    /// so the search and its error are not repeated until ClearCache.
    /// </summary>
    static readonly Dictionary<string, JsonElement?> parsed = new(StringComparer.Ordinal);
    static readonly object gate = new();
    static readonly Func<string, Func<Transform?, SceneObject>?> resolver = ResolvePackaged;

    /// <summary>
    /// A field or property reduced to its type and a setter, so SetMembers can treat both alike.
    /// </summary>
    sealed record Member(string Name, Type Type, Action<object, object?> Set);

    sealed class BuildContext(string source)
    {
        public readonly string Source = source;
        /// <summary>
        /// Links waiting for the finished tree: the path without "@", the wanted type, the action
        /// that stores the result, and the place named in warnings.
        /// </summary>
        public readonly List<(string path, Type type, Action<object?> assign, string where)> Links = new();
        /// <summary>
        /// Set by Build before Fill runs. Link paths start from this object.
        /// </summary>
        public SceneObject Root = null!;
    }

    /// <summary>
    /// Runs before the first use of this class and registers the public components of this assembly
    /// only. Components in other assemblies need RegisterType or RegisterAssembly before a template
    /// names them.
    /// </summary>
    static TemplateBuilder()
    {
        RegisterAssembly(typeof(TemplateBuilder).Assembly);
        Animation.AnimationLoading.Register();
        EngineStatics.Register(ClearCache);
    }

    // ---- registry ----

    public static void RegisterType<T>() where T : Component => RegisterType(typeof(T));

    /// <summary>Makes <paramref name="type"/> usable as a component type under its class name (or <paramref name="name"/>).</summary>
    public static void RegisterType(Type type, string? name = null)
    {
        // Refused at registration, because AddComponent could not create an instance of such a
        // type later.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.Name + " is not a concrete component type", nameof(type));
        lock (gate) types[name ?? type.Name] = type;
    }

    /// <summary>Registers every public concrete component class of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        // Types are stored under their simple name without the namespace, so of two classes with
        // the same name the one registered last is found.
        foreach (var t in assembly.GetExportedTypes())
            if (t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t))
                lock (gate) types[t.Name] = t;
    }

    public static Type? FindType(string name)
    {
        lock (gate) return types.TryGetValue(name, out var t) ? t : null;
    }

    // ---- packaged templates ----

    /// <summary>Serves packaged JSON templates ("maps/&lt;id&gt;" → content/maps/&lt;id&gt;.json) through <see cref="Templates"/>.</summary>
    public static void Install() => Templates.AddResolver(resolver);

    /// <summary>
    /// Returns null when there is no readable template for the path, otherwise a function that
    /// builds a new tree on each call. The parsed JSON is shared between calls and is only read.
    /// </summary>
    static Func<Transform?, SceneObject>? ResolvePackaged(string path)
    {
        JsonElement? element;
        // Held while the file is read as well, so two threads asking for the same path do not both
        // parse it.
        lock (gate)
        {
            if (!parsed.TryGetValue(path, out element))
            {
                element = null;
                var file = Assets.ResolveFile(path, new[] { ".json" });
                if (file is not null)
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(File.ReadAllText(file), Options);
                        // The document is disposed at the end of this block and its elements
                        // become unusable with it; the clone stays valid in the cache.
                        element = doc.RootElement.Clone();
                    }
                    catch (Exception ex) when (ex is JsonException or IOException)
                    {
                        Log.Error("Template " + path + " could not be read: " + ex.Message);
                    }
                }
                // Failures are stored too, as null.
                parsed[path] = element;
            }
        }
        if (element is not JsonElement e) return null;
        return parent => Build(e, parent, path);
    }

    /// <summary>
    /// Forgets found and missing files alike, so the next request looks at the disk again.
    /// Registered component types are kept.
    /// </summary>
    static void ClearCache()
    {
        lock (gate) parsed.Clear();
    }

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // ---- building ----

    /// <summary>Builds a template from JSON text; a text that is not a JSON object throws <see cref="FormatException"/>.</summary>
    public static SceneObject Build(string json, Transform? parent = null, string source = "template")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new FormatException(source + ": " + ex.Message, ex); }
        // The document must stay open until the tree is built, because its elements are read
        // throughout.
        using (doc) return Build(doc.RootElement, parent, source);
    }

    /// <summary>
    /// Creates the root, fills the tree, resolves links and then switches the root on. The order
    /// matters: links may name objects that appear later in the JSON, and components must not be
    /// enabled before their links are set.
    /// </summary>
    public static SceneObject Build(JsonElement root, Transform? parent, string source)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException(source + ": a template is a JSON object");
        var ctx = new BuildContext(source);
        var so = new SceneObject(Str(root, "name") ?? "Object");
        // Switched off before any component is added; Build turns it on only after the links are
        // assigned.
        so.SetActive(false);
        ctx.Root = so;
        if (parent is not null) so.Transform.SetParent(parent, false);
        // Only a literal false keeps the root off. A missing key or another value, even 0, leaves
        // it on.
        bool active = !root.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        Fill(so, root, ctx, so.Name);
        foreach (var (path, type, assign, where) in ctx.Links)
        {
            var value = ResolveLink(ctx, path, type, where);
            // An unresolved link has already been logged, and the member keeps the value it had.
            if (value is not null) assign(value);
        }
        if (active) so.SetActive(true);
        return so;
    }

    /// <summary>
    /// Keys handled by Build and Fill. A new node key has to be added here as well, or Fill reports
    /// it as unknown.
    /// </summary>
    static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal) { "name", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>
    /// Applies one JSON node to an existing object, then creates and fills its children by
    /// recursion. The where text grows on the way down, such as "Door/Handle", so that warnings can
    /// name the spot.
    /// </summary>
    static void Fill(SceneObject so, JsonElement node, BuildContext ctx, string where)
    {
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
            foreach (var ce in comps.EnumerateArray()) AddComponent(so, ce, ctx, where);
        var tr = so.Transform;
        // A bad transform value is skipped with a warning, like any other member.
        if (node.TryGetProperty("position", out var p) && TryConvert(p, typeof(Vector3), ctx, where + ".position", out var pos, out _) && pos is Vector3 position) tr.LocalPosition = position;
        // Rotation is a single number for the z axis; another kind of value leaves the rotation
        // unchanged.
        if (node.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number) tr.LocalRotationZ = (float)r.GetDouble();
        // A missing third number becomes 1 here, so a scale of [2, 3] gives (2, 3, 1). For a
        // position the same list gives (2, 3, 0), because a z scale of 0 would flatten the object.
        if (node.TryGetProperty("scale", out var s) && TryConvert(s, typeof(Vector3), ctx, where + ".scale", out var sc, out _, one: true) && sc is Vector3 scale) tr.LocalScale = scale;
        foreach (var prop in node.EnumerateObject())
            if (!nodeKeys.Contains(prop.Name)) Log.Warning(ctx.Source + ": unknown key '" + prop.Name + "' on " + where + " skipped");
        if (node.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            foreach (var ke in kids.EnumerateArray())
            {
                // Only this entry is dropped; its siblings are still built.
                if (ke.ValueKind != JsonValueKind.Object) { Log.Warning(ctx.Source + ": a child of " + where + " is not an object"); continue; }
                var child = new SceneObject(Str(ke, "name") ?? "Object");
                // Attached before it is filled, so the child already belongs to the switched-off
                // tree when its components are added.
                child.Transform.SetParent(tr, false);
                // This is the child's own switch, and Build does not turn it back on when it
                // activates the root.
                if (ke.TryGetProperty("active", out var ka) && ka.ValueKind == JsonValueKind.False) child.SetActive(false);
                Fill(child, ke, ctx, where + "/" + child.Name);
            }
        }
    }

    /// <summary>
    /// Adds one component and sets its members. A missing type name, an unknown type or a failure
    /// while adding costs only this component.
    /// </summary>
    static void AddComponent(SceneObject so, JsonElement ce, BuildContext ctx, string where)
    {
        var typeName = ce.ValueKind == JsonValueKind.Object ? Str(ce, "type") : null;
        if (typeName is null) { Log.Warning(ctx.Source + ": a component of " + where + " has no type"); return; }
        var type = FindType(typeName);
        if (type is null) { Log.Warning(ctx.Source + ": unknown component type '" + typeName + "' on " + where + " skipped"); return; }
        Component c;
        // Adding can run the component's own code, so any exception is logged here instead of
        // ending the whole build.
        try { c = so.AddComponent(type); }
        catch (Exception ex) { Log.Exception(ex, ctx.Source + ": adding " + typeName + " to " + where); return; }
        // The key "type" names the class and is not looked up as a member. That match is exact,
        // whereas member names ignore case.
        SetMembers(c, type, ce, ctx, where + ":" + typeName, skip: "type");
    }

    /// <summary>
    /// Writes each JSON property to the member of the same name, for components as well as for
    /// plain objects made by ToRecord. Links are queued, and a value that cannot be converted or
    /// set leaves its member as it was.
    /// </summary>
    static void SetMembers(object target, Type type, JsonElement obj, BuildContext ctx, string where, string? skip = null)
    {
        var map = MembersOf(type);
        foreach (var prop in obj.EnumerateObject())
        {
            if (prop.Name == skip) continue;
            if (!map.TryGetValue(prop.Name, out var m))
            {
                Log.Warning(ctx.Source + ": " + where + " has no field '" + prop.Name + "'; skipped");
                continue;
            }
            string at = where + "." + prop.Name;
            // Checked before conversion, because Convert rejects text for object, component and
            // interface members.
            if (IsLink(prop.Value, m.Type, out var path))
            {
                var captured = target;
                ctx.Links.Add((path, m.Type, v => m.Set(captured, v), at));
                continue;
            }
            // A failed conversion has already been logged by TryConvert.
            if (!TryConvert(prop.Value, m.Type, ctx, at, out var value, out bool leave)) continue;
            if (leave) continue;
            // Reflection wraps an exception thrown by a property setter, so the inner one carries
            // the useful message.
            try { m.Set(target, value); }
            catch (Exception ex) { Log.Warning(ctx.Source + ": " + at + " could not be set: " + (ex.InnerException ?? ex).Message); }
        }
    }

    /// <summary>
    /// Collects the members a template may set, walking from the type up to its base classes.
    /// Read-only fields, indexers and properties without a public setter are left out.
    /// </summary>
    static Dictionary<string, Member> MembersOf(Type type)
    {
        lock (gate)
        {
            if (members.TryGetValue(type, out var map)) return map;
            // Ignoring case lets "speed" in a template reach a property named Speed. If one class
            // has both spellings, the field is taken because fields are added first.
            map = new Dictionary<string, Member>(StringComparer.OrdinalIgnoreCase);
            // own members first, so a subclass field wins over a base member of the same name
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !map.ContainsKey(f.Name)) map[f.Name] = new Member(f.Name, f.FieldType, f.SetValue);
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !map.ContainsKey(p.Name))
                        map[p.Name] = new Member(p.Name, p.PropertyType, p.SetValue);
            }
            members[type] = map;
            return map;
        }
    }

    // ---- links ----

    static bool IsEngineRef(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    static bool IsLink(JsonElement v, Type type, out string path)
    {
        path = "";
        if (v.ValueKind != JsonValueKind.String || !IsEngineRef(type)) return false;
        var s = v.GetString() ?? "";
        if (!s.StartsWith('@')) return false;
        path = s[1..];
        return true;
    }

    /// <summary>
    /// Finds the target of a link, or logs a warning and returns null.
    /// </summary>
    static object? ResolveLink(BuildContext ctx, string path, Type type, string where)
    {
        // Paths are relative to the template's root, not to the object holding the link, and "@"
        // alone means the root itself.
        var tr = path.Length == 0 ? ctx.Root.Transform : ctx.Root.Transform.Find(path);
        if (tr == null)
        {
            Log.Warning(ctx.Source + ": link '@" + path + "' of " + where + " names no object");
            return null;
        }
        var so = tr.SceneObject;
        // A SceneObject member receives the object; other members receive a component of the
        // wanted type found on it.
        if (type == typeof(SceneObject)) return so;
        var c = so.GetComponent(type);
        if (c == null) Log.Warning(ctx.Source + ": link '@" + path + "' of " + where + " has no " + type.Name);
        return c == null ? null : c;
    }

    // ---- values ----

    /// <summary>Converts, logging a mismatch; <paramref name="leave"/> is set for "" or null on resource and reference members.</summary>
    static bool TryConvert(JsonElement v, Type type, BuildContext ctx, string where, out object? value, out bool leave, bool one = false)
    {
        // There are three outcomes: false means a logged failure, true with leave means keep the
        // current value, and true without leave means store the value, which may be null.
        leave = false;
        value = null;
        try
        {
            // An empty string is real content for a string member, so strings go on to Convert.
            // Value types do too: null suits a nullable one and is an error for a plain number.
            if ((v.ValueKind == JsonValueKind.Null || (v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 0))
                && type != typeof(string) && !type.IsValueType)
            {
                leave = true;
                return true;
            }
            value = Convert(v, type, ctx, where, one);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            // Only exceptions typical of bad values end up here; other kinds pass on to the
            // caller.
            Log.Warning(ctx.Source + ": " + where + " skipped: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Picks the conversion by target type and throws on a mismatch, which TryConvert turns into a
    /// warning. The order of the tests matters: list interfaces must be handled before the
    /// interface check, and resources and plain objects come last as the fallback.
    /// </summary>
    static object? Convert(JsonElement v, Type type, BuildContext ctx, string where, bool one = false)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, under, ctx, where);
        // Numbers and booleans are accepted with their JSON spelling, so 1.50 becomes the text
        // "1.50".
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => throw new FormatException("expected a string"),
            };
        if (type == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => v.GetDouble() != 0,
                _ => throw new FormatException("expected true or false"),
            };
        if (type.IsEnum) return ToEnum(v, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ToNumber(v, type);
        if (type == typeof(Vector2)) { var f = Floats(v, 2, 2, 0f); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 2, 3, one ? 1f : 0f); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 2, 4, 0f); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString(), out var hc) ? hc : throw new FormatException("'" + v.GetString() + "' is not a colour");
            // Three numbers are enough, and alpha is then 1: [1, 0, 0] is opaque red.
            var f = Floats(v, 3, 4, 1f);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(TemplateRef))
            return v.ValueKind == JsonValueKind.String ? new TemplateRef(v.GetString()!) : throw new FormatException("a template reference is a resource path");
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = Items(v);
            // The array is as long as the JSON list, and a bad element keeps its default so the
            // others keep their positions: [1, "x", 3] read as integers gives 1, 0, 3.
            var arr = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // The queued action runs after the loop, when i has moved on, so each link needs
                // its own copy of the index.
                int idx = i;
                if (IsLink(items[i], et, out var path)) { ctx.Links.Add((path, et, x => arr.SetValue(x, idx), where + "[" + i + "]")); continue; }
                if (TryConvert(items[i], et, ctx, where + "[" + i + "]", out var x, out bool leave) && !leave) arr.SetValue(x, i);
            }
            return arr;
        }
        if (type.IsGenericType && ListElement(type) is { } lt)
        {
            var items = Items(v);
            // A List is created whichever supported list type the member declares, as it
            // implements all of those interfaces.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(lt))!;
            for (int i = 0; i < items.Count; i++)
            {
                int idx = i;
                // The placeholder is added first so that the slot exists when a link is stored
                // after the loop, and so that a failed element does not shift the later ones.
                list.Add(lt.IsValueType ? Activator.CreateInstance(lt) : null);
                if (IsLink(items[i], lt, out var path)) { ctx.Links.Add((path, lt, x => list[idx] = x, where + "[" + i + "]")); continue; }
                if (TryConvert(items[i], lt, ctx, where + "[" + i + "]", out var x, out bool leave) && !leave) list[i] = x;
            }
            // links that never resolve leave null entries: drop them at the end is the holder's business
            return list;
        }
        if (IsEngineRef(type))
            throw new FormatException("a " + type.Name + " is given as \"@path\"");
        if (v.ValueKind == JsonValueKind.String)
        {
            var path = v.GetString()!;
            // Text for any remaining type is taken as a resource path. A missing resource becomes
            // an error, so the member keeps its value and the warning says where.
            var asset = AssetLookup.Load(type, path);
            if (asset is null) throw new FormatException("resource '" + path + "' (" + type.Name + ") is missing");
            return asset;
        }
        if (v.ValueKind == JsonValueKind.Object) return ToRecord(v, type, ctx, where);
        throw new FormatException("cannot read a " + type.Name + " from " + v.ValueKind);
    }

    /// <summary>
    /// The caller must have checked that the type is generic. Null means it is not a supported
    /// list, and Convert goes on to its later cases.
    /// </summary>
    static Type? ListElement(Type type)
    {
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    static List<JsonElement> Items(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        return v.EnumerateArray().ToList();
    }

    /// <summary>
    /// Builds a plain object from a JSON object. Structs and classes with a parameterless
    /// constructor are created first and then filled by SetMembers; other classes get their values
    /// through the public constructor with the most parameters.
    /// </summary>
    static object ToRecord(JsonElement v, Type type, BuildContext ctx, string where)
    {
        if (type.IsAbstract || type.IsInterface) throw new FormatException("cannot make a " + type.Name);
        object instance;
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // A struct is boxed here, and the setters change that same box, so the values are
            // present in what is returned.
            instance = Activator.CreateInstance(type)!;
            SetMembers(instance, type, v, ctx, where);
            return instance;
        }
        // a positional record: its constructor parameters by name, then any remaining members
        var ctor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                   ?? throw new FormatException("a " + type.Name + " has no public constructor");
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            // A parameter with no usable value in the JSON is passed as zero or null.
            args[i] = pt.IsValueType ? Activator.CreateInstance(pt) : null;
            foreach (var prop in v.EnumerateObject())
            {
                if (!string.Equals(prop.Name, ps[i].Name, StringComparison.OrdinalIgnoreCase)) continue;
                // Marked as used even if the conversion fails, so a bad value is not reported a
                // second time as an unknown field.
                used.Add(prop.Name);
                if (TryConvert(prop.Value, pt, ctx, where + "." + prop.Name, out var x, out bool leave) && !leave) args[i] = x;
            }
        }
        try { instance = ctor.Invoke(args); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // the record refused its values: report it as a bad value, not as a broken template
            throw new FormatException("a " + type.Name + " refused its values: " + ex.InnerException.Message, ex.InnerException);
        }
        // Keys that matched no parameter are only reported; nothing is set on the object after its
        // constructor has run.
        foreach (var prop in v.EnumerateObject())
        {
            if (used.Contains(prop.Name)) continue;
            Log.Warning(ctx.Source + ": " + where + " has no field '" + prop.Name + "'; skipped");
        }
        return instance;
    }

    static object ToEnum(JsonElement v, Type type)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // A parsed name must be a defined member, unless the text contains a digit: "7" is
            // accepted even when no member has that value.
            if (Enum.TryParse(type, s, ignoreCase: true, out var e) && (Enum.IsDefined(type, e!) || s.Any(char.IsDigit))) return e!;
            throw new FormatException("'" + s + "' is not a " + type.Name);
        }
        // Whole numbers are taken without checking that a member has that value; a fraction such
        // as 1.5 falls through to the error.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        throw new FormatException("expected a " + type.Name + " name or number");
    }

    /// <summary>
    /// Reads a number, numeric text or a boolean as a double and then converts it to the exact
    /// target type, which reflection needs when the boxed value is stored.
    /// </summary>
    static object ToNumber(JsonElement v, Type type)
    {
        double d;
        if (v.ValueKind == JsonValueKind.Number) d = v.GetDouble();
        else if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sd)) d = sd;
        else if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) d = v.ValueKind == JsonValueKind.True ? 1 : 0;
        else throw new FormatException("expected a number");
        if (type == typeof(float)) return (float)d;
        if (type == typeof(double)) return d;
        if (type == typeof(decimal)) return (decimal)d;
        if (type == typeof(char)) throw new FormatException("characters are not supported");
        // Float and double have returned by now; the integer types have no form for NaN or
        // infinity.
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new FormatException("not a finite number");
        // Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. A value out of
        // range, such as 300 for a byte, throws an overflow that TryConvert reports.
        return System.Convert.ChangeType(Math.Round(d), type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads between min and max numbers and returns exactly max of them, with the missing tail set
    /// to fill. Callers can therefore index every component without checking the length.
    /// </summary>
    static float[] Floats(JsonElement v, int min, int max, float fill)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected [" + string.Join(", ", Enumerable.Repeat("n", max)) + "]");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw new FormatException("expected " + min + " to " + max + " numbers, got " + n);
        var r = new float[max];
        Array.Fill(r, fill);
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException("expected numbers");
            r[i++] = (float)x.GetDouble();
        }
        return r;
    }

    /// <summary>
    /// Null covers both a missing key and a value that is not text. The element must be a JSON
    /// object, which the callers check first, because the lookup throws on other kinds.
    /// </summary>
    static string? Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
