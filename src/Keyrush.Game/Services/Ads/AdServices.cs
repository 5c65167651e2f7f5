using Keyrush.Engine.Core;
using Keyrush.Engine.Services;

namespace Keyrush.Game.Services.Ads;

/// <summary>The fade overlay as the ad code drives it around full-screen ads.</summary>
public interface IFadeOverlay
{
    void StartLoading();
    void EndLoading();
}

/// <summary>
/// Where the program hands the game its two ad networks, the operator's unit ids and the fade
/// overlay. Until a program installs its own, both networks are unfilled: every request fails
/// cleanly, so headless runs see "no ad".
/// </summary>
public static class AdServices
{
    static AdServices() => EngineStatics.Register(Reset);

    public static IDisplayAdNetwork Display { get; private set; } = new UnfilledDisplayAdNetwork();
    public static IVideoAdNetwork Video { get; private set; } = new UnfilledVideoAdNetwork();
    public static AdUnitSettings Units { get; private set; } = AdUnitSettings.Empty;
    public static IFadeOverlay Overlay { get; set; } = new AlphaLoadingOverlay();

    /// <summary>Installs the networks the <see cref="AdsManager"/> created after this call will use.</summary>
    public static void Install(IDisplayAdNetwork display, IVideoAdNetwork video, AdUnitSettings? units = null)
    {
        Display = display ?? throw new ArgumentNullException(nameof(display));
        Video = video ?? throw new ArgumentNullException(nameof(video));
        Units = units ?? AdUnitSettings.Empty;
    }

    public static void Reset()
    {
        Display = new UnfilledDisplayAdNetwork();
        Video = new UnfilledVideoAdNetwork();
        Units = AdUnitSettings.Empty;
        Overlay = new AlphaLoadingOverlay();
    }

    /// <summary>The game's fade overlay, created on first use.</summary>
    sealed class AlphaLoadingOverlay : IFadeOverlay
    {
        public void StartLoading()
        {
            var overlay = Shell.AlphaLoading.Instance;
            if (overlay != null) overlay.StartLoading();
        }

        public void EndLoading()
        {
            var overlay = Shell.AlphaLoading.Current;
            if (overlay != null) overlay.EndLoading();
        }
    }
}
