using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>The colours every picture is built from, around the game's theme colours.</summary>
static class Palette
{
    // Theme colours of the game's configuration (main, brighter = main + offset, darker = main - offset).
    public static readonly SKColor Main = new(160, 221, 255);
    public static readonly SKColor Brighter = new(255, 255, 255); // 300/291/365 clamp to white
    public static readonly SKColor Darker = new(20, 151, 145);
    public static readonly SKColor ButtonUi = new(8, 160, 221);
    public static readonly SKColor Disabled = new(107, 107, 107);

    public static readonly SKColor Ink = new(24, 22, 44);          // outlines
    public static readonly SKColor Night = new(18, 20, 44);        // deep backgrounds
    public static readonly SKColor NightSoft = new(38, 42, 86);
    public static readonly SKColor Cream = new(255, 248, 232);
    public static readonly SKColor Gold = new(255, 206, 84);
    public static readonly SKColor Coral = new(255, 112, 140);

    /// <summary>Lane colours: left, down, up, right.</summary>
    public static readonly SKColor[] Lane =
    {
        new(186, 120, 255), // left: violet
        new(64, 196, 255),  // down: sky (main, saturated)
        new(52, 222, 168),  // up: mint (darker theme, lifted)
        new(255, 104, 138), // right: coral
    };

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Shade(SKColor c, float t) => t >= 0 ? Mix(c, SKColors.White, t) : Mix(c, new SKColor(10, 8, 30, c.Alpha), -t);
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255));
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
