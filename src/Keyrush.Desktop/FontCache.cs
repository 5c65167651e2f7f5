using System.Globalization;
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Fonts;
using Keyrush.Engine.Rendering;
using Raylib_cs;

namespace Keyrush.Desktop;

/// <summary>
/// Fonts for the Raylib renderer, and the measurer the engine lays text out with, so that what is
/// measured is exactly what is drawn. A TrueType font is rasterised by Raylib once per pixel size (on
/// first use, cached) with the Latin, Latin-1, Latin Extended A/B and Latin Extended Additional letters,
/// so Vietnamese draws sharp at every size; glyphs are placed with the font file's own advances (Raylib
/// rounds them per size). Without a font file Raylib's built-in font is used, with the diacritics removed.
/// Sizes are ascender-to-descender pixel heights, the rasteriser's convention.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    public const int MinLoadSize = 6;
    public const int MaxLoadSize = 128;
    public const int MaxLoaded = 24;

    /// <summary>The code points put in each atlas.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    sealed class Loaded
    {
        public Font Font;
        public long LastUsedFrame;
    }

    sealed class Face
    {
        public required string Path;
        public required TrueTypeFont Metrics;
        public readonly Dictionary<int, Loaded> Sizes = new();
    }

    readonly Dictionary<string, Face?> faces = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly StringBuilder folded = new();
    long frame;
    int loadedCount;
    bool disposed;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0xFF);     // Latin-1
        Range(0x100, 0x24F);   // Latin Extended A and B (Đ đ Ơ ơ Ư ư)
        Range(0x1E00, 0x1EFF); // Latin Extended Additional (Vietnamese tones)
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        list.Add(0x20AB);      // đồng sign
        return list.ToArray();
    }

    /// <summary>Called once per frame before drawing: fonts unused for a while go when too many are loaded.</summary>
    public void BeginFrame()
    {
        frame++;
        if (loadedCount <= MaxLoaded) return;
        // The previous frame's batch has been drawn, so no pending draw refers to an atlas freed here.
        var candidates = new List<(Face face, int size, long used)>();
        foreach (var face in faces.Values)
        {
            if (face == null) continue;
            foreach (var (size, l) in face.Sizes) candidates.Add((face, size, l.LastUsedFrame));
        }
        candidates.Sort((a, b) => a.used.CompareTo(b.used));
        for (int i = 0; i < candidates.Count && loadedCount > MaxLoaded; i++)
        {
            var (face, size, used) = candidates[i];
            if (used >= frame - 1) break;
            Raylib.UnloadFont(face.Sizes[size].Font);
            face.Sizes.Remove(size);
            loadedCount--;
        }
    }

    Face? FaceFor(string fontKey)
    {
        if (faces.TryGetValue(fontKey, out var face)) return face;
        var key = TextMeasure.ResolveFontKey(fontKey);
        string? path = FontLocator.Resolve(key == TextMeasure.SystemFont ? null : key);
        if (path != null && key != TextMeasure.SystemFont && !string.Equals(path, key, StringComparison.Ordinal) && warned.Add(fontKey))
            Log.Warning("Font \"" + fontKey + "\" is not a font file; the system font is used for it");
        TrueTypeFont? metrics = null;
        if (path != null)
        {
            var found = FontLocator.Found;
            if (found != null && found.Value.Path == path) metrics = FontLocator.FoundMetrics;
            else
            {
                try { metrics = TrueTypeFont.Load(path); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
                {
                    Log.Error("Font " + path + " could not be read: " + e.Message);
                }
            }
        }
        face = metrics == null || path == null ? null : new Face { Path = path, Metrics = metrics };
        faces[fontKey] = face;
        return face;
    }

    static int LoadSize(float size) => Math.Clamp((int)MathF.Round(size), MinLoadSize, MaxLoadSize);

    Font? AtlasFor(Face face, float size)
    {
        int s = LoadSize(size);
        if (face.Sizes.TryGetValue(s, out var l))
        {
            l.LastUsedFrame = frame;
            return l.Font;
        }
        var font = Raylib.LoadFontEx(face.Path, s, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount <= 1)
        {
            if (warned.Add(face.Path + "@" + s.ToString(CultureInfo.InvariantCulture)))
                Log.Error("Font " + face.Path + " could not be rasterised at " + s.ToString(CultureInfo.InvariantCulture) + " px");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Sizes[s] = new Loaded { Font = font, LastUsedFrame = frame };
        loadedCount++;
        return font;
    }

    /// <summary>Draws one line of text with its left end on the ascent line at <paramref name="position"/>.</summary>
    public void Draw(string fontKey, float size, System.Numerics.Vector2 position, ReadOnlySpan<char> text, Raylib_cs.Color color)
    {
        if (!(size > 0) || text.IsEmpty) return;
        var face = FaceFor(fontKey);
        Font? atlas = face == null ? null : AtlasFor(face, size);
        if (face == null || atlas == null)
        {
            DrawDefault(size, position, text, color);
            return;
        }
        var font = atlas.Value;
        float x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n' || cp == '\r') continue;
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new System.Numerics.Vector2(x, position.Y), size, color);
            x += face.Metrics.Advance(cp, size);
        }
    }

    // ---- Raylib's own font: ASCII only, so accents are folded away ----

    static float DefaultSpacing(float size) => size / 10f;

    ReadOnlySpan<char> Fold(ReadOnlySpan<char> text)
    {
        bool ascii = true;
        foreach (var ch in text) if (ch > 0x7E) { ascii = false; break; }
        if (ascii) return text;
        folded.Clear();
        foreach (var ch in TextFolding.RemoveDiacritics(text.ToString())) folded.Append(ch <= 0x7E ? ch : '?');
        return folded.ToString().AsSpan();
    }

    static float DefaultAdvance(Font font, int cp, float size)
    {
        float scale = size / Math.Max(1, font.BaseSize);
        var glyph = Raylib.GetGlyphInfo(font, cp);
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
        return adv * scale;
    }

    void DrawDefault(float size, System.Numerics.Vector2 position, ReadOnlySpan<char> text, Raylib_cs.Color color)
    {
        var font = Raylib.GetFontDefault();
        float x = position.X, spacing = DefaultSpacing(size);
        foreach (var ch in Fold(text))
        {
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new System.Numerics.Vector2(x, position.Y), size, color);
            x += DefaultAdvance(font, ch, size) + spacing;
        }
    }

    // ---- measuring ----

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        if (!(size > 0) || text.IsEmpty) return 0;
        var face = FaceFor(font);
        if (face != null) return face.Metrics.MeasureLine(text, size);
        var f = Raylib.GetFontDefault();
        float w = 0, spacing = DefaultSpacing(size);
        int n = 0;
        foreach (var ch in Fold(text))
        {
            w += DefaultAdvance(f, ch, size);
            n++;
        }
        return w + (n > 1 ? spacing * (n - 1) : 0);
    }

    public LineMetrics GetLineMetrics(string font, float size)
    {
        var face = FaceFor(font);
        if (face == null) return new LineMetrics(size, 0.2f * size, 1.2f * size);
        var m = face.Metrics.LineMetrics(size);
        return new LineMetrics(m.Ascent, -m.Descent, m.LineHeight);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var face in faces.Values)
        {
            if (face == null) continue;
            foreach (var l in face.Sizes.Values) Raylib.UnloadFont(l.Font);
            face.Sizes.Clear();
        }
        faces.Clear();
        loadedCount = 0;
    }
}
