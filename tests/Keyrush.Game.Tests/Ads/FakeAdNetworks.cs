/*
 * Provides ad networks that a test steers through public fields and Raise methods.
 * FakeDisplayNetwork hands out FakeAd and FakeBanner objects, which look back at its fill switches
 * whenever they load. A full-screen load is posted to the main thread, so the caller can subscribe
 * before the result arrives, while a banner reports inside its own Load call. FakeVideoNetwork
 * works by placement: the test marks one ready, Show uses it up, and Finish tells the listeners.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

/// <summary>
/// A display network driven by the test: loads succeed or fail by kind, shows are recorded and the
/// test raises the ad's events (from any thread) as the network would.
/// </summary>
sealed class FakeDisplayNetwork : IDisplayAdNetwork
{
    /// <summary>
    /// Read when the load runs, not when it is requested, so a change also affects ads whose posted
    /// load is still waiting. Flip the values but keep the keys: a missing kind makes FakeAd.Load
    /// throw.
    /// </summary>
    public readonly Dictionary<FullScreenAdKind, bool> Fill = new()
    {
        [FullScreenAdKind.Interstitial] = true, [FullScreenAdKind.Rewarded] = true, [FullScreenAdKind.RewardedInterstitial] = true,
    };
    public bool BannerFill = true;
    public readonly List<FakeAd> Created = new();
    public readonly List<FakeBanner> Banners = new();
    public bool Initialised;
    /// <summary>
    /// Holds the completion callback from Initialize until CompleteInit, and is null when nothing
    /// is waiting.
    /// </summary>
    Action? pendingInit;
    /// <summary>
    /// Takes effect only if set before Initialize is called.
    /// </summary>
    public bool CompleteInitAtOnce = true;

    public bool IsInitialized => Initialised;
    public float AppVolume => Volume;
    /// <summary>
    /// The flag is set before the callback, so code run by the callback sees an initialised
    /// network. It is also true while the callback is held back.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        Initialised = true;
        if (CompleteInitAtOnce) onComplete();
        else pendingInit = onComplete;
    }
    /// <summary>
    /// Clears the field before invoking, so a second call does nothing and a callback stored during
    /// the invocation is kept.
    /// </summary>
    public void CompleteInit() { var a = pendingInit; pendingInit = null; a?.Invoke(); }
    public void SetAppVolume(float volume) => Volume = volume;
    /// <summary>
    /// Stays at -1 until SetAppVolume is called, which sets "never set" apart from a volume of 0.
    /// </summary>
    public float Volume = -1;

    /// <summary>
    /// Only creates the banner. The caller subscribes first and then calls Load, because the result
    /// is raised inside that call.
    /// </summary>
    public IBannerAd CreateBanner(string unitId, BannerPosition position)
    {
        var b = new FakeBanner(this, unitId);
        Banners.Add(b);
        return b;
    }

    /// <summary>Creates the ad; its load result comes back later, as from the network's thread.</summary>
    public IFullScreenAd Load(FullScreenAdKind kind, string unitId)
    {
        var ad = new FakeAd(this, kind, unitId);
        // Recorded before the load runs, so Latest also finds ads that are still loading or
        // failed.
        Created.Add(ad);
        MainThread.Post(ad.Load);
        return ad;
    }

    public void RunOnNextFrame(Action action) => MainThread.Post(action);

    /// <summary>
    /// Ads are kept in order of request, so the last match is the newest; null when none of that
    /// kind was requested.
    /// </summary>
    public FakeAd? Latest(FullScreenAdKind kind) => Created.LastOrDefault(a => a.Kind == kind);
    /// <summary>
    /// A lazy query: each enumeration looks at the show counts afresh.
    /// </summary>
    public IEnumerable<FakeAd> Shown => Created.Where(a => a.ShowCount > 0);
}

sealed class FakeAd(FakeDisplayNetwork net, FullScreenAdKind kind, string unitId) : IFullScreenAd
{
    public FullScreenAdKind Kind => kind;
    public string UnitId => unitId;
    public bool IsLoaded { get; set; }
    public bool Destroyed;
    public int ShowCount;
    /// <summary>
    /// Counts attempts, including those that end in no fill.
    /// </summary>
    public int LoadCount;

    public void Load()
    {
        LoadCount++;
        // IsLoaded is set before the event, so a handler that checks it sees true.
        if (net.Fill[kind]) { IsLoaded = true; Loaded?.Invoke(); }
        else FailedToLoad?.Invoke("no fill");
    }

    /// <summary>
    /// Leaves IsLoaded as it is and raises nothing; opening, reward and close come from the Raise
    /// methods.
    /// </summary>
    public void Show() => ShowCount++;
    public void Destroy() => Destroyed = true;

    public void RaiseOpened() => Opened?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseReward() => RewardEarned?.Invoke(new AdReward("coin", 1));
    public void RaisePaid() => Paid?.Invoke(new AdValue(1000, "USD"));
    public void RaiseFailedToShow() => FailedToShow?.Invoke("show failed");
    /// <summary>
    /// Clears IsLoaded as well, which the no-fill path in Load does not.
    /// </summary>
    public void RaiseFailedToLoad() { IsLoaded = false; FailedToLoad?.Invoke("no fill"); }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action<AdReward>? RewardEarned;
    public event Action<AdValue>? Paid;
}

sealed class FakeBanner(FakeDisplayNetwork net, string unitId) : IBannerAd
{
    public string UnitId => unitId;
    public bool Loaded_;
    public void Load()
    {
        if (net.BannerFill) { Loaded_ = true; Loaded?.Invoke(); }
        else FailedToLoad?.Invoke("no fill");
    }
    /// <summary>
    /// Does not depend on loading, so a banner can be visible while its size is still 0.
    /// </summary>
    public void Show() => IsVisible = true;
    public void Hide() => IsVisible = false;
    public void Destroy() => IsVisible = false;
    public bool IsVisible { get; private set; }
    public bool IsLoaded => Loaded_;
    /// <summary>
    /// Once loaded, height over width is 84 / 540, about 0.156. Before that both are 0 and the same
    /// division gives NaN.
    /// </summary>
    public float WidthInPixels => Loaded_ ? 540 : 0;
    public float HeightInPixels => Loaded_ ? 84 : 0;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
#pragma warning disable CS0067
    public event Action<AdValue>? Paid;
#pragma warning restore CS0067
}

sealed class FakeVideoNetwork : IVideoAdNetwork
{
    readonly List<IVideoAdListener> listeners = new();
    /// <summary>
    /// A set, so marking a placement twice still allows for a single show.
    /// </summary>
    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public string? GameId;
    public void Initialize(string gameId, bool testMode) { IsInitialized = true; GameId = gameId; }
    public void AddListener(IVideoAdListener listener) => listeners.Add(listener);
    public void RemoveListener(IVideoAdListener listener) => listeners.Remove(listener);
    public bool IsReady(string placement = "") => Ready.Contains(placement);
    /// <summary>
    /// Records the call whether or not the placement was ready.
    /// </summary>
    public void Show(string placement = "") { Shown.Add(placement); Ready.Remove(placement); }
    public void Finish(string placement, VideoAdResult result)
    {
        // Iterates over a copy, so a listener may remove itself during the callback; changing the
        // list itself would make the loop throw.
        foreach (var l in listeners.ToArray()) l.OnVideoFinish(placement, result);
    }
}

sealed class RecordingOverlay : IFadeOverlay
{
    public int Starts, Ends;
    public readonly List<string> Calls = new();
    /// <summary>Started and not ended since the last start.</summary>
    public bool IsUp { get; private set; }
    public void StartLoading() { Starts++; IsUp = true; Calls.Add("start"); }
    public void EndLoading() { Ends++; IsUp = false; Calls.Add("end"); }
}

sealed class AdEventLog : IAnalytics
{
    public readonly List<string> Events = new();
    public bool IsInitialized => true;
    public void Initialize() { }
    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null) { }
    public bool IsRemoteConfigsReady => false;
    public string GetRemoteConfigsValue(string key, string defaultValue = "") => defaultValue;
    public void DesignEvent(string eventName, float? value = null) => Events.Add("design " + eventName);
    public void AdEvent(AdAction action, AdType type, string network, string placement)
        => Events.Add(action + " " + type + " " + network + " " + placement);
}
