namespace Keyrush.Engine.Services;

public enum FullScreenAdKind { Interstitial, Rewarded, RewardedInterstitial }

public enum BannerPosition { Bottom, Top }

/// <summary>A reward granted by a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Revenue reported for a shown ad.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>
/// A full-screen ad of the display network, loaded for one unit id. Events may be raised on a
/// thread of the network's own: handlers hand their work to <see cref="IDisplayAdNetwork.RunOnNextFrame"/>.
/// </summary>
public interface IFullScreenAd
{
    FullScreenAdKind Kind { get; }
    string UnitId { get; }
    bool IsLoaded { get; }
    /// <summary>Presents the ad (only when loaded).</summary>
    void Show();
    void Destroy();
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    event Action<AdReward>? RewardEarned;
    event Action<AdValue>? Paid;
}

/// <summary>The display network's banner.</summary>
public interface IBannerAd
{
    string UnitId { get; }
    bool IsLoaded { get; }
    void Load();
    void Show();
    void Hide();
    void Destroy();
    /// <summary>Size in screen pixels once loaded (0 before).</summary>
    float WidthInPixels { get; }
    float HeightInPixels { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action<AdValue>? Paid;
}

/// <summary>The display-ad network: banner, interstitial, rewarded and rewarded-interstitial ads.</summary>
public interface IDisplayAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> may run on another thread.</summary>
    void Initialize(Action onComplete);
    bool IsInitialized { get; }
    /// <summary>The ads' own sound volume, 0..1.</summary>
    void SetAppVolume(float volume);
    float AppVolume { get; }
    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame.</summary>
    void RunOnNextFrame(Action action);
    /// <summary>Creates a full-width adaptive banner (not yet loaded).</summary>
    IBannerAd CreateBanner(string unitId, BannerPosition position);
    /// <summary>Creates a full-screen ad and starts loading it.</summary>
    IFullScreenAd Load(FullScreenAdKind kind, string unitId);
}

public enum VideoAdResult { Completed, Skipped, Failed }

/// <summary>Notifications of the video network (delivered on the main thread).</summary>
public interface IVideoAdListener
{
    void OnVideoReady(string placement);
    void OnVideoError(string message);
    void OnVideoStart(string placement);
    void OnVideoFinish(string placement, VideoAdResult result);
}

/// <summary>The video-ad network: a default placement and a rewarded one ("rewardedVideo").</summary>
public interface IVideoAdNetwork
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IVideoAdListener listener);
    void RemoveListener(IVideoAdListener listener);
    /// <summary>Placement "" is the default one.</summary>
    bool IsReady(string placement = "");
    void Show(string placement = "");
}
