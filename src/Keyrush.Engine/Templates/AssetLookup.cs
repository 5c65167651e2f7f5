using System.Collections.Concurrent;
using System.Reflection;
using Keyrush.Engine.Content;

namespace Keyrush.Engine.Templates;

/// <summary>
/// Loads a packaged resource by a runtime type (template fields, animation event arguments). Types with
/// an address form of their own (an animation clip "Anim/x#clip") register a loader here; every other
/// class type goes through <see cref="Assets.Load{T}"/>.
/// </summary>
public static class AssetLookup
{
    static readonly ConcurrentDictionary<Type, Func<string, object?>> loaders = new();
    static readonly ConcurrentDictionary<Type, Func<string, object?>> generic = new();
    static readonly MethodInfo loadMethod = typeof(Assets).GetMethod(nameof(Assets.Load))!;

    public static void Register<T>(Func<string, T?> load) where T : class => loaders[typeof(T)] = p => load(p);

    /// <summary>The resource at <paramref name="path"/> as <paramref name="type"/>; null for an empty path or a missing resource (logged).</summary>
    public static object? Load(Type type, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (loaders.TryGetValue(type, out var l)) return l(path);
        if (!type.IsClass) return null;
        var g = generic.GetOrAdd(type, static t =>
        {
            var m = loadMethod.MakeGenericMethod(t);
            return m.CreateDelegate<Func<string, object?>>();
        });
        return g(path);
    }
}
