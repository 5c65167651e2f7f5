using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// A transform laid out inside its parent's rectangle. Canvas units run y up. The anchors (0..1 of the
/// parent's rectangle) give a reference area; the rectangle is that area grown by <see cref="SizeDelta"/>,
/// and its pivot sits at the pivot point of the area moved by <see cref="AnchoredPosition"/>. With equal
/// anchors SizeDelta is the size; with stretched anchors it is how much bigger than the area it is.
/// The computed placement is written into LocalPosition; writing LocalPosition directly moves
/// AnchoredPosition to match. State is plain fields, so the tree copier can clone it.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    // layout cache
    bool layoutDirty = true;
    bool computing;
    Rect rect;
    Rect seenParentRect;
    Transform? seenParent;
    Vector2 writtenLocal;
    int layoutVersion;

    /// <summary>Rises whenever the computed rectangle changes size or place inside the parent.</summary>
    public int LayoutVersion { get { EnsureLayout(); return layoutVersion; } }

    public Vector2 AnchorMin { get { EnsureLayout(); return anchorMin; } set { EnsureLayout(); anchorMin = value; Recalculate(); } }
    public Vector2 AnchorMax { get { EnsureLayout(); return anchorMax; } set { EnsureLayout(); anchorMax = value; Recalculate(); } }
    /// <summary>0..1 of the rectangle from its bottom left; what the rectangle is placed, rotated and scaled around.</summary>
    public Vector2 Pivot { get { EnsureLayout(); return pivot; } set { EnsureLayout(); pivot = value; Recalculate(); } }
    public Vector2 AnchoredPosition { get { EnsureLayout(); return anchoredPosition; } set { EnsureLayout(); anchoredPosition = value; Recalculate(); } }
    public Vector2 SizeDelta { get { EnsureLayout(); return sizeDelta; } set { EnsureLayout(); sizeDelta = value; Recalculate(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { EnsureLayout(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            EnsureLayout();
            var change = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { EnsureLayout(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            EnsureLayout();
            var change = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local units around the pivot (x, y = bottom-left corner relative to the pivot).</summary>
    public Rect Rect { get { EnsureLayout(); return rect; } }
    public Vector2 Size => Rect.Size;

    /// <summary>Sets all five layout values at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        EnsureLayout();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Fills the parent: anchors 0..1, zero offsets.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Makes the rectangle <paramref name="size"/> long on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        var parentSize = ParentRect().Size;
        int i = (int)axis;
        float area = (anchorMax[i] - anchorMin[i]) * parentSize[i];
        var sd = sizeDelta;
        sd[i] = size - area;
        sizeDelta = sd;
        Recalculate();
    }

    Rect ParentRect()
    {
        if (parent is RectTransform p) return p.Rect;
        return Rect.Zero;
    }

    /// <summary>Brings the computed rectangle and LocalPosition up to date with the parent (cheap when nothing changed).</summary>
    public void EnsureLayout()
    {
        if (computing || destroyed) return;
        var pr = ParentRect();
        var lp = LocalPosition;
        bool sameParent = ReferenceEquals(seenParent, parent);
        if (!layoutDirty && sameParent && pr == seenParentRect && lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        if (!layoutDirty && (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y))
        {
            // LocalPosition was written directly (or re-derived by SetParent): keep it, move the anchored position
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(pr);
        }
        Compute(pr);
    }

    void Recalculate()
    {
        layoutDirty = true;
        Compute(ParentRect());
    }

    Vector2 AnchorReference(Rect pr)
    {
        var aMin = pr.Min + anchorMin * pr.Size;
        var aMax = pr.Min + anchorMax * pr.Size;
        return aMin + (aMax - aMin) * pivot;
    }

    void Compute(Rect pr)
    {
        computing = true;
        try
        {
            var aMin = pr.Min + anchorMin * pr.Size;
            var aMax = pr.Min + anchorMax * pr.Size;
            var size = aMax - aMin + sizeDelta;
            var local = aMin + (aMax - aMin) * pivot + anchoredPosition;
            var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            bool sizeChanged = newRect != rect;
            rect = newRect;
            seenParentRect = pr;
            seenParent = parent;
            var lp = LocalPosition;
            if (lp.X != local.X || lp.Y != local.Y)
            {
                LocalPosition = new Vector3(local.X, local.Y, lp.Z);
                layoutVersion++;
            }
            writtenLocal = local;
            layoutDirty = false;
            if (sizeChanged)
            {
                layoutVersion++;
                for (int i = 0; i < children.Count; i++)
                    if (children[i] is RectTransform c) c.EnsureLayout();
            }
        }
        finally { computing = false; }
    }

    // ---- canvas space ----

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right. Under a canvas, world units are window pixels, y up.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The rectangle's bounding box in window pixels (origin top left, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            var r = rect;
            var m = LocalToWorld;
            int h = Rendering.Screen.Height;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min.X, h - max.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The local point (around the pivot, y up) under a window pixel.</summary>
    public Vector2 ScreenToLocal(Vector2 windowPixel)
    {
        EnsureLayout();
        var world = new Vector3(windowPixel.X, Rendering.Screen.Height - windowPixel.Y, 0);
        var l = InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }

    public bool ContainsScreenPoint(Vector2 windowPixel)
    {
        var r = Rect;
        var p = ScreenToLocal(windowPixel);
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }
}
