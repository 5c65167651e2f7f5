/*
 * Covers three font tasks: reducing Vietnamese text to plain letters, choosing a font file, and
 * reading glyph metrics from it. The locator tests swap its lookups for delegates over throwaway
 * files, so their results do not depend on the machine. The measuring tests need a real font, so
 * two custom fact attributes look for one and skip the test when it is absent. The system font
 * found by the first attribute is also the one its test loads.
 */
using Keyrush.Engine.Fonts;
using Keyrush.Engine.Tests.Storage;

namespace Keyrush.Engine.Tests.Fonts;

public class TextFoldingTests
{
    /// <summary>
    /// Stripping combining marks does not cover đ, which has no Unicode decomposition into d plus a
    /// mark and needs its own mapping. The last row supplies the mark as a separate character, and
    /// null yields an empty string.
    /// </summary>
    [Theory]
    [InlineData("Bật mạng để tải bài hát mới...", "Bat mang de tai bai hat moi...")]
    [InlineData("ĐƯỜNG ĐUA", "DUONG DUA")]
    [InlineData("Chúc mừng! Bạn đã mở khóa", "Chuc mung! Ban da mo khoa")]
    [InlineData("ơ ư ă â ê ô", "o u a a e o")]
    [InlineData("Tiếng Việt đẹp", "Tieng Viet dep")]
    [InlineData("plain ASCII 123", "plain ASCII 123")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Ba\u0323t", "Bat")] // already decomposed
    public void Removes_marks_and_maps_d_bar(string? text, string expected)
        => Assert.Equal(expected, TextFolding.RemoveDiacritics(text));
}

public class FontLocatorTests
{
    /// <summary>
    /// Builds a locator whose sources are fixed: null for setting or fontConfig means that source
    /// has no answer. Candidate names are resolved inside the temp folder, and a name starting with
    /// "bad" plays a file that exists but cannot be used.
    /// </summary>
    static FontLocator Fake(TempDir dir, string? setting, string? fontConfig, params string[] candidates) => new()
    {
        GetSetting = name => name == FontLocator.SettingName ? setting : null,
        QueryFontConfig = () => fontConfig,
        Candidates = candidates.Select(dir.File).ToArray(),
        IsUsable = path => !Path.GetFileName(path).StartsWith("bad", StringComparison.Ordinal),
    };

    [Theory]
    [InlineData("setting.ttf", "fc.ttf", "setting.ttf", FontSource.Setting)]
    [InlineData("missing.ttf", "fc.ttf", "fc.ttf", FontSource.FontConfig)]
    [InlineData("bad-setting.ttf", "fc.ttf", "fc.ttf", FontSource.FontConfig)]
    [InlineData(null, "fc.ttf", "fc.ttf", FontSource.FontConfig)]
    [InlineData(null, "missing.ttf", "second.ttf", FontSource.KnownFolder)]
    [InlineData(null, "bad-fc.ttf", "second.ttf", FontSource.KnownFolder)]
    [InlineData(null, null, "second.ttf", FontSource.KnownFolder)]
    public void Order_is_setting_then_fontconfig_then_known_files(string? setting, string? fc, string expected, FontSource source)
    {
        using var dir = new TempDir();
        // absent.ttf is not created and bad-first.ttf is unusable, so the known-file search has to
        // pass over both before it takes second.ttf. The presence of third.ttf shows that the
        // first usable candidate wins.
        foreach (var name in new[] { "setting.ttf", "bad-setting.ttf", "fc.ttf", "bad-fc.ttf", "bad-first.ttf", "second.ttf", "third.ttf" })
            File.WriteAllText(dir.File(name), "x");
        var locator = Fake(dir, setting == null ? null : dir.File(setting), fc == null ? null : dir.File(fc),
            "absent.ttf", "bad-first.ttf", "second.ttf", "third.ttf");
        var found = locator.Locate();
        Assert.Equal(dir.File(expected), found?.Path);
        Assert.Equal(source, found?.Source);
    }

    [Fact]
    public void Nothing_usable_gives_no_font()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.ttf"), "x");
        Assert.Null(Fake(dir, null, null, "bad.ttf", "absent.ttf").Locate());
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_not_usable()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("fake.ttf"), "this is not a font file at all");
        // A file with the wrong content and a path with no file both answer false instead of
        // throwing, so a search can move on to its next candidate.
        Assert.False(FontLocator.CoversVietnamese(dir.File("fake.ttf")));
        Assert.False(FontLocator.CoversVietnamese(dir.File("absent.ttf")));
    }
}

/// <summary>A fact that is skipped, with the reason shown, on machines without a Vietnamese font.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    /// <summary>
    /// The search runs once, when the type is initialised, and its result is shared with the test
    /// that loads the font. Null means no usable font was found.
    /// </summary>
    internal static readonly FontLocation? Found = new FontLocator().Locate();

    public SystemFontFactAttribute()
    {
        // xUnit reads Skip from the attribute before running the test; leaving it null lets the
        // test run. Hence a test under this attribute may rely on Found having a value.
        if (Found == null) Skip = "No system font covering Vietnamese on this machine (set KEYRUSH_FONT or install DejaVu Sans).";
    }
}

public sealed class DejaVuFactAttribute : FactAttribute
{
    /// <summary>
    /// Inside this class the constant hides System.IO.Path, so the bare name Path means this
    /// string.
    /// </summary>
    public const string Path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public DejaVuFactAttribute()
    {
        if (!File.Exists(Path)) Skip = "DejaVu Sans is not installed at " + Path + ".";
    }
}

public class TrueTypeFontTests
{
    const string Sample = "Bật mạng để tải bài hát mới...";

    [SystemFontFact]
    public void Measures_vietnamese_text_with_the_system_font()
    {
        var font = TrueTypeFont.Load(SystemFontFactAttribute.Found!.Value.Path);
        Assert.True(font.Covers(Sample));
        float width = font.MeasureLine(Sample, 20f);
        Assert.InRange(width, 150f, 450f);
        // a longer text is wider; spacing adds once per gap between characters
        Assert.True(font.MeasureLine(Sample + "!", 20f) > width);
        Assert.Equal(width + 2f * (Sample.Length - 1), font.MeasureLine(Sample, 20f, spacing: 2f), 3);
        // sizes scale linearly
        Assert.Equal(width * 2f, font.MeasureLine(Sample, 40f), 3);
        var lines = font.Measure(Sample + "\n" + "Bật", 20f);
        // The block is as wide as its widest line, here the first, and as high as the number of
        // lines times the line height.
        Assert.Equal(width, lines.Width, 3);
        Assert.Equal(2 * font.LineMetrics(20f).LineHeight, lines.Height, 3);
        var m = font.LineMetrics(20f);
        // The size is the span from descent to ascent, not the em. With 1901 and -483 units, for
        // example, the span is 2384, so size 20 gives an ascent of about 15.95 and a descent of
        // about -4.05.
        Assert.Equal(20f, m.Ascent - m.Descent, 3);
    }

    [DejaVuFact]
    public void DejaVu_sans_metrics_are_read_exactly()
    {
        var font = TrueTypeFont.Load(DejaVuFactAttribute.Path);
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal(1901, font.Ascender);
        Assert.Equal(-483, font.Descender);
        // precomposed Vietnamese letters keep their base letter's advance
        Assert.Equal(font.AdvanceUnits(font.GlyphIndex('a')), font.AdvanceUnits(font.GlyphIndex('ậ')));
        Assert.Equal(1255, font.AdvanceUnits(font.GlyphIndex('a')));
        Assert.True(font.HasGlyph('đ'));
        // A code point the font lacks maps to glyph 0, the TrueType slot for a missing glyph, so
        // HasGlyph is needed to tell the two situations apart.
        Assert.False(font.HasGlyph(0x10FFFD));
        Assert.Equal(0, font.GlyphIndex(0x10FFFD));
    }

    /// <summary>
    /// Unreadable data, the empty array included, must surface as InvalidDataException rather than
    /// as an index error from inside the parser, so callers have one type to catch.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Broken_files_give_a_clear_error(byte[] data)
        => Assert.Throws<InvalidDataException>(() => TrueTypeFont.Parse(data));
}
