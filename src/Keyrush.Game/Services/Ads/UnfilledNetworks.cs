/*
 * Answers ad requests with failure, so callers run their no-ad path without a real ad service.
 * Display ads and banners hold the network that made them and post their failure events through
 * its RunOnNextFrame, while the video network posts a failed result to its registered listeners.
 * Nothing fails inside the requesting call itself; results arrive later through MainThread.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;

namespace Keyrush.Game.Services.Ads;

/// <summary>A display network with no inventory: it starts, and every load fails with "no fill".</summary>
public sealed class UnfilledDisplayAdNetwork : IDisplayAdNetwork
{
    public const string NoFill = "no fill";

    public bool IsInitialized { get; private set; }
    public float AppVolume { get; private set; } = 1f;
    /// <summary>
    /// IsInitialized is already true when this returns, before onComplete has run.
    /// </summary>
    public void Initialize(Action onComplete) { IsInitialized = true; RunOnNextFrame(onComplete); }
    /// <summary>
    /// Out-of-range volumes are pulled to the nearest bound: 1.5 is stored as 1, -0.2 as 0.
    /// </summary>
    public void SetAppVolume(float volume) => AppVolume = Math.Clamp(volume, 0f, 1f);
    public IBannerAd CreateBanner(string unitId, BannerPosition position) => new Banner(this, unitId);
    public IFullScreenAd Load(FullScreenAdKind kind, string unitId) => new Ad(this, kind, unitId);
    public void RunOnNextFrame(Action action) => MainThread.Post(action);

    sealed class Ad : IFullScreenAd
    {
        readonly UnfilledDisplayAdNetwork net;
        bool destroyed;
        public Ad(UnfilledDisplayAdNetwork net, FullScreenAdKind kind, string unitId)
        {
            this.net = net;
            Kind = kind;
            UnitId = unitId;
            // Loading starts in the constructor, when nobody can have subscribed yet; posting
            // gives the caller time to attach FailedToLoad. The flag is read when the action runs,
            // so a Destroy before then silences the event.
            net.RunOnNextFrame(() => { if (!destroyed) FailedToLoad?.Invoke(NoFill); });
        }
        public FullScreenAdKind Kind { get; }
        public string UnitId { get; }
        public bool IsLoaded => false;
        public void Show() => net.RunOnNextFrame(() => { if (!destroyed) FailedToShow?.Invoke("not loaded"); });
        public void Destroy() => destroyed = true;
#pragma warning disable CS0067 // an ad that never loads never opens, closes, rewards or pays
        public event Action? Loaded;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<AdReward>? RewardEarned;
        public event Action<AdValue>? Paid;
#pragma warning restore CS0067
        public event Action<string>? FailedToLoad;
        public event Action<string>? FailedToShow;
    }

    sealed class Banner(UnfilledDisplayAdNetwork net, string unitId) : IBannerAd
    {
        bool destroyed;
        public string UnitId => unitId;
        public bool IsLoaded => false;
        /// <summary>
        /// Creating a banner reports nothing; each Load call posts its own failure.
        /// </summary>
        public void Load() => net.RunOnNextFrame(() => { if (!destroyed) FailedToLoad?.Invoke(NoFill); });
        public void Show() { }
        public void Hide() { }
        public void Destroy() => destroyed = true;
        /// <summary>
        /// Both sizes are 0, so check the width before computing a height-to-width ratio: 0/0 in
        /// float is NaN.
        /// </summary>
        public float WidthInPixels => 0;
        public float HeightInPixels => 0;
#pragma warning disable CS0067
        public event Action? Loaded;
        public event Action<AdValue>? Paid;
#pragma warning restore CS0067
        public event Action<string>? FailedToLoad;
    }
}

/// <summary>A video network with no inventory: it starts and is never ready.</summary>
public sealed class UnfilledVideoAdNetwork : IVideoAdNetwork
{
    readonly List<IVideoAdListener> listeners = new();
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    /// <summary>
    /// Adding a listener twice keeps one entry, so it hears each result once and one removal is
    /// enough.
    /// </summary>
    public void AddListener(IVideoAdListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IVideoAdListener listener) => listeners.Remove(listener);
    public bool IsReady(string placement = "") => false;

    public void Show(string placement = "")
    {
        // The copy fixes the recipients at the time of the call: listeners may add or remove
        // themselves during the callback without breaking the loop, but one removed before the
        // post runs is still told.
        var copy = listeners.ToArray();
        MainThread.Post(() => { foreach (var l in copy) l.OnVideoFinish(placement, VideoAdResult.Failed); });
    }
}
