using System.Numerics;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>
/// A sprite in a rectangle, tinted by <see cref="Graphic.Color"/>; without a sprite a solid rectangle.
/// Sliced draws the sprite's nine-slice border unscaled (borders shrink when the rectangle is smaller);
/// Filled draws the left <see cref="FillAmount"/> part (horizontal fill).
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>0..1 of the width shown by a filled image.</summary>
    public float FillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Fills from the right edge instead of the left.</summary>
    public bool FillFromRight { get; set; }
    /// <summary>Keeps the sprite's shape, fitted and centred in the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius for a sprite-less image (canvas units); 0 = square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Canvas units per sprite pixel (the canvas scaler's reference pixels per unit ÷ the sprite's).</summary>
    float UnitsPerPixel(Sprite s) => 100f / s.PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's pixel size (at 100 pixels per unit: 1 canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        var s = Sprite;
        if (s is null) return;
        RectTransform.SizeDelta = s.PixelSize * UnitsPerPixel(s);
    }

    protected internal override void Draw(in UiDraw d)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        var s = Sprite;
        if (s is null)
        {
            if (CornerRadius > 0) d.RoundedSolid(r, CornerRadius, color);
            else d.Solid(r, color);
            return;
        }
        if (Type == ImageType.Sliced && s.HasBorder) { DrawSliced(d, s, r, color); return; }
        if (PreserveAspect) r = Fit(r, s.PixelSize);
        var src = s.Rect;
        if (Type == ImageType.Filled)
        {
            if (fill <= 0) return;
            float w = r.Width * fill, sw = src.Width * fill;
            if (FillFromRight)
            {
                r = new Rect(r.XMax - w, r.Y, w, r.Height);
                src = new Rect(src.XMax - sw, src.Y, sw, src.Height);
            }
            else
            {
                r = r with { Width = w };
                src = src with { Width = sw };
            }
        }
        d.Quad(s.Texture, r, src, color);
    }

    static Rect Fit(Rect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float k = MathF.Min(r.Width / size.X, r.Height / size.Y);
        float w = size.X * k, h = size.Y * k;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    void DrawSliced(in UiDraw d, Sprite s, Rect r, Color color)
    {
        float u = UnitsPerPixel(s);
        var b = s.Border; // left, bottom, right, top in pixels
        float l = b.X * u, bo = b.Y * u, rt = b.Z * u, tp = b.W * u;
        // borders wider than the rectangle shrink in proportion
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (bo + tp > r.Height && bo + tp > 0) { float k = r.Height / (bo + tp); bo *= k; tp *= k; }
        var src = s.Rect;
        // x columns and y rows, local (y up) and source (y down from the sprite's top)
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - tp, r.YMax };
        Span<float> sx = stackalloc float[] { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.YMax, src.YMax - b.Y, src.YMin + b.W, src.YMin };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var dest = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new Rect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (dest.Width <= 0 || dest.Height <= 0 || source.Width <= 0 || source.Height <= 0) continue;
                d.Quad(s.Texture, dest, source, color);
            }
    }
}

/// <summary>A texture in a rectangle; <see cref="UvRect"/> picks the part shown (0..1, from the texture's bottom left).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Draw(in UiDraw d)
    {
        var r = RectTransform.Rect;
        var t = Texture;
        if (t is null) { d.Solid(r, DrawColor); return; }
        var uv = UvRect;
        var src = new Rect(uv.X * t.Width, (1 - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        d.Quad(t, r, src, DrawColor);
    }
}
