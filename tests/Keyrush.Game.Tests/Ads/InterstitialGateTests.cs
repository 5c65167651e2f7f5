/*
 * Tests when AdsManager lets an interstitial through and what ShowAdsAndLoading reports. The gate
 * looks at the time since the last ad, the play count against a threshold, and whether an ad is
 * already on screen. Once past it, the display interstitial is shown, or the video network's
 * default placement if the display one is missing. The result callback tells whether an ad was
 * shown, and the close callback follows when that ad ends. Tests built on AtNow start from a fixed
 * clock time, so the stored ad times have known values.
 */
using Keyrush.Engine.Services;
using Keyrush.Game.Services.Ads;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.Ads;

public class InterstitialGateTests
{
    const double Now = 100; // a whole number of frames of the manual clock

    static AdsFixture AtNow(Action<AdsFixture>? before = null)
    {
        var f = new AdsFixture(before);
        // Starting the manager has already used some frames, so only the remainder up to 100 is
        // run.
        f.Host.RunSeconds(Now - f.Host.Clock.Now);
        Assert.Equal(Now, f.Host.Clock.Now, 6);
        return f;
    }

    [Theory]
    [InlineData(true, 4.5, 0, 0, false)]
    [InlineData(true, 5.0, 0, 0, true)]
    [InlineData(false, 59.5, 0, 0, false)]
    [InlineData(false, 60.0, 0, 0, true)]
    [InlineData(true, 500, 2, 3, false)]
    [InlineData(false, 500, 2, 3, false)]
    [InlineData(true, 500, 3, 3, true)]
    public void TimeSinceTheLastAdsAndThePlayCountDecide(bool isMain, double sinceLastAds, int songsPlayed, int threshold, bool allowed)
    {
        using var f = AtNow();
        // A count of 2 against a threshold of 3 refuses both flows even after 500 seconds, while 3
        // against 3 passes.
        GameConfig.NTPGCSADS = threshold;
        PlayCounters.playCountSong = songsPlayed;
        // Both times get the same value, so isMain alone picks the interval. For the song flow,
        // 4.5 stores 95.5 and is refused, while 5.0 stores 95 and passes: the limit itself counts
        // as waited.
        f.Manager.lastMainAdTime = (float)(Now - sinceLastAds);
        f.Manager.lastOtherAdTime = (float)(Now - sinceLastAds);
        Assert.Equal(allowed, f.Manager.CanShowInterstitial(isMain));
    }

    [Fact]
    public void AtStartTheMenuWaitsAndTheSongFlowDoesNot()
    {
        using var f = new AdsFixture();
        // The menu's last time starts at 0, so about 30 seconds is short of its 60. The song
        // flow's starts at -1000000, far beyond its 5.
        f.Host.RunSeconds(30);
        Assert.False(f.Manager.CanShowInterstitial(false));
        Assert.True(f.Manager.CanShowInterstitial(true));
    }

    [Fact]
    public void RefusedGateChangesNothing()
    {
        using var f = AtNow(x => GameConfig.NTPGCSADS = 3);
        PlayCounters.playCountSong = 2;
        var results = new List<bool>();
        int closed = 0;
        f.Manager.ShowAdsAndLoading(true, results.Add, () => closed++);
        f.Settle();
        // A refusal is still reported, once and with false, but the close callback stays silent
        // because no ad opened.
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, closed);
        // These are the starting values, so a refusal must not restart either interval.
        Assert.Equal(-1000000f, f.Manager.lastMainAdTime);
        Assert.Equal(0f, f.Manager.lastOtherAdTime);
        Assert.Empty(f.Overlay.Calls);
        Assert.Empty(f.Analytics.Events);
        Assert.Equal(0, f.Ad(FullScreenAdKind.Interstitial).ShowCount);
    }

    [Fact]
    public void DisplayInterstitialShownFromTheMenuThenClosed()
    {
        using var f = AtNow();
        var order = new List<string>();
        // Drops what was logged during start, so that the exact list below holds only this show.
        f.Analytics.Events.Clear();
        // Fetched before the show, because afterwards the latest interstitial is the next one,
        // already requested.
        var shown = f.Ad(FullScreenAdKind.Interstitial);
        int closed = 0;
        // Reads the overlay inside the callback, which proves that it goes up before the result is
        // reported.
        f.Manager.ShowAdsAndLoading(false, r => order.Add("result " + r + " overlay " + f.Overlay.IsUp), () => closed++);
        Assert.Equal(new[] { "result True overlay True" }, order);
        Assert.Equal(new[] { "Show Interstitial display unit-inter", "design " + AdsManager.NotMainDesignEvent }, f.Analytics.Events);
        Assert.Equal(1, shown.ShowCount);

        // The next interstitial loads at once; the one on screen stays alive until it closes, even
        // when yet another is requested meanwhile.
        Assert.NotSame(shown, f.Manager.interstitialAd);
        f.Manager.RequestInterstitial();
        Assert.False(shown.Destroyed);

        f.Host.RunSeconds(3);
        shown.RaiseClosed();
        f.Settle();
        Assert.Equal(1, closed);
        Assert.False(f.Overlay.IsUp);
        Assert.True(shown.Destroyed);
        // The close is handled during the frames of Settle, a little after 103 seconds. At 64
        // frames a second, 103.047 with 0.05 either side covers all six of those frames.
        float closedAt = (float)(Now + 3 + 3 / 64.0);
        Assert.InRange(f.Manager.lastMainAdTime, closedAt - 0.05f, closedAt + 0.05f);
        Assert.Equal(f.Manager.lastMainAdTime, f.Manager.lastOtherAdTime);
        // Both intervals restart: the song flow waits 5 s, the menu 60 s.
        Assert.False(f.Manager.CanShowInterstitial(true));
        // Past the 5 seconds of the song flow but far short of the 60 of the menu.
        f.Host.RunSeconds(5);
        Assert.True(f.Manager.CanShowInterstitial(true));
        Assert.False(f.Manager.CanShowInterstitial(false));

        shown.RaiseClosed(); // a repeated close of the same ad is ignored
        f.Settle();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void AnInterstitialThatFailsToShowCountsAsClosed()
    {
        using var f = AtNow();
        int closed = 0;
        // The result callback may be null.
        f.Manager.ShowAdsAndLoading(true, null, () => closed++);
        Assert.True(f.Overlay.IsUp);
        // Single also checks that exactly one ad was shown.
        f.Display.Shown.Single().RaiseFailedToShow();
        f.Settle();
        Assert.Equal(1, closed);
        Assert.False(f.Overlay.IsUp);
    }

    [Fact]
    public void VideoDefaultPlacementWhenTheDisplayInterstitialIsMissing()
    {
        // The display network must be unfilled before the manager starts, or its interstitial
        // would be loaded and preferred.
        using var f = AtNow(x => { x.Display.Fill[FullScreenAdKind.Interstitial] = false; x.Video.ReadyPlacements.Add(""); });
        var results = new List<bool>();
        int closed = 0;
        f.Manager.ShowAdsAndLoading(true, results.Add, () => closed++);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(new[] { "" }, f.Video.Shown);
        // For the video network the logged placement is the game id.
        Assert.Contains("Show Interstitial video game-7", f.Analytics.Events);
        // The design event belongs to the menu flow, and this call comes from the song flow.
        Assert.DoesNotContain(f.Analytics.Events, e => e.StartsWith("design", StringComparison.Ordinal));
        f.Video.Finish("", VideoAdResult.Completed);
        f.Settle();
        Assert.Equal(1, closed);
        Assert.False(f.Overlay.IsUp);
    }

    [Fact]
    public void NeitherReadyLeavesTheCallersOverlayAndRestartsTheIntervals()
    {
        // With no display fill and no video placement ready, the gate passes but there is nothing
        // to show.
        using var f = AtNow(x => x.Display.Fill[FullScreenAdKind.Interstitial] = false);
        f.Overlay.StartLoading(); // the caller's own fade before a scene change
        var results = new List<bool>();
        int closed = 0;
        f.Manager.ShowAdsAndLoading(true, results.Add, () => closed++);
        f.Host.RunSeconds(1);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, closed);
        Assert.True(f.Overlay.IsUp);
        Assert.Equal(0, f.Overlay.Ends);
        Assert.Contains("FailedShow Interstitial display unit-inter", f.Analytics.Events);
        // The time is that of the call, not of the check one second later. So the song flow, with
        // 1 of its 5 seconds gone, is refused below.
        Assert.Equal((float)Now, f.Manager.lastMainAdTime);
        Assert.Equal((float)Now, f.Manager.lastOtherAdTime);
        Assert.False(f.Manager.CanShowInterstitial(true));
    }

    // A second caller while an ad is on screen is refused, so the first caller's close is the one reported.
    [Theory]
    [InlineData("display")]
    [InlineData("video")]
    public void WhileAnAdIsOnScreenTheGateRefusesAndTheFirstCallerHearsItsClose(string network)
    {
        using var f = AtNow(x => { if (network == "video") { x.Display.Fill[FullScreenAdKind.Interstitial] = false; x.Video.ReadyPlacements.Add(""); } });
        var calls = new List<string>();
        f.Manager.ShowAdsAndLoading(true, r => calls.Add("first " + r), () => calls.Add("first closed"));
        f.Host.RunSeconds(6); // past the in-song interval, and the next interstitial has loaded meanwhile
        // Makes a second video available, so the refusal can't be put down to a missing ad.
        if (network == "video") f.Video.ReadyPlacements.Add("");
        f.Manager.ShowAdsAndLoading(true, r => calls.Add("second " + r), () => calls.Add("second closed"));
        Assert.Equal(new[] { "first True", "second False" }, calls);
        // One show in total, on the network of this row, proves that the second call opened
        // nothing.
        Assert.Equal(network == "display" ? 1 : 0, f.Display.Shown.Count());
        Assert.Equal(network == "video" ? 1 : 0, f.Video.Shown.Count);

        if (network == "display") f.Display.Shown.Single().RaiseClosed();
        else f.Video.Finish("", VideoAdResult.Completed);
        f.Settle();
        Assert.Equal(new[] { "first True", "second False", "first closed" }, calls);
        Assert.False(f.Overlay.IsUp);

        // A repeated or stray finish of the video network closes nothing, not even a later display interstitial.
        f.Host.RunSeconds(6);
        // The video row had switched display fill off, so it is restored and an ad requested; both
        // rows then continue with a display interstitial.
        f.Display.Fill[FullScreenAdKind.Interstitial] = true;
        f.Manager.RequestInterstitial();
        f.Settle();
        f.Manager.ShowAdsAndLoading(true, r => calls.Add("third " + r), () => calls.Add("third closed"));
        // The video network reports a finish while a display ad is up. "third closed" must not be
        // added, and the overlay must stay.
        f.Video.Finish("", VideoAdResult.Completed);
        f.Settle();
        Assert.Equal("third True", calls[^1]);
        Assert.True(f.Overlay.IsUp);
    }
}
