using System.Collections;
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Routines;
using Keyrush.Engine.Services;
using Keyrush.Game.State;

namespace Keyrush.Game.Services.Ads;

/// <summary>
/// The one kept instance through which the game shows ads: the display network (banner, interstitial,
/// rewarded, rewarded interstitial) and the video network (default placement and "rewardedVideo").
/// Ads are loaded ahead of time; a rewarded show reports exactly one outcome (success, skip or failure)
/// and then forgets its callbacks; every network event is handled on the main thread.
/// </summary>
public partial class AdsManager : Component
{
    public const string RewardedVideoPlacement = "rewardedVideo";
    /// <summary>How long a close without a reward waits (real time) for a reward event still on its way.</summary>
    public const float RewardGraceSeconds = 1f;
    public const float AppVolume = 0.5f;
    public const string NotMainDesignEvent = "Ads:ShowAds:NotMain";

    public static AdsManager? ins;

    public IBannerAd? bannerView;
    public bool isShowBanner;
    public IFullScreenAd? interstitialAd;
    public IFullScreenAd? rewardedAd;
    public IFullScreenAd? rewardedInterstitialAd;
    public bool rewardEarned;
    public bool adsRemoved;
    public float lastMainAdTime = -1000000f;
    public float lastOtherAdTime = 0f;
    public Action? adsRewardSuccessCb, adsRewardFailCb, adsRewardSkipCb;
    public Action? adsFullScreenCloseCb;

    IDisplayAdNetwork display = AdServices.Display;
    IVideoAdNetwork video = AdServices.Video;
    AdUnitSettings units = AdUnitSettings.Empty;
    VideoListener? videoListener;
    bool duplicate;
    bool initialised;

    /// <summary>Full-screen ads on screen now; each stays alive until its close or failure to show.</summary>
    readonly List<IFullScreenAd> showing = new();
    IFullScreenAd? loadingRewardedInterstitial;
    /// <summary>The ad whose reward decides the current rewarded show, when it is a display ad.</summary>
    IFullScreenAd? rewardShowAd;
    /// <summary>The current rewarded show is the video network's rewarded video.</summary>
    bool rewardVideoShowing;
    /// <summary>The rewarded chain fell back to a full-screen ad whose close counts as success.</summary>
    bool rewardByFullScreen;
    /// <summary>The video network's default placement is on screen and has not finished.</summary>
    bool videoDefaultShowing;
    /// <summary>Counts rewarded shows, so a late step of an old show never reports for a new one.</summary>
    int rewardShowSerial;

    static AdsManager() => EngineStatics.Register(() => ins = null);

    /// <summary>True while a rewarded show waits for its outcome.</summary>
    /// <summary>True while any full-screen ad of either network is on screen.</summary>
    public bool IsFullScreenAdShowing => showing.Count > 0 || videoDefaultShowing || rewardVideoShowing;

    public bool IsRewardShowPending => adsRewardSuccessCb != null || adsRewardFailCb != null || adsRewardSkipCb != null
        || rewardShowAd != null || rewardVideoShowing || rewardByFullScreen;

    protected override void Awake()
    {
        if (ins != null && !ReferenceEquals(ins, this))
        {
            duplicate = true;
            Log.Info("AdsManager already exists; the new copy removes itself");
            Destroy(SceneObject);
            return;
        }
        ins = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (!duplicate) Init();
    }

    protected override void OnDestroy()
    {
        if (duplicate) return;
        if (ReferenceEquals(ins, this)) ins = null;
        if (videoListener != null) video.RemoveListener(videoListener);
        videoListener = null;
    }

    // ---- start-up ----

    void Init()
    {
        if (initialised) return;
        initialised = true;
        display = AdServices.Display;
        video = AdServices.Video;
        units = AdServices.Units;
        // The saved flag is read before either network starts, so nothing is requested for a player who removed ads.
        adsRemoved = adsRemoved || GameStatic.isRemoveAds();
        display.Initialize(() => OnMain(OnDisplayInitialised));
        display.SetAppVolume(AppVolume);
        videoListener = new VideoListener(this);
        video.Initialize(units.VideoGameId, GameConfig.isTestMode);
        video.AddListener(videoListener);
        Log.Info(GameConfig.isTestMode ? "Video ad network started in test mode" : "Video ad network started");
    }

    void OnDisplayInitialised()
    {
        Log.Info("Display ad network started");
        adsRemoved = adsRemoved || GameStatic.isRemoveAds();
        if (adsRemoved)
        {
            RequestRewarded();
            return;
        }
        showBannerView();
        requestDisplayAds();
    }

    /// <summary>Moves a display-network event onto the main thread; dropped once this manager is gone.</summary>
    void OnMain(Action work) => display.RunOnNextFrame(() => { if (this != null) work(); });

    void Overlay(bool on)
    {
        try
        {
            if (on) AdServices.Overlay.StartLoading();
            else AdServices.Overlay.EndLoading();
        }
        catch (Exception e) { Log.Exception(e, "fade overlay"); }
    }

    void SendAdEvent(AdAction action, AdType type, string network, string placement)
    {
        try { EngineServices.Analytics.AdEvent(action, type, network, placement); }
        catch (Exception e) { Log.Exception(e, "analytics ad event"); }
    }

    // ---- loading ----

    public void requestDisplayAds()
    {
        if (adsRemoved) return;
        RequestInterstitial();
        RequestRewarded();
        RequestRewardedInterstitial();
    }

    /// <summary>Drops a handle that is replaced, unless that ad is on screen (it goes when it closes).</summary>
    void Release(IFullScreenAd? ad)
    {
        if (ad != null && !showing.Contains(ad) && !ReferenceEquals(ad, rewardShowAd)) ad.Destroy();
    }

    public void RequestInterstitial()
    {
        if (adsRemoved) return;
        Release(interstitialAd);
        var ad = display.Load(FullScreenAdKind.Interstitial, units.InterstitialUnitId);
        interstitialAd = ad;
        OnLoaded(ad, () => { if (ReferenceEquals(ad, interstitialAd)) Log.Info("Interstitial loaded"); });
        ad.FailedToLoad += error => OnMain(() => Log.Info("Interstitial failed to load: " + error));
        ad.Closed += () => OnMain(() => OnInterstitialEnded(ad, null));
        ad.FailedToShow += error => OnMain(() => OnInterstitialEnded(ad, error));
    }

    public void RequestRewarded()
    {
        Release(rewardedAd);
        var ad = display.Load(FullScreenAdKind.Rewarded, units.RewardedUnitId);
        rewardedAd = ad;
        OnLoaded(ad, () => { if (ReferenceEquals(ad, rewardedAd)) Log.Info("Rewarded ad loaded"); });
        ad.FailedToLoad += error => OnMain(() => HandleRewardBasedVideoFailedToLoad(error));
        ad.RewardEarned += _ => OnMain(() => HandleRewardBasedVideoRewarded(ad));
        ad.Closed += () => OnMain(() => HandleRewardBasedVideoClosed(ad));
        ad.FailedToShow += error => OnMain(() => HandleRewardedFailedToShow(ad, error));
    }

    public void RequestRewardedInterstitial()
    {
        if (adsRemoved) return;
        if (loadingRewardedInterstitial != null) Release(loadingRewardedInterstitial);
        var ad = display.Load(FullScreenAdKind.RewardedInterstitial, units.RewardedInterstitialUnitId);
        loadingRewardedInterstitial = ad;
        OnLoaded(ad, () =>
        {
            if (!ReferenceEquals(ad, loadingRewardedInterstitial)) return;
            loadingRewardedInterstitial = null;
            Log.Info("Rewarded interstitial ad loaded");
            if (rewardedInterstitialAd != null && !ReferenceEquals(rewardedInterstitialAd, ad)) Release(rewardedInterstitialAd);
            rewardedInterstitialAd = ad;
        });
        // A load error ends the matter: the next request tries again.
        ad.FailedToLoad += _ => OnMain(() =>
        {
            if (ReferenceEquals(ad, loadingRewardedInterstitial)) loadingRewardedInterstitial = null;
        });
        ad.FailedToShow += _ => OnMain(() =>
        {
            if (!showing.Remove(ad)) return;
            if (ReferenceEquals(rewardedInterstitialAd, ad)) rewardedInterstitialAd = null;
            ad.Destroy();
            Log.Info("Rewarded interstitial ad has failed to present.");
            if (ReferenceEquals(rewardShowAd, ad)) RewardError();
        });
        ad.Opened += () => OnMain(() =>
        {
            if (ReferenceEquals(rewardedInterstitialAd, ad)) rewardedInterstitialAd = null;
            Log.Info("Rewarded interstitial ad has presented.");
        });
        ad.Closed += () => OnMain(() =>
        {
            if (!showing.Remove(ad)) return;
            Log.Info("Rewarded interstitial ad has dismissed presentation.");
            RequestRewardedInterstitial();
            Log.Info("Done reward video. Try load again");
            if (ReferenceEquals(rewardShowAd, ad)) FinishAfterClose(ad, onReward: null);
            else ad.Destroy();
        });
        // Revenue is not a reward: only the earned-reward event earns.
        ad.Paid += _ => OnMain(() => Log.Info("Rewarded interstitial ad has received a paid event."));
        ad.RewardEarned += _ => OnMain(() => { if (ReferenceEquals(rewardShowAd, ad)) Reward(); });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the main thread once the ad has loaded, also when the network's
    /// thread finished the load before this handler was attached.
    /// </summary>
    void OnLoaded(IFullScreenAd ad, Action work)
    {
        bool done = false;
        void Once() { if (done) return; done = true; work(); }
        ad.Loaded += () => OnMain(Once);
        if (ad.IsLoaded) OnMain(Once);
    }

    // ---- rewarded shows ----

    void BeginRewardShow(Action? onSuccess, Action? onFail, Action? onSkip)
    {
        adsRewardSuccessCb = onSuccess;
        adsRewardFailCb = onFail;
        adsRewardSkipCb = onSkip;
        rewardEarned = false;
        rewardShowSerial++;
        rewardShowAd = null;
        rewardVideoShowing = false;
        if (rewardByFullScreen)
        {
            rewardByFullScreen = false;
            adsFullScreenCloseCb = null;
        }
    }

    /// <summary>Shows a rewarded ad through the fallback chain; exactly one of the callbacks follows.</summary>
    public void ShowRewardedAd(Action? onSuccess = null, Action? onFail = null, Action? onSkip = null)
    {
        BeginRewardShow(onSuccess, onFail, onSkip);
        var rewarded = rewardedAd;
        if (rewarded != null && rewarded.IsLoaded && !showing.Contains(rewarded))
        {
            showing.Add(rewarded);
            rewardShowAd = rewarded;
            rewarded.Show();
            Overlay(true);
            return;
        }
        if (video.IsInitialized && video.IsReady(RewardedVideoPlacement))
        {
            rewardVideoShowing = true;
            video.Show(RewardedVideoPlacement);
            Overlay(true);
            return;
        }
        var inter = interstitialAd;
        if (inter != null && inter.IsLoaded && !showing.Contains(inter))
        {
            Log.Info("No rewarded ad ready: showing the " + units.DisplayNetworkName + " interstitial instead");
            showing.Add(inter);
            inter.Show();
            Overlay(true);
            RequestInterstitial();
            rewardByFullScreen = true;
            adsFullScreenCloseCb = () => ReportReward(RewardOutcome.Success, endOverlay: false);
            SendAdEvent(AdAction.Show, AdType.Interstitial, units.DisplayNetworkName, units.InterstitialUnitId);
            return;
        }
        if (video.IsInitialized && video.IsReady(""))
        {
            videoDefaultShowing = true;
            video.Show("");
            rewardByFullScreen = true;
            adsFullScreenCloseCb = () => ReportReward(RewardOutcome.Success, endOverlay: false);
            Overlay(true);
            SendAdEvent(AdAction.Show, AdType.Interstitial, units.VideoNetworkName, units.VideoGameId);
            return;
        }
        ReportReward(RewardOutcome.Fail, endOverlay: false);
        RequestRewarded();
        SendAdEvent(AdAction.FailedShow, AdType.RewardedVideo, units.DisplayNetworkName, units.RewardedUnitId);
        Log.Info("No video available");
    }

    public void ShowRewardedInterstitialAd(Action? onSuccess = null, Action? onFail = null, Action? onSkip = null)
    {
        BeginRewardShow(onSuccess, onFail, onSkip);
        var ad = rewardedInterstitialAd;
        if (ad != null)
        {
            // Taken at once: it is presented now and can be shown only once.
            rewardedInterstitialAd = null;
            showing.Add(ad);
            rewardShowAd = ad;
            Overlay(true);
            ad.Show();
            return;
        }
        ReportReward(RewardOutcome.Fail, endOverlay: false);
        RequestRewardedInterstitial();
        SendAdEvent(AdAction.FailedShow, AdType.RewardedVideo, units.DisplayNetworkName, units.RewardedInterstitialUnitId);
        Log.Info("No reward full video available");
    }

    public bool IsRewardedInterstitialAdReady() => rewardedInterstitialAd != null;

    public bool isInterstitialReady() => interstitialAd != null && interstitialAd.IsLoaded && !showing.Contains(interstitialAd);

    enum RewardOutcome { Success, Fail, Skip }

    /// <summary>Reports one outcome of the current rewarded show and forgets all three callbacks.</summary>
    void ReportReward(RewardOutcome outcome, bool endOverlay)
    {
        var cb = outcome switch
        {
            RewardOutcome.Success => adsRewardSuccessCb,
            RewardOutcome.Fail => adsRewardFailCb,
            _ => adsRewardSkipCb,
        };
        adsRewardSuccessCb = adsRewardFailCb = adsRewardSkipCb = null;
        rewardShowAd = null;
        rewardVideoShowing = false;
        rewardByFullScreen = false;
        if (outcome == RewardOutcome.Success) rewardEarned = true;
        if (endOverlay) Overlay(false);
        cb?.Invoke();
    }

    /// <summary>Success; the overlay is left to the success callback, or ended when there is none to take it.</summary>
    void Reward() => ReportReward(RewardOutcome.Success, endOverlay: adsRewardSuccessCb == null);

    void RewardSkip() => ReportReward(RewardOutcome.Skip, endOverlay: true);

    void RewardError() => ReportReward(RewardOutcome.Fail, endOverlay: true);

    /// <summary>
    /// The ad closed: success when the reward came, else a short wait in real time for a reward event
    /// still on its way, then success or skip. <paramref name="onReward"/> runs before a success.
    /// The ad is released once the outcome is known.
    /// </summary>
    void FinishAfterClose(IFullScreenAd ad, Action? onReward)
    {
        if (rewardEarned)
        {
            ad.Destroy();
            onReward?.Invoke();
            Reward();
            return;
        }
        int serial = rewardShowSerial;
        StartRoutine(WaitForLateReward(ad, serial, onReward));
    }

    IEnumerator WaitForLateReward(IFullScreenAd ad, int serial, Action? onReward)
    {
        double until = Time.RealtimeSinceStartup + RewardGraceSeconds;
        yield return new WaitUntil(() => rewardEarned || Time.RealtimeSinceStartup >= until || serial != rewardShowSerial);
        ad.Destroy();
        if (serial != rewardShowSerial || !ReferenceEquals(rewardShowAd, ad)) yield break;
        if (rewardEarned)
        {
            onReward?.Invoke();
            Reward();
        }
        else RewardSkip();
    }

    void HandleRewardBasedVideoFailedToLoad(string error)
    {
        // A load is never a show: its failure is not reported to any caller.
        Log.Info("Fail to load. Try load again (" + error + ")");
    }

    void HandleRewardBasedVideoRewarded(IFullScreenAd ad)
    {
        if (ReferenceEquals(rewardShowAd, ad)) rewardEarned = true;
    }

    void HandleRewardBasedVideoClosed(IFullScreenAd ad)
    {
        if (!showing.Remove(ad)) return;
        RequestRewarded();
        Log.Info("Done reward video. Try load again");
        if (!ReferenceEquals(rewardShowAd, ad))
        {
            ad.Destroy();
            return;
        }
        FinishAfterClose(ad, () => SendAdEvent(AdAction.Show, AdType.RewardedVideo, units.DisplayNetworkName, units.RewardedUnitId));
    }

    void HandleRewardedFailedToShow(IFullScreenAd ad, string error)
    {
        if (!showing.Remove(ad)) return;
        ad.Destroy();
        Log.Warning("Rewarded ad failed to show: " + error);
        RequestRewarded();
        if (ReferenceEquals(rewardShowAd, ad)) RewardError();
    }

    void HandleVideoAdsShowResult(VideoAdResult result)
    {
        if (!rewardVideoShowing) return;
        switch (result)
        {
            case VideoAdResult.Failed:
                RewardError();
                break;
            case VideoAdResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                RewardSkip();
                break;
            default:
                Log.Info("The ad was successfully shown.");
                Reward();
                SendAdEvent(AdAction.Show, AdType.RewardedVideo, units.VideoNetworkName, units.RewardPlacement);
                break;
        }
    }

    void OnVideoFinished(string placement, VideoAdResult result)
    {
        if (placement == RewardedVideoPlacement)
        {
            HandleVideoAdsShowResult(result);
            return;
        }
        // A finish with no default video on screen has no close to report.
        if (!videoDefaultShowing) return;
        videoDefaultShowing = false;
        if (result == VideoAdResult.Failed && rewardByFullScreen) RewardFallbackFailed();
        else OnFullScreenClosed();
    }

    void OnInterstitialEnded(IFullScreenAd ad, string? showError)
    {
        if (!showing.Remove(ad)) return;
        if (!ReferenceEquals(ad, interstitialAd)) ad.Destroy();
        if (showError != null)
        {
            Log.Warning("Interstitial failed to show: " + showError);
            // Shown in place of a rewarded ad, a failure is no success; shown by the gate, it counts as closed.
            if (rewardByFullScreen)
            {
                RewardFallbackFailed();
                return;
            }
        }
        OnFullScreenClosed();
    }

    void RewardFallbackFailed()
    {
        adsFullScreenCloseCb = null;
        RewardError();
    }

    /// <summary>A full-screen ad closed: the overlay ends, both intervals restart, the close callback runs once.</summary>
    public void OnFullScreenClosed()
    {
        Overlay(false);
        StampAdTimes();
        var cb = adsFullScreenCloseCb;
        adsFullScreenCloseCb = null;
        cb?.Invoke();
    }

    void StampAdTimes()
    {
        float now = (float)Time.RealtimeSinceStartup;
        lastMainAdTime = now;
        lastOtherAdTime = now;
    }

    // ---- banner ----

    public void RequestBanner()
    {
        if (adsRemoved || bannerView != null) return;
        var banner = display.CreateBanner(units.BannerUnitId, BannerPosition.Bottom);
        bannerView = banner;
        banner.Loaded += () => OnMain(() =>
        {
            if (!ReferenceEquals(bannerView, banner)) return;
            if (isShowBanner) showBannerView();
            else hideBannerView();
        });
        banner.FailedToLoad += error => OnMain(() => Log.Warning("Fail to load banner " + error));
        banner.Load();
    }

    public void showBannerView()
    {
        Log.Info("showBannerView");
        if (adsRemoved) return;
        isShowBanner = true;
        if (bannerView == null)
        {
            RequestBanner();
            return;
        }
        bannerView.Show();
        float w = bannerView.WidthInPixels, h = bannerView.HeightInPixels;
        Log.Info("Banner size " + w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture));
        if (w > 0) BannerArea.heightDevideWidth = h / w;
    }

    public void hideBannerView()
    {
        Log.Info("Hide banner view");
        if (bannerView != null)
        {
            bannerView.Hide();
            BannerArea.heightDevideWidth = 0;
        }
        isShowBanner = false;
    }

    /// <summary>The player bought ad removal: no banner from now on, and its space is given back.</summary>
    public void RemoveAdsSuccess()
    {
        adsRemoved = true;
        isShowBanner = false;
        bannerView?.Hide();
        BannerArea.heightDevideWidth = 0;
    }

    // ---- video network ----

    sealed class VideoListener(AdsManager owner) : IVideoAdListener
    {
        public void OnVideoReady(string placement) { }
        public void OnVideoStart(string placement) { }
        public void OnVideoError(string message) { }

        public void OnVideoFinish(string placement, VideoAdResult result)
            => MainThread.Post(() => { if (owner != null) owner.OnVideoFinished(placement, result); });
    }
}
