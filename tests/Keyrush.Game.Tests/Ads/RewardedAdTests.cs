/*
 * Plays scripted ads through AdsManager and checks what the caller, the fade overlay, the
 * analytics and the log get to see. A test builds an AdsFixture, whose callback sets what the
 * networks can fill, starts a show, raises network events by hand on the scripted ad or video
 * placement, and then runs the host so that queued work and grace waits finish. Results gather in
 * f.Outcomes, so comparing the whole list checks both which outcome came and that it came once.
 * Assertions made before the host has run would miss late or duplicate answers.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

/// <summary>
/// In the main theory the order is fixed: Ready sets the fill, ShownKind reads which ad the manager
/// picked, and Act plays the user's or network's part on that ad.
/// </summary>
public class RewardedAdTests
{
    /// <summary>
    /// Turns a string of letters into fill: "ID" gives a display interstitial and the video default
    /// placement, and "" gives nothing. The display kinds are assigned both ways, while video
    /// placements are only added, so leaving out V or D does not remove a placement that is already
    /// there.
    /// </summary>
    static void Ready(AdsFixture f, string ready)
    {
        f.Display.Fill[FullScreenAdKind.Rewarded] = ready.Contains('R');
        f.Display.Fill[FullScreenAdKind.Interstitial] = ready.Contains('I');
        // Kept off because ShownKind reads a display ad of another kind than Rewarded as "I".
        f.Display.Fill[FullScreenAdKind.RewardedInterstitial] = false;
        if (ready.Contains('V')) f.Video.ReadyPlacements.Add(AdsManager.RewardedVideoPlacement);
        if (ready.Contains('D')) f.Video.ReadyPlacements.Add("");
    }

    /// <summary>
    /// Display ads are looked at before video, so "V" or "D" also means that no display ad was
    /// shown. The out value is null for "V", "D" and "none", and callers must check it before use.
    /// </summary>
    static string ShownKind(AdsFixture f, out ScriptedDisplayAdNetwork.ScriptedAd? ad)
    {
        ad = f.Display.Shown.FirstOrDefault();
        if (ad != null) return ad.Kind == FullScreenAdKind.Rewarded ? "R" : "I";
        if (f.Video.Shown.Contains(AdsManager.RewardedVideoPlacement)) return "V";
        if (f.Video.Shown.Contains("")) return "D";
        return "none";
    }

    /// <summary>
    /// Raises the events that fit the shown ad. "none" matches no case, so nothing is raised and
    /// the outcome has to come from the manager alone.
    /// </summary>
    static void Act(AdsFixture f, string shown, ScriptedDisplayAdNetwork.ScriptedAd? ad, string action)
    {
        switch (shown)
        {
            case "R":
                // A failed show gets no closed event; the break leaves the switch before
                // RaiseClosed.
                if (action == "fail") { ad!.RaiseFailedToShow(); break; }
                if (action == "watch") ad!.RaiseReward();
                ad!.RaiseClosed();
                // The reward comes some steps after the close but within the grace time. The
                // matching row expects "success", so the close alone must not settle the show as a
                // skip.
                if (action == "rewardAfterClose") { f.Host.Step(5); ad.RaiseReward(); }
                break;
            case "I":
                // An interstitial has no reward event, so "watch" and "skip" both come down to a
                // close, and both rows expect "success".
                if (action == "fail") ad!.RaiseFailedToShow();
                else ad!.RaiseClosed();
                break;
            case "V":
            case "D":
                // Actions other than "fail" and "watch" count as skipped.
                var result = action switch { "fail" => VideoAdResult.Failed, "watch" => VideoAdResult.Completed, _ => VideoAdResult.Skipped };
                f.Video.Finish(shown == "V" ? AdsManager.RewardedVideoPlacement : "", result);
                break;
        }
    }

    // ready: R display rewarded, V video rewarded, I display interstitial, D video default placement.
    [Theory]
    [InlineData("RVID", "watch", "R", "success", true, "Show RewardedVideo display unit-rewarded")]
    [InlineData("R", "skip", "R", "skip", false, null)]
    [InlineData("R", "fail", "R", "fail", false, null)]
    [InlineData("R", "rewardAfterClose", "R", "success", true, "Show RewardedVideo display unit-rewarded")]
    [InlineData("VID", "watch", "V", "success", true, "Show RewardedVideo video reward-place")]
    [InlineData("V", "skip", "V", "skip", false, null)]
    [InlineData("V", "fail", "V", "fail", false, null)]
    [InlineData("ID", "watch", "I", "success", false, "Show Interstitial display unit-inter")]
    [InlineData("I", "skip", "I", "success", false, "Show Interstitial display unit-inter")]
    [InlineData("I", "fail", "I", "fail", false, "Show Interstitial display unit-inter")]
    [InlineData("D", "watch", "D", "success", false, "Show Interstitial video game-7")]
    [InlineData("D", "fail", "D", "fail", false, "Show Interstitial video game-7")]
    [InlineData("", "watch", "none", "fail", false, "FailedShow RewardedVideo display unit-rewarded")]
    public void ShowsTheFirstReadyAdAndReportsExactlyOneOutcome(string ready, string action, string expectShown,
        string expectOutcome, bool overlayUp, string? expectEvent)
    {
        using var f = new AdsFixture(x => Ready(x, ready));
        // Counted before the show, so that a replacement request shows up later as a higher
        // number.
        int rewardedBefore = f.Display.Ads.Count(a => a.Kind == FullScreenAdKind.Rewarded);
        int interBefore = f.Display.Ads.Count(a => a.Kind == FullScreenAdKind.Interstitial);

        f.ShowRewarded();
        var shown = ShownKind(f, out var ad);
        Assert.Equal(expectShown, shown);
        // The overlay must be up as soon as something is shown, and must stay down when nothing
        // could be.
        Assert.Equal(shown != "none", f.Overlay.IsUp);

        Act(f, shown, ad, action);
        // Runs past the grace time, since a close without a reward is only settled as a skip once
        // that wait is over.
        f.Host.RunSeconds(AdsManager.RewardGraceSeconds + 0.5);
        // A background reload that fails later must not reach the caller either.
        foreach (var a in f.Display.Ads.Where(a => a.ShowCount == 0).ToArray()) a.RaiseFailedToLoad();
        // Lets the load failures raised above work their way through; a callback still stored
        // would add a second entry to f.Outcomes.
        f.Host.RunSeconds(0.5);

        Assert.Equal(new[] { expectOutcome }, f.Outcomes);
        // The overlay stays up only in the rows where a rewarded ad or video was earned. An
        // interstitial that stands in reports success but takes the overlay down.
        Assert.Equal(overlayUp, f.Overlay.IsUp);
        Assert.False(f.Manager.IsRewardShowPending);
        // Design events are left out, so the comparison covers the ad events alone and also
        // catches a surplus one.
        var adEvents = f.Analytics.Events.Where(e => !e.StartsWith("design", StringComparison.Ordinal)).ToList();
        Assert.Equal(expectEvent == null ? Array.Empty<string>() : new[] { expectEvent }, adEvents);

        // The ad that was shown is replaced: rewarded when it ended, interstitial when shown, and a fresh
        // rewarded request when nothing could be shown.
        if (shown is "R" or "none")
            Assert.True(f.Display.Ads.Count(a => a.Kind == FullScreenAdKind.Rewarded) > rewardedBefore);
        // A failed interstitial counts too: the row "I" with "fail" still expects a new request.
        if (shown == "I")
            Assert.True(f.Display.Ads.Count(a => a.Kind == FullScreenAdKind.Interstitial) > interBefore);
        // A display ad that was shown must not linger: either it is destroyed, or it is an
        // interstitial the manager still holds in its field.
        if (ad != null) Assert.True(ad.Destroyed || ReferenceEquals(ad, f.Manager.interstitialAd));
    }

    /// <summary>
    /// Once an outcome is reported, the stored fail and skip callbacks must be cleared. Otherwise
    /// the failed background reload would call one of them, and the caller would hear "fail" after
    /// "success".
    /// </summary>
    [Fact]
    public void StoredCallbacksDoNotFireForALaterBackgroundFailure()
    {
        using var f = new AdsFixture();
        // Revived by a rewarded ad...
        f.ShowRewarded();
        var first = f.Ad(FullScreenAdKind.Rewarded);
        first.RaiseReward();
        first.RaiseClosed();
        f.Settle();
        Assert.Equal(new[] { "success" }, f.Outcomes);
        // ...and the reload that follows fails in the background while the song goes on.
        var reload = f.Ad(FullScreenAdKind.Rewarded);
        // Makes sure the failure below is raised on the replacement and not on the ad already
        // used.
        Assert.NotSame(first, reload);
        reload.RaiseFailedToLoad();
        f.Settle();
        Assert.Equal(new[] { "success" }, f.Outcomes);
        Assert.Null(f.Manager.adsRewardFailCb);
        Assert.Null(f.Manager.adsRewardSkipCb);
    }

    /// <summary>
    /// With nothing to show, no network event will ever arrive, so the manager has to report the
    /// failure itself. The two seconds leave room for a wrongly repeated one.
    /// </summary>
    [Fact]
    public void WithNoFillTheFailureIsReportedOnce()
    {
        using var f = new AdsFixture(x => Ready(x, ""));
        f.ShowRewarded();
        f.Host.RunSeconds(2);
        Assert.Equal(new[] { "fail" }, f.Outcomes);
        Assert.Contains("No video available", f.Host.LogSink.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Two shows overlap here: the first ad is closed and still in its grace wait when the second
    /// show begins. Neither that wait running out nor the late reward may reach the new callbacks.
    /// </summary>
    [Fact]
    public void ANewShowIsNotAnsweredByTheLateStepsOfTheOldOne()
    {
        using var f = new AdsFixture();
        f.ShowRewarded();
        var first = f.Ad(FullScreenAdKind.Rewarded);
        first.RaiseClosed();          // closed without a reward: the grace wait starts
        f.Settle();
        var second = new List<string>();
        // A separate list keeps the answers to the second show apart from those in f.Outcomes.
        f.Manager.ShowRewardedAd(() => second.Add("success"), () => second.Add("fail"), () => second.Add("skip"));
        var next = f.Ad(FullScreenAdKind.Rewarded);
        Assert.NotSame(first, next);
        first.RaiseReward();          // a late reward of the old ad
        f.Host.RunSeconds(2);
        Assert.Empty(f.Outcomes);     // the old show's callbacks were replaced by the new show
        Assert.Empty(second);         // and the new show is still waiting for its own ad
        next.RaiseReward();
        next.RaiseClosed();
        f.Settle();
        Assert.Equal(new[] { "success" }, second);
    }

    /// <summary>
    /// Being paid for an impression is not earning: "paidOnly" raises paid and closed and must end
    /// as "skip". A reward after the close still counts if it comes within the grace time.
    /// </summary>
    [Theory]
    [InlineData("reward", "success", true)]
    [InlineData("paidOnly", "skip", false)]
    [InlineData("rewardAfterClose", "success", true)]
    [InlineData("failToPresent", "fail", false)]
    public void RewardedInterstitialEarnsOnlyByTheRewardEvent(string script, string expected, bool overlayUp)
    {
        using var f = new AdsFixture();
        Assert.True(f.Manager.IsRewardedInterstitialAdReady());
        f.Manager.ShowRewardedInterstitialAd(() => f.Outcomes.Add("success"), () => f.Outcomes.Add("fail"), () => f.Outcomes.Add("skip"));
        // Showing uses the ad up, so readiness must drop at once, before any event is raised.
        Assert.False(f.Manager.IsRewardedInterstitialAdReady());
        var ad = f.Ad(FullScreenAdKind.RewardedInterstitial);
        Assert.Equal(1, ad.ShowCount);
        ad.RaiseOpened();
        switch (script)
        {
            case "reward": ad.RaiseReward(); ad.RaiseClosed(); break;
            case "paidOnly": ad.RaisePaid(); ad.RaiseClosed(); break;
            case "rewardAfterClose": ad.RaisePaid(); ad.RaiseClosed(); f.Host.Step(4); ad.RaiseReward(); break;
            case "failToPresent": ad.RaiseFailedToShow(); break;
        }
        // Passes the grace time, which the "paidOnly" script needs before its skip is reported.
        f.Host.RunSeconds(AdsManager.RewardGraceSeconds + 0.5);
        Assert.Equal(new[] { expected }, f.Outcomes);
        Assert.Equal(overlayUp, f.Overlay.IsUp);
        if (script != "failToPresent") Assert.True(f.Manager.IsRewardedInterstitialAdReady()); // the next one loaded
    }

    /// <summary>
    /// The outcome is checked before the host runs, so the failure must be reported inside the call
    /// itself. The later run only looks for a second report.
    /// </summary>
    [Fact]
    public void RewardedInterstitialNotLoadedFailsAtOnce()
    {
        using var f = new AdsFixture(x => x.Display.Fill[FullScreenAdKind.RewardedInterstitial] = false);
        f.Manager.ShowRewardedInterstitialAd(() => f.Outcomes.Add("success"), () => f.Outcomes.Add("fail"), () => f.Outcomes.Add("skip"));
        Assert.Equal(new[] { "fail" }, f.Outcomes);
        Assert.Contains("FailedShow RewardedVideo display unit-rinter", f.Analytics.Events);
        f.Host.RunSeconds(2);
        Assert.Single(f.Outcomes);
    }

    /// <summary>
    /// Events raised on another thread must wait in a queue until the main thread's next frame.
    /// With FrameCount at N before the step, the callback has to see N + 1 and the main thread's
    /// id.
    /// </summary>
    [Fact]
    public void NetworkEventsFromAWorkerThreadRunInTheFramesQueuePass()
    {
        using var f = new AdsFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        int ranInFrame = -1;
        f.Manager.ShowRewardedAd(() => { ranOn = Environment.CurrentManagedThreadId; ranInFrame = Time.FrameCount; }, null, null);
        var ad = f.Ad(FullScreenAdKind.Rewarded);
        // Switched on only after the show, so that just the reward and the close come from another
        // thread.
        f.Display.Events.OnWorkerThread = true; // each raise runs on its own thread and is waited for
        ad.RaiseReward();
        ad.RaiseClosed();
        Assert.Null(ranOn);                       // nothing ran on the network's thread
        int before = Time.FrameCount;
        f.Host.Step();
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(before + 1, ranInFrame);     // the next frame's queue pass
    }

    /// <summary>
    /// A duplicate manager must remove itself and leave AdsManager.ins with the first one. An
    /// unchanged ad count shows that the copy requested nothing, and the show afterwards proves the
    /// first still works.
    /// </summary>
    [Fact]
    public void ASecondManagerDestroysItselfAndNeverStartsTheNetworks()
    {
        using var f = new AdsFixture();
        var first = f.Manager;
        int created = f.Display.Ads.Count;
        var copy = new SceneObject("Ads copy").AddComponent<AdsManager>();
        f.Settle();
        // Compared with ==, which honours an operator the type may define, whereas Assert.Null
        // would test the bare reference.
        Assert.True(copy == null);
        Assert.True(AdsManager.ins == first);
        Assert.Equal(created, f.Display.Ads.Count);
        f.ShowRewarded();
        Assert.Equal(1, f.Ad(FullScreenAdKind.Rewarded).ShowCount);
    }

    // Nobody is left to take the fade overlay down when the caller passed no success callback.
    [Theory]
    [InlineData("R")]
    [InlineData("V")]
    [InlineData("RI")]
    public void ASuccessWithNoCallbackEndsTheOverlay(string which)
    {
        // Only "V" narrows the fill, so that the video placement is the one left to choose; the
        // other rows use the fixture's own fill.
        using var f = new AdsFixture(x => { if (which == "V") { Ready(x, "V"); } });
        if (which == "RI") f.Manager.ShowRewardedInterstitialAd(null, () => f.Outcomes.Add("fail"), () => f.Outcomes.Add("skip"));
        else f.Manager.ShowRewardedAd(null, () => f.Outcomes.Add("fail"), () => f.Outcomes.Add("skip"));
        Assert.True(f.Overlay.IsUp);
        if (which == "V") f.Video.Finish(AdsManager.RewardedVideoPlacement, VideoAdResult.Completed);
        else
        {
            var ad = f.Ad(which == "R" ? FullScreenAdKind.Rewarded : FullScreenAdKind.RewardedInterstitial);
            ad.RaiseReward();
            ad.RaiseClosed();
        }
        f.Host.RunSeconds(AdsManager.RewardGraceSeconds + 0.5);
        // Neither fail nor skip may be called in place of the missing success callback.
        Assert.Empty(f.Outcomes);
        Assert.False(f.Overlay.IsUp);
        Assert.False(f.Manager.IsRewardShowPending);
    }

    /// <summary>
    /// Walks through loads, shows, a failure and an empty show so that many log lines are written,
    /// then checks that the expected ones are there and that no unit or game id appears in any
    /// message.
    /// </summary>
    [Fact]
    public void TheLogNamesTheStartAndTheLoadsButNeverAnIdentifier()
    {
        using var f = new AdsFixture(x => x.Video.ReadyPlacements.Add(""));
        f.Host.RunSeconds(70);
        // A rewarded show, a rewarded interstitial, a menu interstitial and a show with nothing left.
        f.ShowRewarded();
        f.Ad(FullScreenAdKind.Rewarded).RaiseClosed();
        f.Host.RunSeconds(2);
        // With all callbacks null, the failure that follows must also pass without an error entry
        // in the log.
        f.Manager.ShowRewardedInterstitialAd(null, null, null);
        f.Ad(FullScreenAdKind.RewardedInterstitial).RaiseFailedToShow();
        f.Settle();
        f.Manager.ShowAdsAndLoading(false, null, null);
        // Single throws unless exactly one interstitial has been shown, so this also checks that
        // the menu call showed one.
        f.Display.Shown.Single(a => a.Kind == FullScreenAdKind.Interstitial).RaiseClosed();
        // Fill is switched off before the new requests and the video placement is cleared, so the
        // last show finds nothing and logs "No video available".
        f.Display.Fill[FullScreenAdKind.Rewarded] = false;
        f.Display.Fill[FullScreenAdKind.Interstitial] = false;
        f.Manager.RequestRewarded();
        f.Manager.RequestInterstitial();
        f.Video.ReadyPlacements.Clear();
        f.Settle();
        f.ShowRewarded();
        f.Settle();

        var messages = f.Host.LogSink.Entries.Select(e => e.Message).ToList();
        foreach (var line in new[] { "Display ad network started", "Video ad network started", "Interstitial loaded", "Rewarded ad loaded",
                     "Rewarded interstitial ad loaded", "No video available" })
            Assert.Contains(line, messages);
        var units = AdsFixture.Units;
        // Searches for the id as a part of the message, so one embedded in a longer line is caught
        // too.
        foreach (var secret in new[] { units.BannerUnitId, units.InterstitialUnitId, units.RewardedUnitId, units.RewardedInterstitialUnitId, units.VideoGameId })
            Assert.DoesNotContain(messages, m => m.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
