using System.Diagnostics;
using Keyrush.Engine.Core;

namespace Keyrush.Engine.Fonts;

/// <summary>Where a font was found.</summary>
public enum FontSource { Setting, FontConfig, KnownFolder }

public readonly record struct FontLocation(string Path, FontSource Source);

/// <summary>
/// Finds a system TrueType font that covers Vietnamese: the setting KEYRUSH_FONT first, then fontconfig
/// (<c>fc-match -f '%{file}' 'sans:lang=vi'</c>), then the usual font files of Linux, Windows and macOS.
/// A candidate counts only when it can be read and has glyphs for Vietnamese letters. Every source is
/// replaceable so the order can be tested with fake folders.
/// </summary>
public sealed class FontLocator
{
    public const string SettingName = "KEYRUSH_FONT";

    /// <summary>Letters a font must have to show Vietnamese text.</summary>
    public const string VietnameseSample = "ăâđêôơưạảấầẩẫậắằẳẵặẹẻẽếềểễệỉịọỏốồổỗộớờởỡợụủứừửữựỳỵỷỹĐƯƠ";

    public static readonly IReadOnlyList<string> DefaultCandidates = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/Library/Fonts/Arial.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
    };

    /// <summary>Reads an environment setting.</summary>
    public Func<string, string?> GetSetting { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Asks fontconfig for a file; null when it is missing or fails.</summary>
    public Func<string?> QueryFontConfig { get; init; } = RunFcMatch;

    /// <summary>Font files tried in order after fontconfig.</summary>
    public IReadOnlyList<string> Candidates { get; init; } = DefaultCandidates;

    /// <summary>Tells whether a file is a usable font with Vietnamese coverage.</summary>
    public Func<string, bool> IsUsable { get; init; } = CoversVietnamese;

    public FontLocation? Locate()
    {
        string? setting = GetSetting(SettingName);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting) && IsUsable(setting)) return new FontLocation(setting, FontSource.Setting);
            Log.Warning(SettingName + " names \"" + setting + "\", which is missing or not a font that covers Vietnamese; looking further.");
        }
        string? fc = QueryFontConfig();
        if (!string.IsNullOrWhiteSpace(fc) && File.Exists(fc) && IsUsable(fc)) return new FontLocation(fc, FontSource.FontConfig);
        foreach (string candidate in Candidates)
            if (File.Exists(candidate) && IsUsable(candidate)) return new FontLocation(candidate, FontSource.KnownFolder);
        return null;
    }

    /// <summary>True when the file reads as a font with glyphs for every Vietnamese letter.</summary>
    public static bool CoversVietnamese(string path)
    {
        try
        {
            return TrueTypeFont.Load(path).Covers(VietnameseSample);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>Runs fc-match with a short time-out; null when it is not installed, fails or is slow.</summary>
    public static string? RunFcMatch()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans:lang=vi");
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            if (process.ExitCode != 0) return null;
            string path = output.Result.Trim();
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    // ---- the game's font, found once ----

    static readonly object gate = new();
    static bool searched;
    static FontLocation? found;
    static TrueTypeFont? metrics;

    static FontLocator() => EngineStatics.Register(ResetCache);

    /// <summary>The locator used by <see cref="Found"/>; tests may replace it before the first search.</summary>
    public static FontLocator Default { get; set; } = new();

    /// <summary>The system font the game draws with, searched once; null when there is none (labels then
    /// use the renderer's own font with <see cref="TextFolding.RemoveDiacritics"/>).</summary>
    public static FontLocation? Found
    {
        get
        {
            lock (gate)
            {
                if (!searched)
                {
                    searched = true;
                    found = Default.Locate();
                    if (found is { } f) Log.Info("Font: " + f.Path + " (" + f.Source + ")");
                    else Log.Warning("No font covering Vietnamese was found; texts are shown without diacritics.");
                }
                return found;
            }
        }
    }

    /// <summary>Metrics of the found font, or null.</summary>
    public static TrueTypeFont? FoundMetrics
    {
        get
        {
            var f = Found;
            if (f == null) return null;
            lock (gate)
            {
                if (metrics == null)
                {
                    try { metrics = TrueTypeFont.Load(f.Value.Path); }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        Log.Error("Font " + f.Value.Path + " could not be read: " + e.Message);
                    }
                }
                return metrics;
            }
        }
    }

    /// <summary>The file a font name refers to: "Arial.ttf" (any case, with or without the extension)
    /// and an empty name mean the found font; a path to an existing file stays; anything else gives the
    /// found font too. Null when no font was found.</summary>
    public static string? Resolve(string? fontName)
    {
        if (!string.IsNullOrEmpty(fontName) && System.IO.Path.IsPathRooted(fontName) && File.Exists(fontName)) return fontName;
        return Found?.Path;
    }

    public static void ResetCache()
    {
        lock (gate)
        {
            searched = false;
            found = null;
            metrics = null;
            Default = new FontLocator();
        }
    }
}
