/*
 * Turns a label's text into positioned, coloured runs and line widths, and returns the overall
 * size. Measure scans the text once: CutPiece stores each same-coloured stretch of the current
 * word, FlushWord places the finished word or first moves it to a new line, and Append writes the
 * runs. BreakLongWord takes over when a word is wider than a whole line. The methods share the pen
 * position, line counters and output lists through static fields that Measure resets, so one call
 * must finish before the next begins. StripTags uses the same TryTag as Measure, so both recognise
 * the same tags.
 */
using System.Globalization;
using System.Text;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Ui;

/// <summary>Rich-text parsing and greedy word wrapping for labels (main thread; reuses its buffers).</summary>
internal static class TextLayout
{
    /// <summary>
    /// A stretch of the current word in one colour. A colour tag inside "abcd" splits it into two
    /// pieces, which still wrap together as one word. Start is an index into the raw text, tags
    /// included.
    /// </summary>
    struct Piece
    {
        public int Start, Length;
        public float Width;
        public bool HasColor;
        public Color Color;
    }

    static Piece[] word = new Piece[16];
    static int wordCount;
    static readonly Color[] colorStack = new Color[32];

    // per-call state
    static List<TextRun>? outRuns;
    static List<LineInfo>? outLines;
    static ITextMeasurer meas = TextMeasure.Fallback;
    static string fontKey = "";
    /// <summary>
    /// x is the pen position with spaces counted; lineContent is where the last placed word ended,
    /// so trailing spaces do not widen a line.
    /// </summary>
    static float size, maxW, x, lineContent, widest;
    static int line, lineCount;
    static bool lineHasWord;

    /// <summary>Lays out <paramref name="text"/>; fills runs and lines when given. Returns the widest line and the total height.</summary>
    public static (float width, float height) Measure(Label label, string text, float fontSize, float maxWidth, List<TextRun>? runs, List<LineInfo>? lines)
    {
        outRuns = runs;
        outLines = lines;
        currentText = text;
        runs?.Clear();
        lines?.Clear();
        meas = TextMeasure.Current;
        fontKey = TextMeasure.ResolveFontKey(label.Font);
        size = fontSize;
        // Zero or a negative width means no limit: the overflow tests against infinity are false,
        // so only '\n' starts a new line.
        maxW = maxWidth > 0 ? maxWidth : float.PositiveInfinity;
        x = lineContent = widest = 0;
        line = 0;
        // Empty text has no line and zero height. Other text starts with one line and each NewLine
        // adds one, so "a\n" counts two.
        lineCount = text.Length > 0 ? 1 : 0;
        lineHasWord = false;
        wordCount = 0;
        int depth = 0;
        bool rich = label.RichText;
        int i = 0;
        int pieceStart = 0; // start of the piece being gathered inside the current word
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int tagLen, out bool open, out Color tagColor))
            {
                CutPiece(text, pieceStart, i, depth);
                // The depth keeps counting beyond the 32 stored colours so that closing tags still
                // pair up; deeper text takes the last colour stored.
                if (open) { if (depth < colorStack.Length) colorStack[depth] = tagColor; depth++; }
                else if (depth > 0) depth--;
                i += tagLen;
                pieceStart = i;
                continue;
            }
            if (ch == '\n')
            {
                CutPiece(text, pieceStart, i, depth);
                FlushWord();
                NewLine();
                i++;
                pieceStart = i;
                continue;
            }
            if (ch == ' ' || ch == '\t' || ch == '\r')
            {
                CutPiece(text, pieceStart, i, depth);
                FlushWord();
                // '\r' ends the word but adds no run and no width, so "\r\n" breaks the line once.
                if (ch != '\r') AddSpace(text, i, depth);
                i++;
                pieceStart = i;
                continue;
            }
            i++;
        }
        // No delimiter follows the last word, so it is flushed and its line closed here; otherwise
        // the tail would be missing from the runs and the width.
        CutPiece(text, pieceStart, text.Length, depth);
        FlushWord();
        EndLine();
        var m = meas.GetLineMetrics(fontKey, size);
        float height = lineCount * m.LineHeight * label.LineSpacing;
        outRuns = null;
        outLines = null;
        currentText = null;
        return (widest, height);
    }

    static bool CurrentColor(int depth, out Color c)
    {
        if (depth <= 0) { c = Color.White; return false; }
        c = colorStack[Math.Min(depth, colorStack.Length) - 1];
        return true;
    }

    static void CutPiece(string text, int start, int end, int depth)
    {
        if (end <= start) return;
        if (wordCount == word.Length) Array.Resize(ref word, word.Length * 2);
        bool has = CurrentColor(depth, out var c);
        word[wordCount++] = new Piece { Start = start, Length = end - start, Width = meas.MeasureWidth(fontKey, size, text.AsSpan(start, end - start)), HasColor = has, Color = c };
    }

    static void FlushWord()
    {
        if (wordCount == 0) return;
        float w = 0;
        for (int k = 0; k < wordCount; k++) w += word[k].Width;
        // With a limit of 100, a pen at 70 and a word of 35, 105 exceeds 100.01 and the word moves
        // down. The first word of a line never wraps, which avoids an empty line above it. The
        // 0.01 absorbs rounding in the summed widths.
        if (lineHasWord && x + w > maxW + 0.01f) NewLine();
        if (w > maxW + 0.01f) BreakLongWord();
        else
            for (int k = 0; k < wordCount; k++) Place(word[k]);
        wordCount = 0;
    }

    /// <summary>A word wider than the line: break it between characters (never before a combining mark).</summary>
    static void BreakLongWord()
    {
        // the text of the pieces is only known through their starts: measure character by character
        for (int k = 0; k < wordCount; k++)
        {
            var p = word[k];
            string text = currentText!;
            int s = p.Start, end = p.Start + p.Length;
            int runStart = s;
            float runW = 0;
            int j = s;
            while (j < end)
            {
                int n = 1;
                while (j + n < end && IsJoined(text[j + n])) n++;
                float cw = meas.MeasureWidth(fontKey, size, text.AsSpan(j, n));
                // Characters 4 wide in a limit of 10 break after every second one, since 8 fits
                // and 12 does not. The first condition lets a character wider than the line stand
                // alone on it instead of opening empty lines.
                if ((lineHasWord || runW > 0) && x + runW + cw > maxW + 0.01f)
                {
                    if (runW > 0) Place(new Piece { Start = runStart, Length = j - runStart, Width = runW, HasColor = p.HasColor, Color = p.Color });
                    NewLine();
                    runStart = j;
                    runW = 0;
                }
                runW += cw;
                j += n;
            }
            if (j > runStart) Place(new Piece { Start = runStart, Length = j - runStart, Width = runW, HasColor = p.HasColor, Color = p.Color });
        }
    }

    static bool IsJoined(char c) => char.IsLowSurrogate(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

    /// <summary>
    /// Set by Measure for BreakLongWord, because pieces carry only offsets and FlushWord is not
    /// handed the text.
    /// </summary>
    static string? currentText;

    static void Place(in Piece p)
    {
        // Append records x as the start of the run, so it has to come before x advances.
        Append(p);
        x += p.Width;
        lineContent = x;
        lineHasWord = true;
    }

    static void AddSpace(string text, int i, int depth)
    {
        // This also drops spaces typed right after '\n'; only the first line keeps its indent. A
        // dropped space leaves x at 0, so the ones after it are dropped too.
        if (!lineHasWord && line > 0 && x == 0) return; // no leading space on a wrapped line
        float w = meas.MeasureWidth(fontKey, size, text.AsSpan(i, 1));
        if (text[i] == '\t') w *= 4;
        bool has = CurrentColor(depth, out var c);
        Append(new Piece { Start = i, Length = 1, Width = w, HasColor = has, Color = c });
        x += w;
    }

    static void Append(in Piece p)
    {
        var runs = outRuns;
        if (runs is null) return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Pieces join only when they touch in the raw text. A tag or '\r' between them leaves
            // a gap in the offsets, so a new run starts even if the colour is the same.
            if (last.Line == line && last.HasColor == p.HasColor && last.Color == p.Color && last.Start + last.Length == p.Start)
            {
                last.Length += p.Length;
                last.Width += p.Width;
                runs[^1] = last;
                return;
            }
        }
        runs.Add(new TextRun { Start = p.Start, Length = p.Length, Line = line, LineX = x, Width = p.Width, HasColor = p.HasColor, Color = p.Color });
    }

    static void EndLine()
    {
        if (lineContent > widest) widest = lineContent;
        // runs keep their trailing spaces (harmless to draw); the width used for alignment leaves them out
        if (lineCount > 0) outLines?.Add(new LineInfo { Width = lineContent });
    }

    static void NewLine()
    {
        // The finished line must be recorded before its width and counters are reset.
        EndLine();
        line++;
        lineCount++;
        x = lineContent = 0;
        lineHasWord = false;
    }

    /// <summary>Recognises "&lt;color=#hex&gt;" (also a quoted value) and "&lt;/color&gt;" at <paramref name="i"/>.</summary>
    internal static bool TryTag(string text, int i, out int length, out bool open, out Color color)
    {
        length = 0; open = false; color = Color.White;
        const string close = "</color>";
        if (string.CompareOrdinal(text, i, close, 0, close.Length) == 0)
        {
            length = close.Length;
            return true;
        }
        const string start = "<color=";
        if (i + start.Length > text.Length || string.CompareOrdinal(text, i, start, 0, start.Length) != 0) return false;
        int end = text.IndexOf('>', i + start.Length);
        // The closing bracket must lie within 32 characters of the opening one; otherwise the text
        // is shown as written.
        if (end < 0 || end - i > 32) return false;
        var value = text.AsSpan(i + start.Length, end - i - start.Length).Trim('"');
        if (!TryHex(value, out color)) return false;
        length = end - i + 1;
        open = true;
        return true;
    }

    static bool TryHex(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get a last byte of 255: FF0000 becomes FF0000FF, split below from the highest
        // byte down.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Removes only what TryTag accepts; a malformed tag stays in the result as plain text.
    /// </summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '<' && TryTag(text, i, out int len, out _, out _)) { i += len; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

}
