/*
 * Stores position, rotation and scale relative to the parent and derives the world placement on
 * demand. Setters call MarkDirty, which flags the subtree, and the next world read goes through
 * EnsureWorld, which brings the parents up to date before this transform. Links are held on both
 * sides: a child knows its parent and sits in the parent's child list, while a parentless object
 * sits in its scene's root list. SetParent keeps these in step and then has the World refresh
 * activation.
 */
using System.Numerics;

namespace Keyrush.Engine.Core;

/// <summary>
/// Position, z rotation (degrees) and scale relative to the parent, with sibling order.
/// World placement is a 2D affine transform in x/y plus a z chain (z scale may be 0).
/// </summary>
public class Transform : Component
{
    Vector3 localPosition;
    float localRotationZ;
    Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal List<Transform> children = new();

    /// <summary>
    /// The cached world values below are valid only while this is false.
    /// </summary>
    bool worldDirty = true;
    Matrix3x2 localToWorld = Matrix3x2.Identity;
    float worldZ, worldScaleZ = 1f, worldRotation;
    int version;

    /// <summary>Rises whenever this transform or an ancestor moves; renderers and layouts cache on it.</summary>
    public int Version => version;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>A detached copy of this transform's own values (subclass fields included).</summary>
    internal Transform CloneDetached()
    {
        var t = (Transform)CloneRaw();
        // A list of its own and no parent keep later linking of the clone from touching the
        // original's hierarchy.
        t.children = new List<Transform>();
        t.parent = null;
        t.worldDirty = true;
        return t;
    }

    internal void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotationZ = other.localRotationZ;
        localScale = other.localScale;
        parent = other.parent;
        // Takes the exact slot of the replaced transform, so sibling order holds. A root needs no
        // such step, because root lists hold SceneObjects and not transforms.
        if (parent is not null) parent.children[parent.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        foreach (var c in children) c.parent = this;
        other.children.Clear();
        MarkDirty();
    }

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public float LocalRotationZ
    {
        get => localRotationZ;
        set { localRotationZ = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    // ---- world ----

    public Matrix3x2 LocalToWorld { get { EnsureWorld(); return localToWorld; } }

    public Vector3 Position
    {
        get { EnsureWorld(); return new Vector3(localToWorld.Translation, worldZ); }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public float RotationZ
    {
        get { EnsureWorld(); return worldRotation; }
        // Rotations add up along the chain: under a parent at 30 degrees, setting 90 stores 60.
        set => LocalRotationZ = parent is null ? value : value - parent.RotationZ;
    }

    /// <summary>World scale, approximated from the axes (exact without rotation shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), localToWorld);
        return new Vector3(xy, worldZ + worldScaleZ * local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        // An x or y scale of 0 makes the matrix impossible to invert, and both coordinates then
        // come back as 0; a z scale of 0 gives z = 0 in the same way.
        Vector2 xy = Matrix3x2.Invert(localToWorld, out var inv)
            ? Vector2.Transform(new Vector2(world.X, world.Y), inv)
            : Vector2.Zero;
        float z = worldScaleZ != 0f ? (world.Z - worldZ) / worldScaleZ : 0f;
        return new Vector3(xy, z);
    }

    public Vector3 TransformDirection(Vector3 dir)
    {
        EnsureWorld();
        // TransformNormal leaves out the translation, so only rotation and scale act on the
        // direction, and its length may change.
        var xy = Vector2.TransformNormal(new Vector2(dir.X, dir.Y), localToWorld);
        return new Vector3(xy, dir.Z * worldScaleZ);
    }

    public void Translate(Vector3 delta) => LocalPosition = localPosition + delta;

    void EnsureWorld()
    {
        if (!worldDirty) return;
        // Points are row vectors, so scale acts first, then rotation, then translation. With scale
        // 2, rotation 90 and position (5, 0), the local point (1, 0) goes to (2, 0), (0, 2) and
        // finally (5, 2).
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotationZ * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent is null)
        {
            localToWorld = local;
            worldZ = localPosition.Z;
            worldScaleZ = localScale.Z;
            worldRotation = localRotationZ;
        }
        else
        {
            // Comes first because the parent's cached fields are read directly below.
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            // Under a parent at z 10 with z scale 2, a local z of 3 lands at 16.
            worldZ = parent.worldZ + parent.worldScaleZ * localPosition.Z;
            worldScaleZ = parent.worldScaleZ * localScale.Z;
            worldRotation = parent.worldRotation + localRotationZ;
        }
        worldDirty = false;
    }

    protected void MarkDirty()
    {
        // Raised before the early exit, so a cached version goes stale even when the transform was
        // already dirty.
        version++;
        // Only a dirty leaf may stop here; with children the walk goes on, because their versions
        // have to rise too.
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called when this transform or an ancestor changes.</summary>
    protected virtual void OnTransformChanged() { }

    // ---- hierarchy ----

    /// <summary>Sets the parent; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent a transform under its own child");
        Vector3 wp = default, ws = default; float wr = 0;
        // Read before the links change, while they still describe the old placement.
        if (worldPositionStays) { wp = Position; wr = RotationZ; ws = LossyScale; }
        var so = SceneObject;
        if (parent is null) so.scene.roots.Remove(so);
        else parent.children.Remove(this);
        parent = newParent;
        if (newParent is null) so.scene.roots.Add(so);
        else
        {
            newParent.children.Add(this);
            so.scene = newParent.SceneObject.Scene;
        }
        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides the new parent's scale out: a world scale of 6 under a parent of 3 is stored
            // as 2.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRotationZ = newParent is null ? wr : wr - newParent.RotationZ;
            worldDirty = true;
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        // Runs last because it may send messages, whose handlers then see finished links and
        // placement. Without a current world the refresh is skipped.
        World.Current?.RefreshActivation(so);
    }

    /// <summary>
    /// A parent scale of 0 cannot be divided out, so the world value is stored as it is.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }


    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return SceneObject.scene.roots.IndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            // Removed first, so the index counts among the remaining siblings: moving A to 1 in A,
            // B, C gives B, A, C. The clamp is what lets SetAsLastSibling pass int.MaxValue.
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        else
        {
            var roots = SceneObject.scene.roots;
            roots.Remove(SceneObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), SceneObject);
        }
        // Order does not affect world placement, so the cached matrix stays valid and only the
        // version rises.
        version++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of names ("A/B"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are ignored, so "A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first match at each level without going back: if two children are named A
            // and only the second holds B, "A/B" finds nothing.
            foreach (var c in current!.children)
                if (!c.destroyed && c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.SceneObject.Name == name) return c;
            // Searches a child's whole branch before its next sibling is tested; the starting
            // transform itself is not matched.
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from the live list.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }
}
