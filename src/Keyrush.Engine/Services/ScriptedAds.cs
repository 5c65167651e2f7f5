using Keyrush.Engine.Core;

namespace Keyrush.Engine.Services;

/// <summary>
/// Events held back until a test releases them: <see cref="FirePending"/> raises them in order, on
/// the calling thread or (with <see cref="OnWorkerThread"/>) on a worker thread that is waited for.
/// With <see cref="Immediate"/> each event is raised inside the call that causes it.
/// </summary>
public sealed class ScriptedEvents
{
    readonly List<(string name, Action raise)> pending = new();
    public bool Immediate { get; set; }
    public bool OnWorkerThread { get; set; }
    public IReadOnlyList<string> Pending { get { lock (pending) return pending.Select(p => p.name).ToList(); } }

    internal void Queue(string name, Action raise)
    {
        if (Immediate) { Raise(raise); return; }
        lock (pending) pending.Add((name, raise));
    }

    /// <summary>Raises every held event (and any they queue); returns how many were raised.</summary>
    public int FirePending()
    {
        int n = 0;
        while (true)
        {
            (string, Action)[] batch;
            lock (pending)
            {
                if (pending.Count == 0) return n;
                batch = pending.ToArray();
                pending.Clear();
            }
            foreach (var (_, raise) in batch) { Raise(raise); n++; }
        }
    }

    void Raise(Action raise)
    {
        if (!OnWorkerThread) { raise(); return; }
        Exception? error = null;
        var t = new Thread(() => { try { raise(); } catch (Exception ex) { error = ex; } }) { IsBackground = true };
        t.Start();
        t.Join();
        if (error is not null) throw new InvalidOperationException("a scripted ad event failed", error);
    }
}

/// <summary>
/// A display network for tests: the test decides fill, outcomes and when events fire. A show raises
/// the events of <see cref="NextRewardOutcome"/>, or (with <see cref="RaiseShowEvents"/> off) only
/// records itself and leaves the test to raise the ad's events one by one.
/// </summary>
public sealed class ScriptedDisplayAdNetwork : IDisplayAdNetwork
{
    Action? heldInit;
    public ScriptedEvents Events { get; } = new();
    /// <summary>Whether loads of each kind fill (default: all fill).</summary>
    public Dictionary<FullScreenAdKind, bool> Fill { get; } = new() { [FullScreenAdKind.Interstitial] = true, [FullScreenAdKind.Rewarded] = true, [FullScreenAdKind.RewardedInterstitial] = true };
    public bool BannerFill { get; set; } = true;
    /// <summary>What a shown rewarded (or rewarded-interstitial) ad does: earn and close, close without earning, or fail to show.</summary>
    public RewardOutcome NextRewardOutcome { get; set; } = RewardOutcome.Earned;
    public (float width, float height) BannerSize { get; set; } = (1080, 168);
    /// <summary>Whether a show raises the events of its scripted outcome; when false the test raises them (RaiseOpened, RaiseClosed, ...).</summary>
    public bool RaiseShowEvents { get; set; } = true;
    /// <summary>Keeps the completion of <see cref="Initialize"/> until <see cref="CompleteInit"/>, whatever the events' mode.</summary>
    public bool HoldInit { get; set; }
    /// <summary>
    /// Hands the result of each full-screen <see cref="Load"/> to the events on the next frame's queue
    /// pass instead of inside the call, so with immediate events the caller's handlers, attached
    /// after Load returned, still hear a load failure.
    /// </summary>
    public bool LoadResultsNextFrame { get; set; }
    public List<string> Calls { get; } = new();
    public List<ScriptedAd> Ads { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();
    public bool IsInitialized { get; private set; }
    public float AppVolume { get; private set; } = 1f;
    /// <summary>Full-screen ads whose Show was called at least once.</summary>
    public IEnumerable<ScriptedAd> Shown => Ads.Where(a => a.ShowCount > 0);

    public enum RewardOutcome { Earned, Skipped, FailToShow }

    /// <summary>The full-screen ad of this kind loaded last, or null.</summary>
    public ScriptedAd? Latest(FullScreenAdKind kind) => Ads.LastOrDefault(a => a.Kind == kind);

    public void Initialize(Action onComplete)
    {
        Calls.Add("init");
        void Complete() { IsInitialized = true; onComplete(); }
        if (HoldInit) heldInit = Complete;
        else Events.Queue("init", Complete);
    }

    /// <summary>Releases an initialisation kept by <see cref="HoldInit"/>; its completion is raised like any event.</summary>
    public void CompleteInit()
    {
        var complete = heldInit;
        heldInit = null;
        if (complete != null) Events.Queue("init", complete);
    }

    public void SetAppVolume(float volume) { AppVolume = Math.Clamp(volume, 0f, 1f); Calls.Add("volume"); }

    public void RunOnNextFrame(Action action) => MainThread.Post(action);

    public IBannerAd CreateBanner(string unitId, BannerPosition position)
    {
        Calls.Add("banner:" + unitId);
        var b = new ScriptedBanner(this, unitId);
        Banners.Add(b);
        return b;
    }

    public IFullScreenAd Load(FullScreenAdKind kind, string unitId)
    {
        Calls.Add("load:" + kind + ":" + unitId);
        var ad = new ScriptedAd(this, kind, unitId);
        Ads.Add(ad);
        bool fill = Fill.TryGetValue(kind, out var f) && f;
        if (LoadResultsNextFrame) MainThread.Post(() => Events.Queue("load " + kind, () => ad.FinishLoad(fill)));
        else Events.Queue("load " + kind, () => ad.FinishLoad(fill));
        return ad;
    }

    public sealed class ScriptedAd(ScriptedDisplayAdNetwork net, FullScreenAdKind kind, string unitId) : IFullScreenAd
    {
        public FullScreenAdKind Kind { get; } = kind;
        public string UnitId { get; } = unitId;
        public bool IsLoaded { get; private set; }
        public bool Destroyed { get; private set; }
        /// <summary>Calls of <see cref="Show"/>, including those that failed to show.</summary>
        public int ShowCount { get; private set; }
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? RewardEarned;
        public event Action<AdValue>? Paid;

        internal void FinishLoad(bool fill)
        {
            if (Destroyed) return;
            if (fill) { IsLoaded = true; Loaded?.Invoke(); }
            else FailedToLoad?.Invoke("No fill");
        }

        public void Show()
        {
            net.Calls.Add("show:" + Kind + ":" + UnitId);
            ShowCount++;
            if (!IsLoaded || Destroyed)
            {
                RaiseFailedToShow("Ad not ready");
                return;
            }
            IsLoaded = false; // a full-screen ad is shown once
            if (!net.RaiseShowEvents) return;
            var outcome = Kind == FullScreenAdKind.Interstitial ? RewardOutcome.Skipped : net.NextRewardOutcome;
            if (outcome == RewardOutcome.FailToShow)
            {
                RaiseFailedToShow("Scripted failure");
                return;
            }
            RaiseOpened();
            RaisePaid();
            if (outcome == RewardOutcome.Earned) RaiseReward();
            RaiseClosed();
        }

        public void Destroy() => Destroyed = true;

        // Each raises one event through the network's events (at once, held, or on a worker thread),
        // whatever state the ad is in, as a network that calls back late would.
        public void RaiseOpened() => net.Events.Queue("opened " + Kind, () => Opened?.Invoke());
        public void RaisePaid() => net.Events.Queue("paid " + Kind, () => Paid?.Invoke(new AdValue(1000, "USD")));
        public void RaiseReward() => net.Events.Queue("reward " + Kind, () => RewardEarned?.Invoke(new AdReward("coin", 1)));
        public void RaiseClosed() => net.Events.Queue("closed " + Kind, () => Closed?.Invoke());
        public void RaiseFailedToShow(string error = "Scripted failure") => net.Events.Queue("show failed " + Kind, () => FailedToShow?.Invoke(error));
        /// <summary>A load failure arriving now: the ad is no longer loaded.</summary>
        public void RaiseFailedToLoad(string error = "No fill") => net.Events.Queue("load failed " + Kind, () => { IsLoaded = false; FailedToLoad?.Invoke(error); });
    }

    public sealed class ScriptedBanner(ScriptedDisplayAdNetwork net, string unitId) : IBannerAd
    {
        public string UnitId { get; } = unitId;
        public bool IsLoaded { get; private set; }
        public bool Visible { get; private set; }
        public bool Destroyed { get; private set; }
        public float WidthInPixels => IsLoaded ? net.BannerSize.width : 0;
        public float HeightInPixels => IsLoaded ? net.BannerSize.height : 0;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action<AdValue>? Paid;

        public void Load()
        {
            net.Calls.Add("banner load:" + UnitId);
            bool fill = net.BannerFill;
            net.Events.Queue("banner load", () =>
            {
                if (Destroyed) return;
                if (fill) { IsLoaded = true; Loaded?.Invoke(); Paid?.Invoke(new AdValue(10, "USD")); }
                else FailedToLoad?.Invoke("No fill");
            });
        }

        public void Show() { Visible = true; net.Calls.Add("banner show"); }
        public void Hide() { Visible = false; net.Calls.Add("banner hide"); }
        public void Destroy() { Destroyed = true; Visible = false; }
    }
}

/// <summary>
/// A video network for tests: ready placements and finish results are the test's to set. With
/// <see cref="RaiseShowEvents"/> off a show is only recorded and the test finishes it with <see cref="Finish"/>.
/// </summary>
public sealed class ScriptedVideoAdNetwork : IVideoAdNetwork
{
    readonly List<IVideoAdListener> listeners = new();
    public ScriptedEvents Events { get; } = new();
    public HashSet<string> ReadyPlacements { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, VideoAdResult> Results { get; } = new(StringComparer.Ordinal);
    public List<string> Calls { get; } = new();
    /// <summary>The placement of every Show call, ready or not.</summary>
    public List<string> Shown { get; } = new();
    /// <summary>Whether a show of a ready placement raises its start and finish; when false the test calls <see cref="Finish"/>.</summary>
    public bool RaiseShowEvents { get; set; } = true;
    public bool IsSupported { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        Calls.Add("init:" + gameId);
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        foreach (var p in ReadyPlacements.ToArray())
        {
            var placement = p;
            Events.Queue("ready " + placement, () => { foreach (var l in listeners.ToArray()) l.OnVideoReady(placement); });
        }
    }

    public void AddListener(IVideoAdListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IVideoAdListener listener) => listeners.Remove(listener);

    public bool IsReady(string placement = "") => IsInitialized && ReadyPlacements.Contains(placement);

    public void Show(string placement = "")
    {
        Calls.Add("show:" + placement);
        Shown.Add(placement);
        if (!IsReady(placement))
        {
            Events.Queue("error", () => { foreach (var l in listeners.ToArray()) l.OnVideoError("Placement " + placement + " is not ready"); });
            return;
        }
        if (!RaiseShowEvents) return;
        var result = Results.TryGetValue(placement, out var r) ? r : VideoAdResult.Completed;
        Events.Queue("start " + placement, () => { foreach (var l in listeners.ToArray()) l.OnVideoStart(placement); });
        Finish(placement, result);
    }

    /// <summary>Raises a finish of the placement to every listener, whether or not it was shown.</summary>
    public void Finish(string placement, VideoAdResult result)
        => Events.Queue("finish " + placement, () => { foreach (var l in listeners.ToArray()) l.OnVideoFinish(placement, result); });
}
