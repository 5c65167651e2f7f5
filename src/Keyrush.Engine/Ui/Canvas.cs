using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>
/// A screen-space overlay drawn over the world. Canvases are drawn by <see cref="SortingOrder"/> (higher
/// on top; equal orders in hierarchy order). The canvas's own rectangle covers the window: its size is
/// the window size ÷ <see cref="ScaleFactor"/> (from a <see cref="CanvasScaler"/> on the same object),
/// and its world placement makes world units under it equal to window pixels, y up from the bottom left.
/// A canvas inside another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component, IScreenLayer
{
    static readonly List<Canvas> live = new();

    public int SortingOrder { get; set; }
    /// <summary>Window pixels per canvas unit (set by the scaler; 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The window rectangle the canvas covers, in pixels (y up from the bottom left).</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);
    public RectTransform RectTransform => UiUtil.RequireRect(this);
    /// <summary>Whether no canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> All => live;

    protected override void Awake()
    {
        UiUtil.RequireRect(this);
        RenderSystem.Ensure(World.Require());
        UiInput.Ensure(World.Require());
        UpdateLayout();
    }

    protected override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected override void OnDisable() => live.Remove(this);
    protected override void OnDestroy() => live.Remove(this);

    /// <summary>Fits the canvas to the window and runs the layout groups under it.</summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas) return;
        int w = Screen.Width, h = Screen.Height;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(w, h) : 1f;
        if (!(s > 0)) s = 1f;
        ScaleFactor = s;
        var rt = RectTransform;
        var center = new Vector2(w * 0.5f, h * 0.5f);
        var p = rt.Parent;
        Vector2 anchored = center;
        float ls = s;
        if (p is not null)
        {
            var l = p.InverseTransformPoint(new Vector3(center, 0));
            anchored = new Vector2(l.X, l.Y);
            var ps = p.LossyScale;
            ls = ps.X != 0 ? s / ps.X : s;
        }
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), anchored, new Vector2(w / s, h / s));
        var scale = rt.LocalScale;
        if (scale.X != ls || scale.Y != ls) rt.LocalScale = new Vector3(ls, ls, scale.Z == 0 ? 1 : scale.Z);
        if (LayoutGroup.LiveCount > 0) Layout(SceneObject);
    }

    static void Layout(SceneObject so)
    {
        if (!so.ActiveInHierarchy) return;
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++) Layout(children[i].SceneObject);
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.destroyed) g.Arrange();
    }

    /// <summary>Makes every canvas fit the window and lay out its groups now, rather than at the next draw.</summary>
    public static void ForceUpdateCanvases()
    {
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < live.Count; i++)
                if (live[i] != null) live[i].UpdateLayout();
    }

    void IScreenLayer.Draw(DrawList list, int width, int height)
    {
        UpdateLayout();
        DrawNode(SceneObject, list, height);
    }

    static void DrawNode(SceneObject so, DrawList list, int height)
    {
        if (!so.ActiveInHierarchy) return;
        var t = so.Transform;
        if (t is RectTransform rt) rt.EnsureLayout();
        bool masked = false;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.Enabled) continue;
            if (c is Graphic g)
            {
                try { g.Draw(new UiDraw(list, t.LocalToWorld, height)); }
                catch (Exception ex) { Log.Exception(ex, "drawing " + g.GetType().Name + " on '" + so.Name + "'"); }
            }
            else if (c is Mask && t is RectTransform mrt && !masked)
            {
                masked = true;
                list.PushClip(mrt.ScreenRect);
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, list, height);
        if (masked) list.PopClip();
    }

    /// <summary>The topmost touchable graphic of this canvas under a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 windowPixel)
    {
        if (!IsActiveAndEnabled) return null;
        Graphic? hit = null;
        RaycastNode(SceneObject, windowPixel, ref hit);
        return hit;
    }

    static void RaycastNode(SceneObject so, Vector2 p, ref Graphic? hit)
    {
        if (!so.ActiveInHierarchy) return;
        var t = so.Transform;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.Enabled) continue;
            if (c is Mask && t is RectTransform mrt && !mrt.ContainsScreenPoint(p)) return; // clipped away, children too
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.destroyed && g.Enabled && g.RaycastTarget && g.HitTest(p)) hit = g;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) RaycastNode(children[i].SceneObject, p, ref hit);
    }

    internal static void ResetStatics() => live.Clear();
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Sets its canvas's scale factor. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas is
/// scaled so a reference-sized window shows the reference layout: <see cref="MatchWidthOrHeight"/> 0 follows
/// the width, 1 the height, between them a blend (on a log scale).
/// </summary>
public sealed class CanvasScaler : Component
{
    float match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 = follow the width, 1 = follow the height (clamped to 0..1).</summary>
    public float MatchWidthOrHeight { get => match; set => match = Math.Clamp(value, 0f, 1f); }
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;
    /// <summary>Canvas units per world unit of a sprite (sprite pixels ÷ sprite pixels per unit × this).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float ComputeScaleFactor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        float logW = MathF.Log2(width / r.X), logH = MathF.Log2(height / r.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
