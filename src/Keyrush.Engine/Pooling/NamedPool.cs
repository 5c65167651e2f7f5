using Keyrush.Engine.Core;

namespace Keyrush.Engine.Pooling;

/// <summary>
/// Scene objects kept for reuse under names. <see cref="Take(string, Func{SceneObject}, Transform?)"/>
/// hands out a waiting object (switched on, placed under the given parent) or calls the factory when the
/// pool is empty; <see cref="Recycle"/> switches an object off and parks it under the pool's root, which
/// is kept across scene loads. Objects destroyed while waiting are dropped when met.
/// </summary>
public sealed class NamedPool
{
    readonly Dictionary<string, Queue<SceneObject>> free = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<SceneObject, string> names = new(ReferenceEqualityComparer.Instance);
    readonly string rootName;
    SceneObject? root;

    public NamedPool(string rootName = "(pool)") { this.rootName = rootName; }

    /// <summary>The kept, inactive object that recycled objects wait under.</summary>
    public Transform Root
    {
        get
        {
            if (root == null)
            {
                root = new SceneObject(rootName);
                root.SetActive(false);
                EngineObject.DontDestroyOnLoad(root);
            }
            return root.Transform;
        }
    }

    /// <summary>The factory used by <see cref="Take(string, Transform?)"/> for <paramref name="name"/>.</summary>
    public void Register(string name, Func<SceneObject> factory) => factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));

    public SceneObject Take(string name, Transform? parent = null)
    {
        if (!factories.TryGetValue(name, out var f)) throw new InvalidOperationException("pool '" + name + "' has no factory");
        return Take(name, f, parent);
    }

    public SceneObject Take(string name, Func<SceneObject> factory, Transform? parent = null)
    {
        if (!factories.ContainsKey(name)) factories[name] = factory;
        SceneObject? so = null;
        if (free.TryGetValue(name, out var q))
            while (q.Count > 0)
            {
                var c = q.Dequeue();
                if (c != null) { so = c; break; }
                names.Remove(c!);
            }
        if (so == null)
        {
            so = factory();
            if (so == null) throw new InvalidOperationException("pool '" + name + "' factory gave no object");
            names[so] = name;
            if (parent is not null) so.Transform.SetParent(parent, false);
            if (!so.ActiveSelf) so.SetActive(true);
            return so;
        }
        so.Transform.SetParent(parent, false);
        so.SetActive(true);
        return so;
    }

    /// <summary>Makes sure <paramref name="count"/> objects wait in the pool.</summary>
    public void Preallocate(string name, int count, Func<SceneObject>? factory = null)
    {
        if (factory is not null) factories[name] = factory;
        if (!factories.TryGetValue(name, out var f)) throw new InvalidOperationException("pool '" + name + "' has no factory");
        while (Available(name) < count)
        {
            var so = f();
            names[so] = name;
            Park(name, so);
        }
    }

    /// <summary>Switches the object off and parks it under the root; objects the pool never made are refused (false).</summary>
    public bool Recycle(SceneObject obj)
    {
        if (obj == null) return false;
        if (!names.TryGetValue(obj, out var name))
        {
            Log.Warning("Pool: '" + obj.Name + "' was not taken from this pool");
            return false;
        }
        if (free.TryGetValue(name, out var q) && q.Contains(obj)) return true; // already waiting
        Park(name, obj);
        return true;
    }

    void Park(string name, SceneObject so)
    {
        so.SetActive(false);
        so.Transform.SetParent(Root, false);
        if (!free.TryGetValue(name, out var q)) free[name] = q = new Queue<SceneObject>();
        q.Enqueue(so);
    }

    public int Available(string name)
    {
        if (!free.TryGetValue(name, out var q)) return 0;
        int n = 0;
        foreach (var so in q) if (so != null) n++;
        return n;
    }

    /// <summary>Destroys every waiting object.</summary>
    public void Clear()
    {
        foreach (var q in free.Values)
            foreach (var so in q)
                if (so != null) { names.Remove(so); EngineObject.Destroy(so); }
        free.Clear();
    }
}
