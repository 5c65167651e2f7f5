/*
 * Duplicates an object with its components and descendants. CopyNode builds the new tree and
 * records each original and its copy in a map, then Remap rewrites reference fields through that
 * map. After that the root is placed under the requested parent, the copies are registered with
 * the world, and the root, held inactive until then, takes over the original's active flag.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Keyrush.Engine.Core;

/// <summary>
/// Copies a live object tree. Component fields are copied as they are, except links to engine objects
/// inside the copied tree, which point at the copy's own parts, and lists/arrays, which are copied.
/// Creation and enable messages run inside the call, once the whole tree exists.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays)
        => Copy(original, parent, worldPositionStays, null, out _);

    public static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays, Component? track, out Component? mapped)
    {
        if (original == null) throw new ArgumentNullException(nameof(original));
        // Compares by reference, so each original stays tied to its own copy whatever equality the
        // objects define.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyNode(original, map, copies, isRoot: true);
        // Waits until the whole tree is copied, because a field may link to a part copied later,
        // such as a child pointing at its next sibling.
        foreach (var c in copies) Remap(c, map);

        var world = World.Require();
        var t = root.Transform;
        if (parent is not null)
        {
            // Only the position is carried over in world terms; rotation and scale keep their
            // local values under the new parent.
            if (worldPositionStays)
            {
                var wp = original.Transform.Position;
                t.SetParent(parent, false);
                t.Position = wp;
            }
            else t.SetParent(parent, false);
        }
        foreach (var c in copies) world.ComponentAdded(c);
        root.SetActiveForCopy(original.ActiveSelf);
        // Stays null when the tracked component lies outside the tree or was skipped as destroyed.
        mapped = track is not null && map.TryGetValue(track, out var m) ? (Component)m : null;
        return root;
    }

    static SceneObject CopyNode(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<Component> copies, bool isRoot)
    {
        var dst = new SceneObject(src.Name, src.Transform.GetType());
        dst.Tag = src.Tag;
        if (isRoot) dst.SetActiveForCopy(false);
        map[src] = dst;
        // The clone replaces the transform the constructor made, which brings subclass fields
        // along.
        var t = src.Transform.CloneDetached();
        dst.SetCopiedTransform(t);
        map[src.Transform] = t;
        foreach (var c in src.components)
        {
            if (c.destroyed || c is Transform) continue;
            var cc = c.CloneRaw();
            dst.AttachCopiedComponent(cc);
            map[c] = cc;
            copies.Add(cc);
        }
        foreach (var child in src.Transform.children)
        {
            if (child.destroyed) continue;
            var cc = CopyNode(child.SceneObject, map, copies, false);
            cc.Transform.SetParent(dst.Transform, false);
            cc.SetActiveForCopy(child.SceneObject.ActiveSelf);
        }
        // Listed after the descendants, so a node's transform gets a later creation order than the
        // components below it.
        copies.Add(t);
        return dst;
    }

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up type by type because GetFields on a subclass leaves out the private fields of
        // its bases. Value-type fields are dropped, so links held inside a struct are not
        // remapped.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Transform) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(c);
            if (v is null) continue;
            // Read-only fields are copied too: a copy must never share a list with its original.
            if (v is EngineObject eo)
            {
                // A link to something outside the copied tree is left pointing at the same object.
                if (map.TryGetValue(eo, out var m)) f.SetValue(c, m);
                continue;
            }
            if (v is Array arr)
            {
                // The clone is shallow: an array of a child and an outsider becomes the child's
                // copy and the same outsider.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                f.SetValue(c, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                f.SetValue(c, copy);
            }
        }
    }
}
