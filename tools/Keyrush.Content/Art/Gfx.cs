/*
 * Draws pictures with Skia and writes each as a PNG with a small JSON sidecar under a content
 * root. Init comes first: it sets that root, empties the registry and loads the two typefaces the
 * text helpers share. Save hands a transparent canvas to a drawing callback and passes the
 * snapshot to Write, which creates both files and records the result in Written. The other helpers
 * build paints, paths and fonts or draw with them, and whoever receives such an object has to
 * dispose it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>A picture as written: its resource path and the sidecar values the game reads.</summary>
sealed record SpriteInfo(string Path, SKImage Image, float PivotX, float PivotY, float PixelsPerUnit, int[]? Border);

/// <summary>Drawing helpers shared by every art family, and the registry of written sprites.</summary>
static class Gfx
{
    /// <summary>
    /// Keyed by the resource path as passed in, with forward slashes and no extension. Writing the
    /// same path again replaces the entry, and the concurrent type lets pictures be registered from
    /// several threads.
    /// </summary>
    public static readonly ConcurrentDictionary<string, SpriteInfo> Written = new();
    static string root = "";
    static SKTypeface? bold, regular;

    public static void Init(string contentRoot)
    {
        root = contentRoot;
        Written.Clear();
        bold = LoadFont("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");
        regular = LoadFont("DejaVu Sans", "DejaVuSans.ttf");
    }

    /// <summary>
    /// Falls back to Skia's default face while no font is loaded, so text can still be drawn,
    /// though with other widths.
    /// </summary>
    public static SKTypeface Bold => bold ?? SKTypeface.Default;
    public static SKTypeface Regular => regular ?? SKTypeface.Default;

    static SKTypeface? LoadFont(string pattern, string fileName)
    {
        string? file = null;
        try
        {
            // The doubled braces come out as %{file}, which makes fc-match print only the path of
            // the best matching font file.
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi);
            if (p != null)
            {
                // Output is read to its end before waiting, because a child blocked on a full pipe
                // would never exit.
                string s = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                // fc-match answers with its nearest font even when the wanted one is absent, so a
                // path that does not mention DejaVu is rejected here.
                if (s.Length > 0 && File.Exists(s) && s.Contains("DejaVu", StringComparison.OrdinalIgnoreCase)) file = s;
            }
        }
        catch (Exception) { /* fontconfig not installed: try the usual folder below */ }
        // Also reached when fc-match ran but offered another family. FirstOrDefault gives null if
        // neither path exists, which leads to the warning.
        file ??= new[] { "/usr/share/fonts/truetype/dejavu/" + fileName, "/usr/share/fonts/TTF/" + fileName }.FirstOrDefault(File.Exists);
        if (file == null)
        {
            Console.Error.WriteLine($"warning: font DejaVu Sans ({fileName}) not found; text in pictures uses Skia's default face");
            return null;
        }
        return SKTypeface.FromFile(file);
    }

    public static SKSurface Surface(int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var s = SKSurface.Create(info);
        // Clearing gives every picture a fully transparent background, so whatever the callback
        // leaves undrawn stays see-through.
        s.Canvas.Clear(SKColors.Transparent);
        return s;
    }

    /// <summary>Draws a picture and writes "Sprites/..."'s PNG and sidecar.</summary>
    public static SpriteInfo Save(string path, int w, int h, Action<SKCanvas> draw,
        float pivotX = 0.5f, float pivotY = 0.5f, float ppu = 200, int[]? border = null)
    {
        using var surface = Surface(w, h);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        // The snapshot stays usable after the surface is disposed. It is not disposed here because
        // the SpriteInfo kept in Written goes on holding it.
        var image = surface.Snapshot();
        return Write(path, image, pivotX, pivotY, ppu, border);
    }

    /// <summary>
    /// Takes a finished image, so pictures made without Save can be registered too. The path has no
    /// extension: "Sprites/a" becomes Sprites/a.png and Sprites/a.meta.json.
    /// </summary>
    public static SpriteInfo Write(string path, SKImage image, float pivotX, float pivotY, float ppu, int[]? border)
    {
        string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var fs = File.Create(file + ".png")) data.SaveTo(fs);
        var parts = new List<string>();
        // The pivot is left out only when both values are 0.5, so a reader of the sidecar has to
        // take the centre as the default. Pixels per unit is always written.
        if (pivotX != 0.5f || pivotY != 0.5f) parts.Add($"\"pivot\":[{F(pivotX)},{F(pivotY)}]");
        parts.Add($"\"pixelsPerUnit\":{F(ppu)}");
        if (border != null) parts.Add($"\"border\":[{string.Join(",", border)}]");
        File.WriteAllText(file + ".meta.json", "{" + string.Join(",", parts) + "}\n");
        var info = new SpriteInfo(path, image, pivotX, pivotY, ppu, border);
        Written[path] = info;
        return info;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a dot; a comma would break the JSON. At
    /// most four decimals remain: 0.33333 gives 0.3333 and 200 gives 200.
    /// </summary>
    public static string F(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    // ---- paints ----
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) =>
        new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Null positions spread the colours evenly, so three colours sit at 0, 0.5 and 1. LinearPos
    /// takes explicit positions instead, one for each colour.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint LinearPos(SKPoint a, SKPoint b, SKColor[] colors, float[] pos) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, r, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>Fill then outline, the cartoon look of every shape.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline = 5, SKColor? ink = null)
    {
        using var f = Fill(fill);
        c.DrawPath(path, f);
        // The guard matters because Skia draws a stroke of width 0 as a hairline, not as nothing.
        // The stroke is centred on the path, so an outline of 5 reaches 2.5 outside the shape and
        // covers 2.5 of the fill.
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Palette.Ink, outline);
            c.DrawPath(path, s);
        }
    }

    /// <summary>
    /// For gradients and other ready-made paints. The fill paint still belongs to the caller and is
    /// not disposed here.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath path, SKPaint fill, float outline = 5, SKColor? ink = null)
    {
        c.DrawPath(path, fill);
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Palette.Ink, outline);
            c.DrawPath(path, s);
        }
    }

    public static void Circle(SKCanvas c, float x, float y, float r, SKColor fill, float outline = 5)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Shape(c, p, fill, outline);
    }

    public static void Ellipse(SKCanvas c, float x, float y, float rx, float ry, SKColor fill, float outline = 5)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        Shape(c, p, fill, outline);
    }

    public static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor fill, float outline = 5, SKColor? ink = null)
    {
        using var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        Shape(c, p, fill, outline, ink);
    }

    /// <summary>A limb: a thick rounded stroke with an outline around it.</summary>
    public static void Limb(SKCanvas c, SKPath path, float width, SKColor fill, float outline = 5)
    {
        // The ink goes down first and wider, so it shows on both sides of the fill: width 20 with
        // outline 5 gives a 30 wide stroke under a 20 wide one.
        using (var o = Stroke(Palette.Ink, width + outline * 2)) c.DrawPath(path, o);
        using (var f = Stroke(fill, width)) c.DrawPath(path, f);
    }

    /// <summary>
    /// Coordinates come as x, y pairs: at least one pair is needed, and an odd count runs past the
    /// end of the array.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A closed smooth blob through the given points (Catmull-Rom turned into cubic curves).</summary>
    public static SKPath Smooth(params float[] xy)
    {
        int n = xy.Length / 2;
        var p = new SKPath();
        // Wraps the index both ways so the curve closes without a seam: with five points, -1 gives
        // 4 and 5 gives 0.
        SKPoint P(int i) { i = ((i % n) + n) % n; return new SKPoint(xy[2 * i], xy[2 * i + 1]); }
        p.MoveTo(P(0));
        for (int i = 0; i < n; i++)
        {
            SKPoint p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            // The tangent at a point is parallel to the line between its neighbours, which makes
            // adjoining curves meet smoothly. With p0.X = 0, p1.X = 10 and p2.X = 30, c1.X is 10 +
            // 30 / 6 = 15.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6);
            p.CubicTo(c1, c2, p2);
        }
        p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Outer and inner corners alternate at equal angles, 36 degrees apart for five points.
            // As y grows downwards, the default of -90 puts the first tip at the top.
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A rounded star: the same star with its corners softened.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90, float round = 0.2f)
    {
        using var star = Star(cx, cy, outer, inner, points, rotDeg);
        using var effect = SKPathEffect.CreateCorner(outer * round);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Applies the corner effect to the geometry itself, so the result is an ordinary path that
        // can be filled and outlined. An outer radius of 100 with round 0.2 gives a corner radius
        // of 20.
        paint.GetFillPath(star, result);
        return result;
    }

    public static SKFont Font(float size, bool isBold = true) => new(isBold ? Bold : Regular, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>Text centred on (x, y) (vertical centre of the caps), with an optional outline.</summary>
    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor fill, float outline = 0, SKColor? ink = null, bool isBold = true, SKPaint? fillPaint = null)
    {
        using var font = Font(size, isBold);
        float w = font.MeasureText(text);
        // The point passed is the start of the baseline. Moving it down by 0.36 of the size
        // centres capitals about 0.72 of the size tall: at size 100 the baseline lies 36 below y.
        using var path = font.GetTextPath(text, new SKPoint(x - w / 2, y + size * 0.36f));
        if (outline > 0)
        {
            // The width is doubled because the fill drawn afterwards hides the inner half; an
            // outline of 4 shows as 4 outside the letters, unlike in Shape.
            using var o = Stroke(ink ?? Palette.Ink, outline * 2);
            c.DrawPath(path, o);
        }
        if (fillPaint != null) c.DrawPath(path, fillPaint);
        else { using var f = Fill(fill); c.DrawPath(path, f); }
    }

    public static float TextWidth(string text, float size, bool isBold = true)
    {
        using var font = Font(size, isBold);
        return font.MeasureText(text);
    }

    /// <summary>A soft round glow.</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The three stops fade quickly at first: an alpha of 240 at the centre falls to 80 at half
        // the radius and 0 at the rim, so the circle has no visible edge.
        using var p = Radial(new SKPoint(x, y), r, color, color.WithAlpha((byte)(color.Alpha / 3)), color.WithAlpha(0));
        c.DrawCircle(x, y, r, p);
    }
}
