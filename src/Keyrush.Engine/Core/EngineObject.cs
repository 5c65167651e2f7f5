using System.Runtime.CompilerServices;

namespace Keyrush.Engine.Core;

/// <summary>
/// Base of everything that lives in the world. A destroyed object compares equal to null through
/// the overloaded operators (so `obj == null` is the liveness test); `?.`, `??` and `is null` bypass
/// the overload and must not be used on engine objects.
/// </summary>
public abstract class EngineObject
{
    static long nextId;
    internal long instanceId = Interlocked.Increment(ref nextId);
    internal static long NextId() => Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public long InstanceId => instanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>`if (obj)` reads as "is alive".</summary>
    public static implicit operator bool(EngineObject? o) => o != null;

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && destroyed;
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame (after <paramref name="delay"/> seconds of scaled time when given).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Require().QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once: disable and destroy messages run inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Require().DestroyNow(obj);
    }

    /// <summary>Copies a live object tree; links inside the copy point at the copy's own parts.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Copy(original, parent, worldPositionStays);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.SceneObject, parent, false, original, out var mapped);
        _ = copy;
        return (T)mapped!;
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null || so.destroyed) return;
        var root = so.Transform.Root.SceneObject;
        root.MoveToScene(Scene.Kept);
    }

    /// <summary>The first active, enabled component of type T in the loaded scenes (hierarchy order), or null.</summary>
    public static T? FindFirstObjectOfType<T>() where T : class => World.Current?.FindFirst<T>(false);

    /// <summary>Every active component of type T in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current?.FindAll(list, includeInactive);
        return list;
    }
}
