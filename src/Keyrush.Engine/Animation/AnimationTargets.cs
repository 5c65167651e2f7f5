using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Animation;

/// <summary>A component whose picture a sprite track can set (own components; view types register adapters instead).</summary>
public interface ISpriteTarget
{
    object? AnimatedSprite { get; set; }
}

/// <summary>A component whose tint colour and alpha tracks can set.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>
/// How tracks reach the components that show pictures and colours: sprite views and UI images register
/// an adapter here, so the animation code does not depend on any view type. Sprite keys are loaded
/// through <see cref="SpriteLoader"/> once per key and shared by every animator.
/// </summary>
public static class AnimationTargets
{
    sealed record SpriteAdapter(Type Type, Action<Component, object?> Set);
    sealed record ColorAdapter(Type Type, Func<Component, Color> Get, Action<Component, Color> Set);

    static readonly List<SpriteAdapter> sprites = new();
    static readonly List<ColorAdapter> colors = new();

    /// <summary>Turns a sprite resource path into the object handed to sprite targets.</summary>
    public static Func<string, object?> SpriteLoader { get; set; } = DefaultSpriteLoader;

    static object? DefaultSpriteLoader(string path) => path.Length == 0 ? null : path;

    public static void RegisterSprite<T>(Action<T, object?> set) where T : Component
    {
        sprites.RemoveAll(a => a.Type == typeof(T));
        sprites.Add(new SpriteAdapter(typeof(T), (c, s) => set((T)c, s)));
    }

    public static void RegisterColor<T>(Func<T, Color> get, Action<T, Color> set) where T : Component
    {
        colors.RemoveAll(a => a.Type == typeof(T));
        colors.Add(new ColorAdapter(typeof(T), c => get((T)c), (c, v) => set((T)c, v)));
    }

    internal static bool FindSprite(SceneObject so, out Component? target, out Action<Component, object?>? set)
    {
        foreach (var c in so.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is ISpriteTarget) { target = c; set = static (x, s) => ((ISpriteTarget)x).AnimatedSprite = s; return true; }
            foreach (var a in sprites)
                if (a.Type.IsInstanceOfType(c)) { target = c; set = a.Set; return true; }
        }
        target = null; set = null;
        return false;
    }

    internal static bool FindColor(SceneObject so, out Component? target, out Func<Component, Color>? get, out Action<Component, Color>? set)
    {
        foreach (var c in so.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is IColorTarget) { target = c; get = static x => ((IColorTarget)x).Color; set = static (x, v) => ((IColorTarget)x).Color = v; return true; }
            foreach (var a in colors)
                if (a.Type.IsInstanceOfType(c)) { target = c; get = a.Get; set = a.Set; return true; }
        }
        target = null; get = null; set = null;
        return false;
    }
}
