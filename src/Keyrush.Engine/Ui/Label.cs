using System.Numerics;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in a rectangle: a font (by file or name; "Arial.ttf" means the system font), a size in canvas
/// units, a colour, one of nine alignments, word wrapping, best fit between a minimum and maximum size,
/// and rich-text colour tags <c>&lt;color=#RRGGBB&gt;..&lt;/color&gt;</c> (also #RRGGBBAA; tags nest; a tag's
/// alpha is multiplied by the label's). Without wrapping, lines run past the rectangle. The layout is
/// cached while the text, size, rectangle and measurer stay the same: drawing unchanged text allocates nothing.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    string font = "Arial.ttf";
    float fontSize = 14;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap = true;
    bool bestFit;
    float minSize = 10, maxSize = 40;
    bool richText = true;
    float lineSpacing = 1f;

    // layout cache (plain fields: a copied label starts with a copy and rebuilds when anything differs;
    // not readonly, so the object copier gives the copy its own lists rather than sharing these)
    List<TextRun> runs = new();
    List<LineInfo> lines = new();
    bool layoutValid;
    string? cachedText;
    Vector2 cachedSize;
    int cachedMeasurerVersion = -1;
    float usedSize;
    float preferredWidthCache = -1;
    string fontKey = TextMeasure.SystemFont;

    public string Text
    {
        get => text;
        set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; Invalidate(); } }
    }
    public string Font { get => font; set { if (font != value) { font = value ?? ""; Invalidate(); } } }
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Invalidate(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Invalidate(); } } }
    /// <summary>Wraps at word breaks to the rectangle's width (true), or lets lines run on (false).</summary>
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Invalidate(); } } }
    /// <summary>Picks the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits the rectangle.</summary>
    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Invalidate(); } } }
    public float MinSize { get => minSize; set { if (minSize != value) { minSize = value; Invalidate(); } } }
    public float MaxSize { get => maxSize; set { if (maxSize != value) { maxSize = value; Invalidate(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Invalidate(); } } }
    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Invalidate(); } } }

    /// <summary>The size the text is drawn at (the best-fit size when best fit is on).</summary>
    public float UsedFontSize { get { EnsureLayout(); return usedSize; } }
    public int LineCount { get { EnsureLayout(); return lines.Count; } }
    /// <summary>The drawn runs (one colour, one line each), positions relative to the rectangle's top left, y down.</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureLayout(); return runs; } }

    /// <summary>The width of the longest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            if (preferredWidthCache < 0) preferredWidthCache = TextLayout.Measure(this, text, fontSize, float.PositiveInfinity, null, null).width;
            return preferredWidthCache;
        }
    }

    /// <summary>The height of all lines wrapped to the current width (at <see cref="FontSize"/>, or the fitted size).</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            float size = bestFit ? usedSize : fontSize;
            return TextLayout.Measure(this, text, size, wrap ? RectTransform.Rect.Width : float.PositiveInfinity, null, null).height;
        }
    }

    /// <summary>The text with rich-text tags removed.</summary>
    public string PlainText => richText ? TextLayout.StripTags(text) : text;

    void Invalidate()
    {
        layoutValid = false;
        preferredWidthCache = -1;
    }

    void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (layoutValid && ReferenceEquals(cachedText, text) && size == cachedSize && cachedMeasurerVersion == TextMeasure.Version) return;
        if (cachedMeasurerVersion != TextMeasure.Version) preferredWidthCache = -1;
        cachedText = text;
        cachedSize = size;
        cachedMeasurerVersion = TextMeasure.Version;
        fontKey = TextMeasure.ResolveFontKey(font);
        float maxW = wrap ? size.X : float.PositiveInfinity;
        usedSize = fontSize;
        if (bestFit)
        {
            int lo = (int)MathF.Ceiling(MathF.Max(1, minSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                var (w, h) = TextLayout.Measure(this, text, mid, maxW, null, null);
                if (h <= size.Y + 0.01f && (wrap || w <= size.X + 0.01f)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            usedSize = best;
        }
        TextLayout.Measure(this, text, usedSize, maxW, runs, lines);
        Align(size);
        layoutValid = true;
    }

    void Align(Vector2 size)
    {
        var m = TextMeasure.Current.GetLineMetrics(fontKey, usedSize);
        float lineH = m.LineHeight * lineSpacing;
        float total = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0, 1 => (size.Y - total) * 0.5f, _ => size.Y - total };
        float pad = (m.LineHeight - (m.Ascent + m.Descent)) * 0.5f + (lineH - m.LineHeight) * 0.5f;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var line = lines[r.Line];
            float lx = col switch { 0 => 0, 1 => (size.X - line.Width) * 0.5f, _ => size.X - line.Width };
            r.X = lx + r.LineX;
            r.Y = top + r.Line * lineH + pad;
            runs[i] = r;
        }
    }

    internal string FontKey => fontKey;

    protected internal override void Draw(in UiDraw d)
    {
        if (text.Length == 0) return;
        EnsureLayout();
        var rect = RectTransform.Rect;
        var baseColor = DrawColor;
        if (baseColor.A <= 0) return;
        float scale = d.Scale;
        float px = usedSize * scale;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var c = r.HasColor ? r.Color.WithAlpha(r.Color.A * baseColor.A) : baseColor;
            var pos = d.ToWindow(rect.XMin + r.X, rect.YMax - r.Y);
            d.List.AddText(fontKey, px, pos, c, text, r.Start, r.Length);
        }
    }

    /// <summary>
    /// The local point (relative to the rectangle's top left, y down) just before character
    /// <paramref name="index"/> of <see cref="Text"/> on its line's ascent line; used for a caret.
    /// </summary>
    public Vector2 GetCaretOffset(int index)
    {
        EnsureLayout();
        index = Math.Clamp(index, 0, text.Length);
        var meas = TextMeasure.Current;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (index >= r.Start && index <= r.Start + r.Length && (index < r.Start + r.Length || i == runs.Count - 1 || runs[i + 1].Line != r.Line || runs[i + 1].Start != index))
                return new Vector2(r.X + meas.MeasureWidth(fontKey, usedSize, text.AsSpan(r.Start, index - r.Start)), r.Y);
        }
        // empty text or index between runs: start of the first line, or the end of the last run
        if (runs.Count > 0 && index >= runs[^1].Start + runs[^1].Length)
        {
            var last = runs[^1];
            return new Vector2(last.X + last.Width, last.Y);
        }
        var size = RectTransform.Rect.Size;
        var m = meas.GetLineMetrics(fontKey, usedSize);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col switch { 0 => 0, 1 => size.X * 0.5f, _ => size.X };
        float y = row switch { 0 => 0, 1 => (size.Y - m.LineHeight) * 0.5f, _ => size.Y - m.LineHeight };
        return new Vector2(x, y + (m.LineHeight - (m.Ascent + m.Descent)) * 0.5f);
    }
}

/// <summary>A piece of a label's text drawn in one colour on one line.</summary>
public struct TextRun
{
    public int Start, Length, Line;
    /// <summary>Offset from the line's start, and width, in canvas units.</summary>
    public float LineX, Width;
    /// <summary>Offset from the rectangle's top left (y down) to the run's left end on the ascent line.</summary>
    public float X, Y;
    public bool HasColor;
    public Color Color;
}

internal struct LineInfo
{
    public float Width;
}
