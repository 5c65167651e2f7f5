using Keyrush.Engine.Fonts;

namespace Keyrush.Engine.Rendering;

/// <summary>
/// Measures with real TrueType metrics: the system font for <see cref="TextMeasure.SystemFont"/>, other keys
/// through <see cref="FontLocator.Resolve"/>. A size is the font's ascent-to-descent height in pixels,
/// as the renderer draws it. Keys whose font cannot be read fall back to the system font, then to the
/// fixed-width estimate.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    readonly TrueTypeFont system;
    readonly Dictionary<string, TrueTypeFont> byKey = new(StringComparer.Ordinal);

    public FontTextMeasurer(TrueTypeFont systemFont) => system = systemFont;

    /// <summary>A measurer over the system font found on this machine, or null when there is none.</summary>
    public static FontTextMeasurer? CreateDefault()
    {
        var f = FontLocator.FoundMetrics;
        return f is null ? null : new FontTextMeasurer(f);
    }

    /// <summary>Registers the metrics used for a font key (other than the system font).</summary>
    public void AddFont(string key, TrueTypeFont font) => byKey[key] = font;

    TrueTypeFont For(string key)
    {
        if (key == TextMeasure.SystemFont || key.Length == 0) return system;
        if (byKey.TryGetValue(key, out var f)) return f;
        f = system;
        var path = FontLocator.Resolve(key);
        if (path is not null && path != system.Path)
        {
            try { f = TrueTypeFont.Load(path); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Core.Log.Warning("Font " + key + " unreadable, measuring with the system font: " + ex.Message);
            }
        }
        byKey[key] = f;
        return f;
    }

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text) => For(font).MeasureLine(text, size);

    public LineMetrics GetLineMetrics(string font, float size)
    {
        var m = For(font).LineMetrics(size);
        return new LineMetrics(m.Ascent, -m.Descent, m.LineHeight);
    }
}
