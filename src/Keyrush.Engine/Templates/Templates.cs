using Keyrush.Engine.Core;

namespace Keyrush.Engine.Templates;

/// <summary>
/// Object templates registered by resource path ("AlphaLoadingCanvas", "maps/TapArea"). A template is a
/// factory that builds a fresh object tree; resolvers (such as the JSON template builder) supply
/// templates that were not registered by code.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<Transform?, SceneObject>> factories = new(StringComparer.Ordinal);
    static readonly List<Func<string, Func<Transform?, SceneObject>?>> resolvers = new();

    public static void Register(string path, Func<Transform?, SceneObject> factory) => factories[Normalize(path)] = factory;

    public static void AddResolver(Func<string, Func<Transform?, SceneObject>?> resolver)
    {
        if (!resolvers.Contains(resolver)) resolvers.Add(resolver);
    }

    public static bool Exists(string path) => Find(Normalize(path)) is not null;

    /// <summary>Builds the template under <paramref name="parent"/>; null and a log line when there is none.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var key = Normalize(path);
        var f = Find(key);
        if (f is null)
        {
            Log.Error("Template not found: " + path);
            return null;
        }
        try
        {
            var so = f(parent);
            if (so != null && parent is not null && so.Transform.Parent != parent) so.Transform.SetParent(parent, false);
            return so;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "building template " + path);
            return null;
        }
    }

    static Func<Transform?, SceneObject>? Find(string key)
    {
        if (factories.TryGetValue(key, out var f)) return f;
        foreach (var r in resolvers)
        {
            var g = r(key);
            if (g is not null) return g;
        }
        return null;
    }

    static string Normalize(string path) => path.TrimStart('/');

    internal static void Reset()
    {
        factories.Clear();
        resolvers.Clear();
    }
}
