/*
 * Simulates a display network and a video network for the desktop, drawing their ads on one shared
 * AdOverlay. Settings decide per kind whether an ad fills, how long it loads and whether showing
 * it fails. Requests return at once, and results come back later as events or listener calls that
 * NetworkThread raises on worker threads. A full-screen ad goes from Load to Show to the overlay's
 * end callback, and is used up by one successful Show. The video network instead keeps a set of
 * ready placements and prepares a placement again after each use.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;

namespace Keyrush.Desktop.Ads;

/// <summary>Raises a network's events on a worker thread, as the real networks do.</summary>
static class NetworkThread
{
    /// <summary>
    /// The work goes to the thread pool even with a delay of 0, so the event does not run inside
    /// the caller's own call. Separate calls are separate tasks with no promised order between
    /// them; events that must follow each other belong in one action.
    /// </summary>
    public static void Raise(float delaySeconds, Action raise)
    {
        Task.Run(async () =>
        {
            if (delaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(delaySeconds)).ConfigureAwait(false);
            // Nobody awaits the task, so an exception from a handler would go unseen if it were
            // not logged here.
            try { raise(); }
            catch (Exception e) { Log.Exception(e, "simulated ad network event"); }
        });
    }
}

/// <summary>
/// The desktop's display network: ads of our own shown on <see cref="AdOverlay"/>; fill, load delay
/// and failure to show per kind come from <see cref="AdSimulationSettings"/>.
/// </summary>
public sealed class SimulatedDisplayAdNetwork(AdOverlay overlay, AdSimulationSettings settings, Func<(int w, int h)> screenSize) : IDisplayAdNetwork
{
    /// <summary>
    /// Held as fields because the nested Ad and Banner reach them through their net reference,
    /// which captured constructor parameters would not allow.
    /// </summary>
    internal readonly AdOverlay overlay = overlay;
    internal readonly AdSimulationSettings settings = settings;
    internal readonly Func<(int w, int h)> screenSize = screenSize;

    public AdSimulationSettings Settings => this.settings;
    public bool IsInitialized { get; private set; }
    public float AppVolume { get; private set; } = 1f;

    /// <summary>
    /// IsInitialized turns true on the worker just before the callback, so it stays false for about
    /// the first 0.1 seconds.
    /// </summary>
    public void Initialize(Action onComplete) => NetworkThread.Raise(0.1f, () => { IsInitialized = true; onComplete(); });
    public void SetAppVolume(float volume) => AppVolume = Math.Clamp(volume, 0f, 1f);
    /// <summary>
    /// Gives event handlers, which run on a worker thread, a way back to the main thread.
    /// </summary>
    public void RunOnNextFrame(Action action) => MainThread.Post(action);
    public IBannerAd CreateBanner(string unitId, BannerPosition position) => new Banner(this, unitId);

    /// <summary>
    /// The returned ad is already loading; its IsLoaded changes later, from a worker thread.
    /// </summary>
    public IFullScreenAd Load(FullScreenAdKind kind, string unitId)
    {
        var ad = new Ad(this, kind, unitId);
        ad.Load();
        return ad;
    }

    /// <summary>
    /// These names are the keys used to look up each kind's behaviour in the settings.
    /// </summary>
    internal static string KindName(FullScreenAdKind kind) => kind switch
    {
        FullScreenAdKind.Interstitial => "interstitial",
        FullScreenAdKind.Rewarded => "rewarded",
        _ => "rewardedInterstitial",
    };

    sealed class Ad(SimulatedDisplayAdNetwork net, FullScreenAdKind kind, string unitId) : IFullScreenAd
    {
        /// <summary>
        /// Volatile because the load callback sets and reads these on a worker thread while callers
        /// use them on their own.
        /// </summary>
        volatile bool loaded, destroyed;
        bool shown;
        /// <summary>
        /// Looked up on each use: Load takes its delay and fill from one lookup, and Show asks
        /// again for FailToShow.
        /// </summary>
        AdKindBehaviour Behaviour => net.settings.For(KindName(kind));

        public FullScreenAdKind Kind => kind;
        public string UnitId => unitId;
        /// <summary>
        /// Nothing resets shown, so an ad that has opened cannot be shown again and a new one must
        /// be loaded.
        /// </summary>
        public bool IsLoaded => loaded && !shown && !destroyed;

        public void Load()
        {
            var b = Behaviour;
            NetworkThread.Raise(b.LoadDelaySeconds, () =>
            {
                if (destroyed) return;
                if (b.Fill) { loaded = true; Loaded?.Invoke(); }
                else FailedToLoad?.Invoke("no fill");
            });
        }

        public void Show()
        {
            // A refused Show leaves shown false, so a loaded ad can be tried again, for example
            // once the other ad has left the screen.
            if (!IsLoaded || Behaviour.FailToShow || net.overlay.IsUp)
            {
                string why = !IsLoaded ? "not loaded" : net.overlay.IsUp ? "another ad is on screen" : "simulated failure to show";
                NetworkThread.Raise(0, () => { if (!destroyed) FailedToShow?.Invoke(why); });
                return;
            }
            // Set before the overlay opens, so a second Show is answered with "not loaded".
            shown = true;
            bool rewarded = kind is FullScreenAdKind.Rewarded or FullScreenAdKind.RewardedInterstitial;
            string title = kind switch
            {
                FullScreenAdKind.Rewarded => "Rewarded ad",
                FullScreenAdKind.RewardedInterstitial => "Rewarded interstitial",
                _ => "Interstitial",
            };
            net.overlay.Open(title, rewarded, net.settings.CountdownSeconds, end =>
            {
                // A reward needs both a rewarded kind and an ad watched to its end; any other
                // ending still reports Paid and Closed.
                bool earn = rewarded && end == AdScreenEnd.Watched;
                NetworkThread.Raise(0, () =>
                {
                    // Checked when the task runs, so destroying the ad while it is on screen drops
                    // all three events. Sharing one action keeps the reward ahead of Closed.
                    if (destroyed) return;
                    if (earn) RewardEarned?.Invoke(new AdReward("reward", 1));
                    Paid?.Invoke(new AdValue(1200, "USD"));
                    Closed?.Invoke();
                });
            });
            NetworkThread.Raise(0, () => { if (!destroyed) Opened?.Invoke(); });
        }

        /// <summary>
        /// Only sets the flag; callbacks already queued test it when they run.
        /// </summary>
        public void Destroy() => destroyed = true;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? RewardEarned;
        public event Action<AdValue>? Paid;
    }

    sealed class Banner(SimulatedDisplayAdNetwork net, string unitId) : IBannerAd
    {
        volatile bool loaded, destroyed;
        bool wanted;

        public string UnitId => unitId;
        public void Load()
        {
            var b = net.settings.For("banner");
            NetworkThread.Raise(b.LoadDelaySeconds, () =>
            {
                if (destroyed) return;
                if (b.Fill) { loaded = true; Loaded?.Invoke(); }
                else FailedToLoad?.Invoke("no fill");
            });
        }
        public void Show() { wanted = true; Apply(); }
        public void Hide() { wanted = false; Apply(); }
        public void Destroy() { destroyed = true; wanted = false; Apply(); }
        /// <summary>
        /// Recomputes visibility from all three flags, so callers change a flag first and then call
        /// this.
        /// </summary>
        void Apply() => net.overlay.BannerVisible = wanted && loaded && !destroyed;
        public bool IsLoaded => loaded;
        /// <summary>
        /// Both sizes are 0 until the banner has loaded; after that they follow the current screen
        /// width at each read.
        /// </summary>
        public float WidthInPixels => loaded ? net.screenSize().w : 0;
        public float HeightInPixels => loaded ? AdOverlay.BannerHeight(net.screenSize().w) : 0;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
#pragma warning disable CS0067 // the simulated banner reports no revenue
        public event Action<AdValue>? Paid;
#pragma warning restore CS0067
    }
}

/// <summary>The desktop's video network: the default placement "video" and "rewardedVideo", on <see cref="AdOverlay"/>.</summary>
public sealed class SimulatedVideoAdNetwork(AdOverlay overlay, AdSimulationSettings settings) : IVideoAdNetwork
{
    /// <summary>The default placement, named "" by the network's interface.</summary>
    public const string VideoPlacement = "";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>
    /// Guards listeners and ready, which are used from callers' threads and from workers.
    /// </summary>
    readonly object gate = new();
    readonly List<IVideoAdListener> listeners = new();
    readonly HashSet<string> ready = new();

    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        Prepare(VideoPlacement);
        Prepare(RewardedPlacement);
    }

    void Prepare(string placement)
    {
        var b = settings.For(placement == RewardedPlacement ? "rewardedVideo" : "video");
        // Without fill nothing is raised and the placement simply stays unready.
        if (!b.Fill) return;
        NetworkThread.Raise(b.LoadDelaySeconds, () =>
        {
            lock (gate) ready.Add(placement);
            foreach (var l in Listeners()) l.OnVideoReady(placement);
        });
    }

    /// <summary>
    /// Returns a copy, so listeners are called outside the lock and may add or remove listeners
    /// during the loop.
    /// </summary>
    IVideoAdListener[] Listeners() { lock (gate) return listeners.ToArray(); }

    public void AddListener(IVideoAdListener listener) { lock (gate) if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IVideoAdListener listener) { lock (gate) listeners.Remove(listener); }
    public bool IsReady(string placement = "") { lock (gate) return ready.Contains(placement); }

    public void Show(string placement = "")
    {
        bool wasReady;
        // Remove tests and uses up the readiness in one step, so of two simultaneous calls only
        // one can go on.
        lock (gate) wasReady = ready.Remove(placement);
        if (!wasReady || settings.For(placement == RewardedPlacement ? "rewardedVideo" : "video").FailToShow || overlay.IsUp)
        {
            NetworkThread.Raise(0, () =>
            {
                // All listeners hear the error before any hears the finish, since both loops run
                // in one action.
                foreach (var l in Listeners()) l.OnVideoError("cannot show " + placement);
                foreach (var l in Listeners()) l.OnVideoFinish(placement, VideoAdResult.Failed);
            });
            // The failed attempt used up a ready video, so another is prepared; a placement that
            // was not ready has nothing to replace.
            if (wasReady) Prepare(placement);
            return;
        }
        bool rewarded = placement == RewardedPlacement;
        overlay.Open(rewarded ? "Rewarded video" : "Video", rewarded, settings.CountdownSeconds, end =>
        {
            var result = end == AdScreenEnd.Watched ? VideoAdResult.Completed : VideoAdResult.Skipped;
            NetworkThread.Raise(0, () => { foreach (var l in Listeners()) l.OnVideoFinish(placement, result); });
            // Starts loading the next video as soon as this one ends.
            Prepare(placement);
        });
        NetworkThread.Raise(0, () => { foreach (var l in Listeners()) l.OnVideoStart(placement); });
    }
}
