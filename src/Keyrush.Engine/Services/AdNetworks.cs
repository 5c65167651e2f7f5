namespace Keyrush.Engine.Services;

/// <summary>The kinds of ad the display network serves.</summary>
public enum DisplayAdKind { Banner, Interstitial, Rewarded, RewardedInterstitial }

/// <summary>
/// One full-screen ad of the display network (interstitial, rewarded or rewarded interstitial).
/// Every event may be raised on a thread of the network's own; handlers move their work to the main
/// thread through <see cref="IDisplayAdNetwork.RunOnNextFrame"/>.
/// </summary>
public interface IFullScreenAd
{
    DisplayAdKind Kind { get; }
    string UnitId { get; }
    bool IsLoaded { get; }
    /// <summary>Starts loading with an empty request; Loaded or FailedToLoad follows.</summary>
    void Load();
    /// <summary>Shows the loaded ad; Opened then Closed follow, or FailedToShow.</summary>
    void Show();
    /// <summary>Releases the ad; no event follows.</summary>
    void Destroy();

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    /// <summary>The player earned the reward (rewarded kinds only).</summary>
    event Action? RewardEarned;
    /// <summary>The network estimated the revenue of the impression (micros of the currency).</summary>
    event Action<long>? Paid;
}

/// <summary>The display network's banner, anchored at the bottom of the screen at full width.</summary>
public interface IBannerAd
{
    string UnitId { get; }
    void Load();
    void Show();
    void Hide();
    void Destroy();
    bool IsVisible { get; }
    /// <summary>Size on screen in pixels; 0 until loaded.</summary>
    float WidthPixels { get; }
    float HeightPixels { get; }

    event Action? Loaded;
    event Action<string>? FailedToLoad;
}

/// <summary>The display-ad network: banner, interstitial, rewarded and rewarded-interstitial ads.</summary>
public interface IDisplayAdNetwork
{
    /// <summary>Short lower-case name sent with analytics ad events.</summary>
    string Name { get; }
    /// <summary>Starts the network; <paramref name="onComplete"/> may be called on another thread.</summary>
    void Initialize(Action onComplete);
    /// <summary>Volume of the ads' own sound, 0 to 1.</summary>
    void SetAppVolume(float volume);
    IBannerAd CreateBanner(string unitId);
    IFullScreenAd CreateAd(DisplayAdKind kind, string unitId);
    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame.</summary>
    void RunOnNextFrame(Action action);
}

/// <summary>How a video of the video network ended.</summary>
public enum VideoFinishResult { Completed, Skipped, Failed }

/// <summary>Notifications of the video network.</summary>
public interface IVideoAdListener
{
    void OnVideoReady(string placement);
    void OnVideoStart(string placement);
    void OnVideoError(string message);
    void OnVideoFinish(string placement, VideoFinishResult result);
}

/// <summary>The video-ad network: a video under its default placement and a rewarded video.</summary>
public interface IVideoAdNetwork
{
    string Name { get; }
    /// <summary>The placement shown when none is named.</summary>
    string DefaultPlacement { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IVideoAdListener listener);
    void RemoveListener(IVideoAdListener listener);
    bool IsReady(string placement);
    void Show(string placement);
}
