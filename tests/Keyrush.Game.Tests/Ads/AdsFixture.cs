/*
 * Sets up the world for ad tests: a headless host, scripted networks, a recording overlay and an
 * event log, wired into static services before the AdsManager exists. The constructor resets the
 * settings, installs the fakes, runs the caller's callback and then starts the manager. Tests
 * raise ad events by hand and call Settle, so that work queued for later frames is done before
 * they assert.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Services;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

/// <summary>A headless world with scripted networks and one started AdsManager.</summary>
sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    // Events are raised inside the call that causes them (as the test raises them); load results come
    // back on the next frame, and shows wait for the test to raise their events.
    public readonly ScriptedDisplayAdNetwork Display = new()
    {
        Events = { Immediate = true }, LoadResultsNextFrame = true, RaiseShowEvents = false, BannerSize = (540, 84),
    };
    public readonly ScriptedVideoAdNetwork Video = new() { Events = { Immediate = true }, RaiseShowEvents = false };
    public readonly RecordingOverlay Overlay = new();
    public readonly AdEventLog Analytics = new();
    public readonly List<string> Outcomes = new();
    public static readonly AdUnitSettings Units = new()
    {
        BannerUnitId = "unit-banner", InterstitialUnitId = "unit-inter", RewardedUnitId = "unit-rewarded",
        RewardedInterstitialUnitId = "unit-rinter", VideoGameId = "game-7", RewardPlacement = "reward-place",
    };
    /// <summary>
    /// Null until Start has run, so a test that passes start: false must call Start before it uses
    /// the manager or ShowRewarded.
    /// </summary>
    public AdsManager Manager = null!;

    public AdsFixture(Action<AdsFixture>? before = null, bool start = true)
    {
        // Has to come before the callback, which may save settings for the manager to find at
        // start; a later reset would wipe them.
        Settings.Reset();
        AdServices.Install(Display, Video, Units);
        AdServices.Overlay = Overlay;
        EngineServices.Analytics = Analytics;
        // The callback can change the networks here, but Manager is still null.
        before?.Invoke(this);
        if (start) Start();
    }

    public void Start()
    {
        Manager = new SceneObject("Ads").AddComponent<AdsManager>();
        Settle();
    }

    /// <summary>Runs frames until queued network work has been handled.</summary>
    public void Settle(int frames = 6) => Host.Step(frames);

    /// <summary>
    /// Each callback adds one word, so a callback that runs twice shows up as a second entry.
    /// </summary>
    public void ShowRewarded() => Manager.ShowRewardedAd(() => Outcomes.Add("success"), () => Outcomes.Add("fail"), () => Outcomes.Add("skip"));

    /// <summary>
    /// Only valid once an ad of this kind has been requested; the null-forgiving operator does no
    /// check at run time.
    /// </summary>
    public ScriptedDisplayAdNetwork.ScriptedAd Ad(FullScreenAdKind kind) => Display.Latest(kind)!;

    public void Dispose() => Host.Dispose();
}

sealed class RecordingOverlay : IFadeOverlay
{
    public int Starts, Ends;
    /// <summary>
    /// Keeps the order of starts and ends, which the two counters lose.
    /// </summary>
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
    /// <summary>
    /// The prefix lets tests tell design events from ad events; the value is not recorded.
    /// </summary>
    public void DesignEvent(string eventName, float? value = null) => Events.Add("design " + eventName);
    public void AdEvent(AdAction action, AdType type, string network, string placement)
        => Events.Add(action + " " + type + " " + network + " " + placement);
}
