using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Game.State;

namespace Keyrush.Game.Services.Ads;

public partial class AdsManager
{
    /// <summary>
    /// The interstitial gate with the fade overlay: when an ad is shown the overlay starts before
    /// <paramref name="onResult"/>(true); <paramref name="onClosed"/> runs once after that ad closed.
    /// </summary>
    public void ShowAdsAndLoading(bool isMain, Action<bool>? onResult = null, Action? onClosed = null)
    {
        ShowInterstitialIfAllowed(isMain, shown =>
        {
            if (shown) Overlay(true);
            onResult?.Invoke(shown);
        }, onClosed);
    }

    /// <summary>Shows an interstitial when the gate allows; <paramref name="result"/> is called once, at once.</summary>
    public void ShowInterstitialIfAllowed(bool isMain, Action<bool>? result, Action? onClosed)
    {
        if (adsRemoved || !CanShowInterstitial(isMain))
        {
            result?.Invoke(false);
            return;
        }
        if (IsFullScreenAdShowing)
        {
            // An ad is on screen and its close belongs to the caller that asked for it.
            Log.Info("A full-screen ad is on screen; no interstitial now");
            result?.Invoke(false);
            return;
        }
        adsFullScreenCloseCb = onClosed;
        ShowDisplayInterstitialFirst(result);
        if (!isMain)
        {
            try { EngineServices.Analytics.DesignEvent(NotMainDesignEvent, 1); }
            catch (Exception e) { Log.Exception(e, "analytics design event"); }
        }
    }

    /// <summary>Enough real time since the last full-screen ad (short for in-song callers) and enough songs played.</summary>
    public bool CanShowInterstitial(bool isMain)
    {
        float now = (float)Time.RealtimeSinceStartup;
        float elapsed = isMain ? now - lastMainAdTime : now - lastOtherAdTime;
        float limit = isMain ? GameConfig.TBTAVIDEO : GameConfig.TBTAVIDEO2;
        if (elapsed < limit) return false;
        return PlayCounters.playCountSong >= GameConfig.NTPGCSADS;
    }

    public void ShowDisplayInterstitialFirst(Action<bool>? result)
    {
        var inter = interstitialAd;
        if (inter != null && inter.IsLoaded && !showing.Contains(inter))
        {
            Log.Info("Interstitial from " + units.DisplayNetworkName);
            showing.Add(inter);
            inter.Show();
            // The next one starts loading at once; the one on screen lives until it closes.
            RequestInterstitial();
            result?.Invoke(true);
            SendAdEvent(AdAction.Show, AdType.Interstitial, units.DisplayNetworkName, units.InterstitialUnitId);
            return;
        }
        if (video.IsInitialized && video.IsReady(""))
        {
            Log.Info("Interstitial from " + units.VideoNetworkName);
            videoDefaultShowing = true;
            video.Show("");
            result?.Invoke(true);
            SendAdEvent(AdAction.Show, AdType.Interstitial, units.VideoNetworkName, units.VideoGameId);
            return;
        }
        Log.Info("No interstitial ready on either network");
        adsFullScreenCloseCb = null;
        // The caller's overlay is the caller's: only the intervals restart.
        StampAdTimes();
        result?.Invoke(false);
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, units.DisplayNetworkName, units.InterstitialUnitId);
    }
}
