using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Rendering;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>
/// The window as the game sees it; the host sets it (and again on every resize). <see cref="SafeArea"/> is in
/// pixels measured from the window's bottom left, y up (the same way round as canvas rectangles).
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;
    /// <summary>Pixels per logical pixel of the display (1 on a plain desktop monitor).</summary>
    public static float DpiScale { get; private set; } = 1f;
    /// <summary>Dots per inch: 96 × <see cref="DpiScale"/>.</summary>
    public static float Dpi => 96f * DpiScale;
    public static Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);
    public static ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    /// <summary>Rises on every change; layouts cache on it.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// Sets the window's size. Without a safe area the whole window is safe; without an orientation it
    /// follows the shape (portrait when the height is at least the width).
    /// </summary>
    public static void Set(int width, int height, float dpiScale = 1f, Rect? safeArea = null, ScreenOrientation? orientation = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var sa = safeArea ?? new Rect(0, 0, width, height);
        var o = orientation ?? (height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
        float dpi = dpiScale > 0 ? dpiScale : 1f;
        if (width == Width && height == Height && sa == SafeArea && o == Orientation && dpi == DpiScale) return;
        Width = width;
        Height = height;
        SafeArea = sa;
        Orientation = o;
        DpiScale = dpi;
        Version++;
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        DpiScale = 1f;
        SafeArea = new Rect(0, 0, DefaultWidth, DefaultHeight);
        Orientation = ScreenOrientation.Portrait;
        Version++;
    }
}
