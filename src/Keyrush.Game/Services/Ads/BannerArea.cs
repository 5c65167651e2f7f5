using Keyrush.Engine.Core;

namespace Keyrush.Game.Services.Ads;

/// <summary>
/// Keeps a screen's content clear of the bottom banner: the area takes the banner's height and the
/// listed content rectangles move their bottom edge above it.
/// </summary>
public partial class BannerArea : Component
{
    /// <summary>Banner height divided by banner width in pixels; 0 while no banner is shown.</summary>
    public static float heightDevideWidth;
    public static BannerArea? ins;

    public float appliedRatio = -1f;

    static BannerArea() => EngineStatics.Register(() => { heightDevideWidth = 0; ins = null; });
}
