/*
 * Exercises the file-based analytics, the haptics and device classes and the scripted ad networks.
 * The networks raise callbacks through net.Events: queued until FirePending, or at once when
 * Immediate is set, and on another thread when OnWorkerThread is set. RunOnNextFrame hands work
 * back to the main thread, where host.Step runs it. A test therefore chooses the mode and the
 * outcome first, triggers the call, and then fires or steps before it reads what was seen.
 */
using System.Text.Json;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Services;

namespace Keyrush.Engine.Tests.Services;

public class ServicesTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "keyrush-svc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void AnalyticsWritesOneJsonLinePerEvent()
    {
        // The folder does not exist yet and the test does not create it, so FileAnalytics has to.
        var a = new FileAnalytics(dir);
        a.Initialize();
        a.ProgressionEvent(ProgressionStatus.Start, "abc3");
        a.ProgressionEvent(ProgressionStatus.Fail, "abc3", 1200);
        a.DesignEvent("FreePlay:PlaySong:abc", 2.5f);
        a.AdEvent(AdAction.FailedShow, AdType.RewardedVideo, "display", "unit\"1");
        // Parsing line by line shows that each event is a complete JSON document of its own. The
        // quote in the last placement would break its line if it were not escaped.
        var lines = a.ReadLines().Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "initialize", "progression", "progression", "design", "ad" }, lines.Select(l => l.GetProperty("kind").GetString()));
        // The start event was given no score, so the property must be missing, not null or 0.
        Assert.False(lines[1].TryGetProperty("score", out _));
        Assert.Equal(1200, lines[2].GetProperty("score").GetInt32());
        Assert.Equal("Fail", lines[2].GetProperty("status").GetString());
        Assert.Equal("FreePlay:PlaySong:abc", lines[3].GetProperty("event").GetString());
        Assert.Equal(2.5, lines[3].GetProperty("value").GetDouble());
        Assert.Equal("unit\"1", lines[4].GetProperty("placement").GetString());
    }

    /// <summary>
    /// The rows cover no file, a valid object, valid JSON that is not an object, and broken JSON.
    /// Only the object makes the configuration ready; the others fall back to the caller's default
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData(null, false, "fallback")]
    [InlineData("""{"maColor":"#A0DDFF","TBTAVIDEO":30,"flag":true}""", true, "#A0DDFF")]
    [InlineData("""[1,2]""", false, "fallback")]
    [InlineData("""{broken""", false, "fallback")]
    public void RemoteConfigurationFromFile(string? file, bool ready, string maColor)
    {
        Directory.CreateDirectory(dir);
        // Written before Initialize, which is the call that loads it: readiness is still false
        // just after construction.
        if (file is not null) File.WriteAllText(Path.Combine(dir, FileAnalytics.RemoteFile), file);
        var a = new FileAnalytics(dir);
        Assert.False(a.IsRemoteConfigsReady);
        a.Initialize();
        Assert.Equal(ready, a.IsRemoteConfigsReady);
        Assert.Equal(maColor, a.GetRemoteConfigsValue("maColor", "fallback"));
        if (ready)
        {
            // Values come back as text whatever their JSON type, so 30 becomes "30" and true
            // becomes "true". A missing key without a default gives an empty string, not null.
            Assert.Equal("30", a.GetRemoteConfigsValue("TBTAVIDEO"));
            Assert.Equal("true", a.GetRemoteConfigsValue("flag"));
            Assert.Equal("", a.GetRemoteConfigsValue("missing"));
        }
    }

    [Fact]
    public void HapticsFollowTheSwitch()
    {
        var h = new RecordedHaptics();
        h.Impact(HapticImpact.Light);
        h.PlayContinuous(0.05f, 0.1f, 5f);
        h.StopContinuous();
        // From here on calls must leave no record, so the list below stays at the three made
        // before the switch.
        h.Enabled = false;
        h.Impact(HapticImpact.Heavy);
        h.PlayContinuous(1, 1, 1);
        Assert.Equal(new[] { "impact", "continuous", "stop" }, h.Calls.Select(c => c.Kind));
        Assert.Equal(new HapticRecord("continuous", Intensity: 0.05f, Sharpness: 0.1f, Duration: 5f), h.Calls[1]);
    }

    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("https://x.example/a; rm -rf ~", true)] // passed as one argument, never to a shell
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void OpenUrlChecksThePolicyAndPassesOneArgument(string url, bool opens)
    {
        var calls = new List<(string, IReadOnlyList<string>)>();
        // Replaces the launcher, so nothing is opened and the program and its arguments are kept
        // for checking.
        var d = new DesktopDevice { Launch = (p, a) => { calls.Add((p, a)); return true; } };
        Assert.Equal(opens, d.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, calls.Count);
        if (opens)
        {
            Assert.Single(calls[0].Item2);
            // The argument is the normalised address, not the raw input: the spaces in "a; rm -rf
            // ~" arrive as %20.
            Assert.Equal(new Uri(url).AbsoluteUri, calls[0].Item2[0]);
        }
        bool? signedIn = null;
        d.Authenticate(r => signedIn = r);
        // Starts as null, which would fail this assertion too, so it also proves that the callback
        // ran before Authenticate returned.
        Assert.False(signedIn);
    }

    [Fact]
    public void ScriptedDisplayNetworkRaisesOnAWorkerAndHandsWorkToTheNextFrame()
    {
        var net = new ScriptedDisplayAdNetwork();
        net.Events.OnWorkerThread = true;
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        int? initThread = null;
        // The callback itself runs on the worker and notes that thread. The list is touched only
        // inside RunOnNextFrame, so it needs no lock.
        net.Initialize(() => { initThread = Environment.CurrentManagedThreadId; net.RunOnNextFrame(() => seen.Add("init on " + (Environment.CurrentManagedThreadId == main))); });
        // Makes interstitial loads end in FailedToLoad with "No fill", while rewarded loads still
        // succeed.
        net.Fill[FullScreenAdKind.Interstitial] = false;
        var inter = net.Load(FullScreenAdKind.Interstitial, "i1");
        var rewarded = net.Load(FullScreenAdKind.Rewarded, "r1");
        inter.FailedToLoad += e => net.RunOnNextFrame(() => seen.Add("inter failed: " + e));
        rewarded.Loaded += () => net.RunOnNextFrame(() => seen.Add("rewarded loaded"));
        rewarded.RewardEarned += r => net.RunOnNextFrame(() => seen.Add("reward " + r.Type));
        rewarded.Closed += () => net.RunOnNextFrame(() => seen.Add("closed"));
        // Three callbacks are waiting: init, the failed load and the successful one. Handlers
        // attached after Load still get theirs because nothing is raised until now. initThread is
        // read right afterwards, so FirePending must not return before the worker is done.
        Assert.Equal(3, net.Events.FirePending());
        Assert.NotEqual(main, initThread);
        // The callbacks have run but only queued their work, so the list stays empty until the
        // next Step.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { "init on True", "inter failed: No fill", "rewarded loaded" }, seen);
        Assert.True(rewarded.IsLoaded);
        rewarded.Show();
        net.Events.FirePending();
        host.Step();
        Assert.Equal(new[] { "reward coin", "closed" }, seen.Skip(3));
        // Showing uses the ad up; it does not go back to loaded when it closes.
        Assert.False(rewarded.IsLoaded);
    }

    /// <summary>
    /// A skipped show is still paid but earns no reward, and a failed show raises neither opened
    /// nor closed. Code that waits for closed alone would therefore wait forever after a failure.
    /// </summary>
    [Theory]
    [InlineData(ScriptedDisplayAdNetwork.RewardOutcome.Earned, "opened,paid,reward,closed")]
    [InlineData(ScriptedDisplayAdNetwork.RewardOutcome.Skipped, "opened,paid,closed")]
    [InlineData(ScriptedDisplayAdNetwork.RewardOutcome.FailToShow, "failed")]
    public void RewardedOutcomesAreScripted(ScriptedDisplayAdNetwork.RewardOutcome outcome, string expected)
    {
        var net = new ScriptedDisplayAdNetwork { NextRewardOutcome = outcome };
        // Events are raised inside the call that causes them, so the handlers must be attached
        // before Show, and no step is needed.
        net.Events.Immediate = true;
        var ad = net.Load(FullScreenAdKind.RewardedInterstitial, "ri");
        var seen = new List<string>();
        ad.Opened += () => seen.Add("opened");
        ad.Paid += _ => seen.Add("paid");
        ad.RewardEarned += _ => seen.Add("reward");
        ad.Closed += () => seen.Add("closed");
        ad.FailedToShow += _ => seen.Add("failed");
        ad.Show();
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void ScriptedVideoNetworkReportsReadinessAndResults()
    {
        var net = new ScriptedVideoAdNetwork();
        net.Events.Immediate = true;
        var l = new VideoListener();
        // Added before Initialize, because that call announces the ready placements to the
        // listeners.
        net.AddListener(l);
        net.ReadyPlacements.Add("rewardedVideo");
        net.Results["rewardedVideo"] = VideoAdResult.Skipped;
        Assert.False(net.IsReady("rewardedVideo"));
        net.Initialize("game1", true);
        Assert.True(net.IsReady("rewardedVideo"));
        Assert.False(net.IsReady());
        net.Show("rewardedVideo");
        // The default placement was not made ready, so this show yields a single error, with no
        // start or finish.
        net.Show();
        Assert.Equal(new[] { "ready rewardedVideo", "start rewardedVideo", "finish rewardedVideo Skipped", "error" }, l.Seen);
    }

    [Fact]
    public void ScriptedDisplayNetworkHoldsInitDelaysLoadsAndLeavesShowsToTheTest()
    {
        // HoldInit keeps the init callback back until CompleteInit, even with Immediate set.
        // LoadResultsNextFrame delays load results until host.Step, and RaiseShowEvents = false
        // makes Show only record the ad.
        var net = new ScriptedDisplayAdNetwork { HoldInit = true, LoadResultsNextFrame = true, RaiseShowEvents = false };
        net.Events.Immediate = true;
        bool started = false;
        net.Initialize(() => started = true);
        Assert.False(started);
        net.CompleteInit();
        Assert.True(started);
        Assert.True(net.IsInitialized);

        net.Fill[FullScreenAdKind.Interstitial] = false;
        var inter = net.Load(FullScreenAdKind.Interstitial, "i1");
        var rewarded = net.Load(FullScreenAdKind.Rewarded, "r1");
        var seen = new List<string>();
        // attached after Load returned, as a caller does
        inter.FailedToLoad += e => seen.Add("inter failed: " + e);
        rewarded.Loaded += () => seen.Add("loaded");
        rewarded.Opened += () => seen.Add("opened");
        rewarded.RewardEarned += _ => seen.Add("reward");
        rewarded.Closed += () => seen.Add("closed");
        // Adds the loaded state as the handler sees it: by the time a failure is raised, IsLoaded
        // must already be false.
        rewarded.FailedToLoad += e => seen.Add("rewarded failed: " + e + " loaded " + rewarded.IsLoaded);
        int worker = -1;
        rewarded.FailedToShow += _ => worker = Environment.CurrentManagedThreadId;
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { "inter failed: No fill", "loaded" }, seen);
        Assert.Same(rewarded, net.Latest(FullScreenAdKind.Rewarded));

        rewarded.Show();
        Assert.Equal(2, seen.Count); // the show itself raised nothing
        Assert.False(rewarded.IsLoaded);
        var shown = Assert.Single(net.Shown);
        Assert.Same(rewarded, shown);
        Assert.Equal(1, shown.ShowCount);
        // The Raise methods fire in whatever order the test calls them. Here closed comes before
        // reward, the reverse of a scripted show, so callers can be tested against both orders.
        shown.RaiseClosed();
        shown.RaiseReward();
        shown.RaiseFailedToLoad();
        // Switched on only now, so the handlers before this point added to seen on the test's own
        // thread. The -1 in worker tells a handler that never ran from one that ran on another
        // thread.
        net.Events.OnWorkerThread = true;
        shown.RaiseFailedToShow();
        Assert.Equal(new[] { "closed", "reward", "rewarded failed: No fill loaded False" }, seen.Skip(2));
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        Assert.NotEqual(-1, worker);
    }

    [Fact]
    public void ScriptedVideoNetworkRecordsShowsAndLetsTheTestFinishThem()
    {
        var net = new ScriptedVideoAdNetwork { RaiseShowEvents = false };
        net.Events.Immediate = true;
        var l = new VideoListener();
        net.ReadyPlacements.Add("");
        net.Initialize("game1", false);
        // Joins after Initialize and so misses the ready notice, which leaves only the error in
        // its list.
        net.AddListener(l);
        net.Show();
        net.Show("rewardedVideo");
        Assert.Equal(new[] { "", "rewardedVideo" }, net.Shown);
        Assert.Equal(new[] { "error" }, l.Seen); // only the placement that was not ready answered
        net.Finish("", VideoAdResult.Failed);
        // This placement was never shown, yet its finish is reported all the same: Finish passes
        // on what the test says without checking it against Shown.
        net.Finish("other", VideoAdResult.Completed);
        Assert.Equal(new[] { "error", "finish  Failed", "finish other Completed" }, l.Seen);
    }

    sealed class VideoListener : IVideoAdListener
    {
        public readonly List<string> Seen = new();
        public void OnVideoReady(string placement) => Seen.Add("ready " + placement);
        /// <summary>
        /// Drops the message, so the tests do not depend on its wording.
        /// </summary>
        public void OnVideoError(string message) => Seen.Add("error");
        public void OnVideoStart(string placement) => Seen.Add("start " + placement);
        public void OnVideoFinish(string placement, VideoAdResult result) => Seen.Add("finish " + placement + " " + result);
    }
}
