using Keyrush.Engine.Core;

namespace Keyrush.Engine.Content;

/// <summary>A text resource.</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;
    public string Text { get; } = text;
    public override string ToString() => Text;
}

/// <summary>
/// Packaged resources under the content root, loaded by path without extension and cached by path and
/// type. Each resource type plugs in a loader with the extensions it knows. A missing resource gives
/// null and a log line.
/// </summary>
public static class Assets
{
    sealed record Loader(string[] Extensions, Func<string, object?> Load);

    static readonly Dictionary<Type, Loader> loaders = new();
    static readonly Dictionary<(string, Type), object?> cache = new();
    static readonly object gate = new();
    static string? root;

    /// <summary>The content folder: KEYRUSH_CONTENT, else "content" beside the program or above it.</summary>
    public static string Root
    {
        get => root ??= FindContentRoot();
        set { root = value; lock (gate) cache.Clear(); }
    }

    static Assets() => RegisterDefaults();

    static void RegisterDefaults()
    {
        RegisterLoader(file => new TextAsset(file, File.ReadAllText(file)), ".txt", ".json", ".bytes", "");
    }

    public static void RegisterLoader<T>(Func<string, T?> load, params string[] extensions) where T : class
    {
        lock (gate) loaders[typeof(T)] = new Loader(extensions, f => load(f));
    }

    public static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("KEYRUSH_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(c) && (File.Exists(Path.Combine(dir.FullName, "Keyrush.slnx")) || File.Exists(Path.Combine(c, "SongData.json"))))
                    return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The file behind a resource path, trying the given extensions; null when there is none or the path is unsafe.</summary>
    public static string? ResolveFile(string path, IEnumerable<string> extensions)
    {
        var rel = SafeRelative(path);
        if (rel is null) return null;
        var basePath = System.IO.Path.Combine(Root, rel);
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Refuses rooted paths and ".." so a resource name can never leave the content folder.</summary>
    static string? SafeRelative(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Contains(':')) return null;
        foreach (var part in p.Split('/'))
            if (part is ".." or ".") return null;
        return p.Replace('/', System.IO.Path.DirectorySeparatorChar);
    }

    public static bool Exists<T>(string path) where T : class
    {
        Loader? l;
        lock (gate) loaders.TryGetValue(typeof(T), out l);
        return l is not null && ResolveFile(path, l.Extensions) is not null;
    }

    /// <summary>Loads (once) the resource at <paramref name="path"/> as T; null and a log line when missing.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = (path.TrimStart('/'), typeof(T));
        Loader? loader;
        lock (gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit as T;
            loaders.TryGetValue(typeof(T), out loader);
        }
        if (loader is null)
        {
            Log.Error("No resource loader for " + typeof(T).Name + " (" + path + ")");
            return null;
        }
        var file = ResolveFile(path, loader.Extensions);
        T? result = null;
        if (file is null) Log.Warning("Resource not found: " + path + " (" + typeof(T).Name + ")");
        else
        {
            try { result = loader.Load(file) as T; }
            catch (Exception ex) { Log.Exception(ex, "loading resource " + path); }
        }
        lock (gate) cache[key] = result;
        return result;
    }

    public static string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    /// <summary>Forgets cached resources (all, or those of one path).</summary>
    public static void Unload(string? path = null)
    {
        lock (gate)
        {
            if (path is null) { cache.Clear(); return; }
            foreach (var k in cache.Keys.Where(k => k.Item1 == path.TrimStart('/')).ToList()) cache.Remove(k);
        }
    }

    internal static void Reset()
    {
        lock (gate)
        {
            cache.Clear();
            root = null;
        }
    }
}
