using System.Buffers.Binary;
using System.Text;

namespace Keyrush.Engine.Fonts;

/// <summary>
/// Metrics of a TrueType or OpenType font file, read without any native library: the character map
/// (formats 4 and 12), advance widths, line metrics and the optional pair kerning table. Enough to measure
/// and wrap labels headless the way the renderer will draw them.
///
/// Pixel sizes follow the usual rasteriser convention: a size of s pixels scales the font so that
/// ascender minus descender spans s pixels.
/// </summary>
public sealed class TrueTypeFont
{
    readonly Dictionary<int, int> cmap = new();
    readonly ushort[] advances;
    readonly Dictionary<uint, short>? kerning;

    public string Path { get; }
    public int UnitsPerEm { get; }
    /// <summary>Ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }
    /// <summary>Descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    public bool HasKerning => kerning != null && kerning.Count > 0;

    TrueTypeFont(string path, byte[] data)
    {
        Path = path;
        var font = data.AsSpan();
        if (font.Length < 12) throw new InvalidDataException("Font file too short.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) throw new InvalidDataException("Font collections (.ttc) are not supported.");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException("Not a TrueType or OpenType font.");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var tables = new Dictionary<string, (int offset, int length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            var rec = Slice(font, 12 + 16 * i, 16);
            string name = Encoding.ASCII.GetString(rec[..4]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            tables[name] = (offset, length);
        }
        ReadOnlySpan<byte> Table(string name, bool required = true)
        {
            if (!tables.TryGetValue(name, out var t))
            {
                if (required) throw new InvalidDataException("Font has no '" + name + "' table.");
                return default;
            }
            return Slice(data, t.offset, t.length);
        }

        var head = Table("head");
        UnitsPerEm = U16(head, 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("Font has 0 units per em.");

        var hhea = Table("hhea");
        Ascender = S16(hhea, 4);
        Descender = S16(hhea, 6);
        LineGap = S16(hhea, 8);
        int numberOfHMetrics = U16(hhea, 34);

        var maxp = Table("maxp");
        GlyphCount = U16(maxp, 4);

        var hmtx = Table("hmtx");
        advances = new ushort[Math.Max(GlyphCount, 1)];
        int metrics = Math.Min(numberOfHMetrics, hmtx.Length / 4);
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            if (g < metrics) last = (ushort)U16(hmtx, g * 4);
            advances[g] = last;
        }

        ReadCmap(Table("cmap"));
        kerning = ReadKern(Table("kern", required: false));
    }

    public static TrueTypeFont Load(string path) => new(path, File.ReadAllBytes(path));

    public static TrueTypeFont Parse(byte[] data, string name = "") => new(name, data);

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > data.Length || length > data.Length - offset)
            throw new InvalidDataException("Font table out of range.");
        return data.Slice(offset, length);
    }

    static int U16(ReadOnlySpan<byte> s, int at) => at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw new InvalidDataException("Font table truncated.");
    static int S16(ReadOnlySpan<byte> s, int at) => at + 2 <= s.Length ? BinaryPrimitives.ReadInt16BigEndian(s[at..]) : throw new InvalidDataException("Font table truncated.");
    static uint U32(ReadOnlySpan<byte> s, int at) => at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw new InvalidDataException("Font table truncated.");

    void ReadCmap(ReadOnlySpan<byte> cmapTable)
    {
        int count = U16(cmapTable, 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmapTable, 4 + 8 * i);
            int encoding = U16(cmapTable, 6 + 8 * i);
            int offset = (int)U32(cmapTable, 8 + 8 * i);
            if (offset + 2 > cmapTable.Length) continue;
            int format = U16(cmapTable, offset);
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 5,
                (0, _, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map (format 4 or 12).");
        var sub = cmapTable[best..];
        if (U16(sub, 0) == 12) ReadFormat12(sub);
        else ReadFormat4(sub);
    }

    void ReadFormat4(ReadOnlySpan<byte> s)
    {
        int segX2 = U16(s, 6);
        int segs = segX2 / 2;
        int endAt = 14, startAt = 16 + segX2, deltaAt = 16 + 2 * segX2, rangeAt = 16 + 3 * segX2;
        for (int i = 0; i < segs; i++)
        {
            int end = U16(s, endAt + 2 * i);
            int start = U16(s, startAt + 2 * i);
            int delta = S16(s, deltaAt + 2 * i);
            int rangeOffset = U16(s, rangeAt + 2 * i);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + 2 * i + rangeOffset + 2 * (c - start);
                    if (at + 2 > s.Length) continue;
                    glyph = U16(s, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) cmap[c] = glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> s)
    {
        uint groups = U32(s, 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = 16 + (int)g * 12;
            uint start = U32(s, at), end = U32(s, at + 4), glyph = U32(s, at + 8);
            if (end < start || end > 0x10FFFF || end - start > 0x10000) continue;
            for (uint c = start; c <= end; c++) cmap[(int)c] = (int)(glyph + (c - start));
        }
    }

    static Dictionary<uint, short>? ReadKern(ReadOnlySpan<byte> kern)
    {
        if (kern.Length < 4) return null;
        var pairs = new Dictionary<uint, short>();
        int version = U16(kern, 0);
        if (version != 0) return null; // only the common Windows layout
        int count = U16(kern, 2);
        int at = 4;
        for (int t = 0; t < count && at + 6 <= kern.Length; t++)
        {
            int length = U16(kern, at + 2);
            int coverage = U16(kern, at + 4);
            bool horizontalFormat0 = (coverage & 0xFF01) == 0x0001 && (coverage & 0x4) == 0;
            if (horizontalFormat0 && at + 14 <= kern.Length)
            {
                int n = U16(kern, at + 6);
                for (int i = 0; i < n; i++)
                {
                    int p = at + 14 + 6 * i;
                    if (p + 6 > kern.Length) break;
                    pairs[((uint)U16(kern, p) << 16) | (uint)U16(kern, p + 2)] = (short)S16(kern, p + 4);
                }
            }
            if (length <= 0) break;
            at += length;
        }
        return pairs;
    }

    /// <summary>The glyph for a code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out int g) ? g : 0;

    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>True when every character of <paramref name="text"/> other than white space and control
    /// characters has a glyph.</summary>
    public bool Covers(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
            if (!HasGlyph(rune.Value)) return false;
        }
        return true;
    }

    public int AdvanceUnits(int glyph) => (uint)glyph < (uint)advances.Length ? advances[glyph] : 0;

    public int KerningUnits(int leftGlyph, int rightGlyph)
        => kerning != null && kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)(rightGlyph & 0xFFFF), out short k) ? k : 0;

    /// <summary>Scale from font units to pixels for a font drawn at <paramref name="pixelSize"/>.</summary>
    public float ScaleForPixelSize(float pixelSize) => pixelSize / Math.Max(1, Ascender - Descender);

    /// <summary>Line metrics in pixels at a size.</summary>
    public FontLineMetrics LineMetrics(float pixelSize)
    {
        float s = ScaleForPixelSize(pixelSize);
        return new FontLineMetrics(Ascender * s, Descender * s, LineGap * s, (Ascender - Descender + LineGap) * s);
    }

    /// <summary>Advance of one character in pixels.</summary>
    public float Advance(int codepoint, float pixelSize) => AdvanceUnits(GlyphIndex(codepoint)) * ScaleForPixelSize(pixelSize);

    /// <summary>Width in pixels of one line of text (line breaks are measured as nothing), with
    /// <paramref name="spacing"/> pixels added between characters and optional pair kerning.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float pixelSize, float spacing = 0f, bool kern = false)
    {
        float scale = ScaleForPixelSize(pixelSize);
        long units = 0;
        int previous = -1, count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || rune.Value == '\r') continue;
            int glyph = GlyphIndex(rune.Value);
            if (kern && previous >= 0) units += KerningUnits(previous, glyph);
            units += AdvanceUnits(glyph);
            previous = glyph;
            count++;
        }
        return units * scale + (count > 1 ? spacing * (count - 1) : 0f);
    }

    /// <summary>Size in pixels of text that may hold line breaks: the widest line, and the lines' height.</summary>
    public (float Width, float Height) Measure(string text, float pixelSize, float spacing = 0f, bool kern = false)
    {
        float width = 0;
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = Math.Max(width, MeasureLine(line, pixelSize, spacing, kern));
            lines++;
        }
        return (width, Math.Max(1, lines) * LineMetrics(pixelSize).LineHeight);
    }
}

/// <summary>Vertical metrics in pixels: ascent above the baseline, descent (negative) below it, the gap
/// between lines, and the distance from one baseline to the next.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineGap, float LineHeight);
