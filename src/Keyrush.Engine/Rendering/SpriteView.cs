using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world. Its size is the sprite's pixel size ÷ pixels per unit, placed around the
/// pivot at the transform (position, z rotation, scale). Flips mirror the picture around the pivot.
/// Draw order: <see cref="SortingOrder"/> (higher on top), then z (lower z in front), then hierarchy
/// order (later objects on top).
/// </summary>
public sealed class SpriteView : Component
{
    public Sprite? Sprite { get; set; }
    /// <summary>Multiplied with the texture's colours.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected override void Awake() => RenderSystem.Ensure(World.Require());

    /// <summary>The sprite's rectangle around the pivot in local units (y up), before flips.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Sprite;
            if (s is null) return Rect.Zero;
            var size = s.WorldSize;
            return new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The world-space box around the drawn sprite (zero size at the position when there is no sprite).</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldCorners(out var tl, out var tr, out var br, out var bl);
            var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
            var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>World positions of the picture's top-left, top-right, bottom-right and bottom-left corners (flips applied).</summary>
    public void GetWorldCorners(out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        var r = LocalRect;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        if (FlipX) { x0 = -x0; x1 = -x1; }
        if (FlipY) { y0 = -y0; y1 = -y1; }
        var m = Transform.LocalToWorld;
        topLeft = Vector2.Transform(new Vector2(x0, y1), m);
        topRight = Vector2.Transform(new Vector2(x1, y1), m);
        bottomRight = Vector2.Transform(new Vector2(x1, y0), m);
        bottomLeft = Vector2.Transform(new Vector2(x0, y0), m);
    }
}
