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
    public readonly Dictionary<DisplayAdKind, bool> Fill = new()
    {
        [DisplayAdKind.Banner] = true, [DisplayAdKind.Interstitial] = true,
        [DisplayAdKind.Rewarded] = true, [DisplayAdKind.RewardedInterstitial] = true,
    };
    public readonly List<FakeAd> Created = new();
    public readonly List<FakeBanner> Banners = new();
    public bool Initialised;
    Action? pendingInit;
    public bool CompleteInitAtOnce = true;

    public string Name => "display";
    public void Initialize(Action onComplete)
    {
        Initialised = true;
        if (CompleteInitAtOnce) onComplete();
        else pendingInit = onComplete;
    }
    public void CompleteInit() { var a = pendingInit; pendingInit = null; a?.Invoke(); }
    public void SetAppVolume(float volume) => Volume = volume;
    public float Volume = -1;

    public IBannerAd CreateBanner(string unitId)
    {
        var b = new FakeBanner(this, unitId);
        Banners.Add(b);
        return b;
    }

    public IFullScreenAd CreateAd(DisplayAdKind kind, string unitId)
    {
        var ad = new FakeAd(this, kind, unitId);
        Created.Add(ad);
        return ad;
    }

    public void RunOnNextFrame(Action action) => MainThread.Post(action);

    public FakeAd? Latest(DisplayAdKind kind) => Created.LastOrDefault(a => a.Kind == kind);
    public IEnumerable<FakeAd> Shown => Created.Where(a => a.ShowCount > 0);
}

sealed class FakeAd(FakeDisplayNetwork net, DisplayAdKind kind, string unitId) : IFullScreenAd
{
    public DisplayAdKind Kind => kind;
    public string UnitId => unitId;
    public bool IsLoaded { get; set; }
    public bool Destroyed;
    public int ShowCount;
    public int LoadCount;

    public void Load()
    {
        LoadCount++;
        if (net.Fill[kind]) { IsLoaded = true; Loaded?.Invoke(); }
        else FailedToLoad?.Invoke("no fill");
    }

    public void Show() => ShowCount++;
    public void Destroy() => Destroyed = true;

    public void RaiseOpened() => Opened?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseReward() => RewardEarned?.Invoke();
    public void RaisePaid() => Paid?.Invoke(1000);
    public void RaiseFailedToShow() => FailedToShow?.Invoke("show failed");
    public void RaiseFailedToLoad() { IsLoaded = false; FailedToLoad?.Invoke("no fill"); }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action? RewardEarned;
    public event Action<long>? Paid;
}

sealed class FakeBanner(FakeDisplayNetwork net, string unitId) : IBannerAd
{
    public string UnitId => unitId;
    public bool Loaded_;
    public void Load()
    {
        if (net.Fill[DisplayAdKind.Banner]) { Loaded_ = true; Loaded?.Invoke(); }
        else FailedToLoad?.Invoke("no fill");
    }
    public void Show() => IsVisible = true;
    public void Hide() => IsVisible = false;
    public void Destroy() => IsVisible = false;
    public bool IsVisible { get; private set; }
    public float WidthPixels => Loaded_ ? 540 : 0;
    public float HeightPixels => Loaded_ ? 84 : 0;
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
}

sealed class FakeVideoNetwork : IVideoAdNetwork
{
    readonly List<IVideoAdListener> listeners = new();
    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();
    public string Name => "video";
    public string DefaultPlacement => "video";
    public bool IsInitialized { get; private set; }
    public string? GameId;
    public void Initialize(string gameId, bool testMode) { IsInitialized = true; GameId = gameId; }
    public void AddListener(IVideoAdListener listener) => listeners.Add(listener);
    public void RemoveListener(IVideoAdListener listener) => listeners.Remove(listener);
    public bool IsReady(string placement) => Ready.Contains(placement);
    public void Show(string placement) { Shown.Add(placement); Ready.Remove(placement); }
    public void Finish(string placement, VideoFinishResult result)
    {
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

sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();
    public void NewDesignEvent(string eventName, float value) => Events.Add("design " + eventName);
    public void NewAdEvent(AdAction action, AdType type, string network, string placement)
        => Events.Add(action + " " + type + " " + network + " " + placement);
}
