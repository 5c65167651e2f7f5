/*
 * Each frame, Run calls Build, which walks the object trees of the active scene and then the kept
 * scene, and Collect copies visible sprites and screen layers into two arrays. The arrays are
 * sorted, sprites are projected to pixels by DrawSprites, and layers then append their own
 * drawing, so layers end up over sprites. One sequence counter, restarted per build, numbers both
 * kinds in walk order and settles ties. The arrays and the draw list are reused between frames, so
 * the list's content holds only until the next Build.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> in the render phase: world sprites through the main camera,
/// then screen layers (canvases) by sorting order, and hands it to the installed renderer. Without a
/// renderer (headless) the list is still built, so tests can read <see cref="List"/>.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    struct SpriteEntry
    {
        public int Order;
        public float Z;
        public int Sequence;
        public SpriteView View;
    }

    struct LayerEntry
    {
        public int Order;
        public int Sequence;
        public IScreenLayer Layer;
    }

    /// <summary>
    /// Span sorting is not stable, so Sequence, unique within a build, is what keeps equal sprites
    /// in hierarchy order from frame to frame. With equal Order, a at z 5 and b at z 1 compare as 1
    /// to 5, giving a negative result, so a is drawn first and b covers it.
    /// </summary>
    sealed class SpriteOrder : IComparer<SpriteEntry>
    {
        public int Compare(SpriteEntry a, SpriteEntry b)
        {
            int r = a.Order.CompareTo(b.Order);
            if (r != 0) return r;
            r = b.Z.CompareTo(a.Z); // larger z is further away: drawn first
            return r != 0 ? r : a.Sequence.CompareTo(b.Sequence);
        }
    }

    sealed class LayerOrder : IComparer<LayerEntry>
    {
        public int Compare(LayerEntry a, LayerEntry b)
        {
            int r = a.Order.CompareTo(b.Order);
            return r != 0 ? r : a.Sequence.CompareTo(b.Sequence);
        }
    }

    // sorting through a cached delegate: Array.Sort with a comparer object makes a new delegate each call
    static readonly Comparison<SpriteEntry> spriteOrder = new SpriteOrder().Compare;
    static readonly Comparison<LayerEntry> layerOrder = new LayerOrder().Compare;

    SpriteEntry[] sprites = new SpriteEntry[256];
    int spriteCount;
    LayerEntry[] layers = new LayerEntry[16];
    int layerCount;
    int sequence;

    public DrawList List { get; } = new();
    public IRenderer? Renderer { get; set; }
    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>The world's render system, added to the render phase when missing.</summary>
    public static RenderSystem Ensure(World world) => world.EnsureSystem(FramePhase.Render, static () => new RenderSystem());

    public void Run(World world)
    {
        Build(world);
        var r = Renderer;
        if (r is null) return;
        // A throwing renderer is logged and costs only this frame's output; the exception does not
        // leave Run.
        try { r.Render(List, List.Width, List.Height); }
        catch (Exception ex) { Log.Exception(ex, "renderer"); }
    }

    /// <summary>Rebuilds <see cref="List"/> from the loaded scenes.</summary>
    public void Build(World world)
    {
        int w = Screen.Width, h = Screen.Height;
        var list = List;
        list.Clear();
        list.Width = w;
        list.Height = h;
        spriteCount = 0;
        layerCount = 0;
        sequence = 0;
        var roots = world.ActiveScene.roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], false);
        // Walked second, so kept objects get higher sequence numbers and win ties against the
        // active scene.
        roots = Scene.Kept.roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], false);

        var cam = Camera2D.Main;
        SpritesDrawn = 0;
        // Without a main camera sprites are neither sorted nor drawn, yet the layers below still
        // are.
        if (cam != null)
        {
            list.ClearColor = cam.BackgroundColor;
            sprites.AsSpan(0, spriteCount).Sort(spriteOrder);
            DrawSprites(cam, w, h);
        }
        // Drops the references, camera or not, so the reused array does not keep removed views
        // alive.
        for (int i = 0; i < spriteCount; i++) sprites[i].View = null!;

        layers.AsSpan(0, layerCount).Sort(layerOrder);
        for (int i = 0; i < layerCount; i++)
        {
            var layer = layers[i].Layer;
            layers[i].Layer = null!;
            // Remembered so that clips a layer leaves pushed, for instance by throwing halfway,
            // are popped and cannot cut off the next layer.
            int depth = list.ClipDepth;
            try { layer.Draw(list, w, h); }
            catch (Exception ex) { Log.Exception(ex, "drawing " + layer.GetType().Name); }
            while (list.ClipDepth > depth) list.PopClip();
        }
    }

    /// <summary>
    /// Visits a parent before its children, so children draw over it on ties; an inactive object
    /// ends the walk of its whole subtree.
    /// </summary>
    void Collect(SceneObject so, bool insideLayer)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.Enabled) continue;
            if (c is SpriteView sv)
            {
                if (sv.Sprite is null) continue;
                if (spriteCount == sprites.Length) Array.Resize(ref sprites, sprites.Length * 2);
                sprites[spriteCount++] = new SpriteEntry { Order = sv.SortingOrder, Z = so.Transform.Position.Z, Sequence = sequence++, View = sv };
            }
            else if (!insideLayer && c is IScreenLayer layer)
            {
                if (layerCount == layers.Length) Array.Resize(ref layers, layers.Length * 2);
                layers[layerCount++] = new LayerEntry { Order = layer.SortingOrder, Sequence = sequence++, Layer = layer };
                // Layers further down, or later on this same object, are not collected on their
                // own; sprites still are.
                insideLayer = true;
            }
        }
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, insideLayer);
    }

    void DrawSprites(Camera2D cam, int w, int h)
    {
        var c = cam.Center;
        float ppu = cam.PixelsPerUnit;
        float hw = w * 0.5f, hh = h * 0.5f;
        var list = List;
        for (int i = 0; i < spriteCount; i++)
        {
            var sv = sprites[i].View;
            var sprite = sv.Sprite!;
            sv.GetWorldCorners(out var tl, out var tr, out var br, out var bl);
            tl = ToScreen(tl); tr = ToScreen(tr); br = ToScreen(br); bl = ToScreen(bl);
            // Rotation and flips can make any corner the outermost one, so all four are compared.
            float minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X));
            float maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X));
            float minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y));
            float maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y));
            // Tests the bounding box, so a rotated sprite just outside a corner may still be
            // added.
            if (maxX < 0 || minX > w || maxY < 0 || minY > h) continue;
            var tint = sv.Color;
            if (tint.A <= 0f) continue;
            list.AddQuad(sprite.Texture, tl, tr, br, bl, sprite.Rect, tint);
            SpritesDrawn++;
        }

        // World y points up and screen y down, hence the subtraction. On a 540×960 screen with the
        // centre at (0, 0) and 100 pixels per unit, (1, 2) becomes (370, 280).
        Vector2 ToScreen(Vector2 p) => new((p.X - c.X) * ppu + hw, hh - (p.Y - c.Y) * ppu);
    }
}
