/*
 * Holds an object's components, active flags, tag and scene, and offers component lookup on
 * itself, its children and its parents. The constructor needs a running world and lists the object
 * as a root of the active scene; Transform.SetParent later moves it between that root list and a
 * parent's child list. Adding a component or changing the active flag calls the World, which sends
 * the resulting messages. The transform is also an entry in the component list, so both places
 * must be swapped together.
 */
namespace Keyrush.Engine.Core;

/// <summary>An object in the world: a name, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    /// <summary>
    /// SetParent and MoveToScene set this on the moved object alone, so a descendant's value can
    /// lag behind; the Scene property asks the root instead.
    /// </summary>
    internal Scene scene;
    bool activeSelf = true;
    /// <summary>
    /// Cached combination of the object's own flag and its ancestors' flags, kept current by
    /// World.RefreshActivation.
    /// </summary>
    internal bool activeInHierarchy;

    public Transform Transform { get; private set; }
    public Scene Scene => Transform.Root.SceneObject.scene;
    public string Tag { get; set; } = "";
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an active root object in the current scene with a plain transform.</summary>
    public SceneObject(string name = "Object") : this(name, typeof(Transform)) { }

    /// <summary>Creates an object whose transform is of <paramref name="transformType"/> (a Transform subclass).</summary>
    public SceneObject(string name, Type transformType)
    {
        var world = World.Require();
        Name = name;
        scene = world.ActiveScene;
        // Checked before the object joins the scene's roots, so a wrong type throws without
        // leaving a half-made root in the list.
        if (!typeof(Transform).IsAssignableFrom(transformType))
            throw new ArgumentException("not a transform type", nameof(transformType));
        Transform = (Transform)Activator.CreateInstance(transformType)!;
        Transform.Attach(this);
        components.Add(Transform);
        scene.roots.Add(this);
        world.RegisterObject(this);
        activeInHierarchy = true;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        World.Require().RefreshActivation(this);
    }

    /// <summary>Sets the flag without messages while a copy is assembled, then with messages at the end.</summary>
    internal void SetActiveForCopy(bool value)
    {
        // Compares the cached hierarchy state as well as the flag, so a refresh still runs when
        // the flag matches but the cache is behind.
        if (activeSelf == value && activeInHierarchy == ComputeActiveInHierarchy()) return;
        activeSelf = value;
        World.Require().RefreshActivation(this);
    }

    internal void MoveToScene(Scene target)
    {
        // Only roots can move; an object with a parent belongs to its root's scene and is left
        // alone.
        if (Transform.Parent != null) return;
        scene.roots.Remove(this);
        scene = target;
        target.roots.Add(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        var p = Transform.Parent;
        // Reads the parent's cached flag and does not climb further, so parents have to be
        // refreshed before their children.
        return activeSelf && (p is null || p.SceneObject.activeInHierarchy);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A request for plain Transform returns the existing one even if it is a subclass; a
            // type the current transform does not satisfy replaces it.
            if (type.IsInstanceOfType(Transform)) return Transform;
            var t = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(t);
            return t;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        // Listed before the world is told, because Awake may run inside that call and can already
        // look the component up.
        components.Add(c);
        World.Require().ComponentAdded(c);
        return c;
    }

    void ReplaceTransform(Transform t)
    {
        var old = Transform;
        t.Attach(this);
        // Has to run while the old transform is still linked, since it takes over the old one's
        // slot among its siblings and its children.
        t.CopyFrom(old);
        components[components.IndexOf(old)] = t;
        Transform = t;
        old.destroyed = true;
    }

    internal void AttachCopiedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void SetCopiedTransform(Transform t)
    {
        // The transform being dropped is the constructor's fresh one, so no values are carried
        // over from it, unlike in ReplaceTransform.
        var old = Transform;
        t.Attach(this);
        components[components.IndexOf(old)] = t;
        Transform = t;
        old.destroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>First component of type T (class or interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        // Destroyed components need skipping because tearing down a tree marks them without taking
        // them out of the list.
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends to the list without clearing it, which lets CollectInChildren gather a whole
        // tree into one list.
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child hides its whole
        // branch.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.children)
            child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and then climbs; inactive objects are searched too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }
}
