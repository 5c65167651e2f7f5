namespace Keyrush.Engine.Rendering;

/// <summary>Line metrics of a font at a pixel size: ascent above the baseline, descent below it (positive), line height.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>Measures text for layout. The renderer must draw with the same metrics, so lines fit what was measured.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> in pixels at <paramref name="size"/>.</summary>
    float MeasureWidth(string font, float size, ReadOnlySpan<char> text);
    LineMetrics GetLineMetrics(string font, float size);
}

/// <summary>
/// An estimate without a font: every character advances the same (spaces and narrow marks less), for
/// hosts without font files. Combining marks take no width.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public float Advance { get; init; } = 0.55f;
    public float SpaceAdvance { get; init; } = 0.3f;

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (var ch in text)
        {
            if (ch == ' ') w += SpaceAdvance * size;
            else if (char.GetUnicodeCategory(ch) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark) continue;
            else if (char.IsLowSurrogate(ch)) continue;
            else w += Advance * size;
        }
        return w;
    }

    public LineMetrics GetLineMetrics(string font, float size) => new(0.8f * size, 0.2f * size, 1.15f * size);
}

/// <summary>The text measurer in use (a fixed-width estimate until a host installs a font-backed one).</summary>
public static class TextMeasure
{
    public static readonly ITextMeasurer Fallback = new FixedWidthTextMeasurer();
    static ITextMeasurer current = Fallback;

    public static ITextMeasurer Current
    {
        get => current;
        set { current = value ?? Fallback; Version++; }
    }

    /// <summary>Rises when the measurer changes; cached text layouts compare it.</summary>
    public static int Version { get; private set; }

    /// <summary>The font key used for the system font ("Arial.ttf", "Arial", an empty name or null map to it).</summary>
    public const string SystemFont = "system";

    public static string ResolveFontKey(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemFont;
        if (name.Equals("Arial.ttf", StringComparison.OrdinalIgnoreCase) || name.Equals("Arial", StringComparison.OrdinalIgnoreCase)
            || name.Equals("LegacyRuntime.ttf", StringComparison.OrdinalIgnoreCase))
            return SystemFont;
        return name;
    }

    internal static void Reset()
    {
        current = Fallback;
        Version++;
    }
}
