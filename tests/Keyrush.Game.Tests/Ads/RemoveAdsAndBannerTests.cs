/*
 * Tests the banner and what is left of the ads once they are removed. Removal comes either from a
 * setting saved before start or from RemoveAdsSuccess during the run. Both must leave no visible
 * banner, a ratio of 0 and refused interstitials, while rewarded ads keep working.
 * BannerArea.heightDevideWidth is static, and the tests read it to see what the manager publishes.
 */
using Keyrush.Engine.Services;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.Ads;

public class RemoveAdsAndBannerTests
{
    [Fact]
    public void TheBannerShowsAfterStartAndPublishesItsRatio()
    {
        using var f = new AdsFixture();
        var banner = f.Display.Banners.Single();
        Assert.True(banner.Visible);
        // The scripted banner is 540 by 84, so the ratio is about 0.156.
        Assert.Equal(84f / 540f, BannerArea.heightDevideWidth, 5);
        f.Manager.hideBannerView();
        Assert.False(banner.Visible);
        Assert.Equal(0f, BannerArea.heightDevideWidth);
        Assert.Equal(0.5f, f.Display.AppVolume);
        Assert.Equal("game-7", f.Video.GameId);
    }

    // saved: "remove_ads" saved before start; initDone: the display network finishes starting;
    // bought: RemoveAdsSuccess during the run.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void RemovedAdsMeanNoBannerNoInterstitialButRewardedStillWorks(bool saved, bool initDone, bool bought)
    {
        using var f = new AdsFixture(x =>
        {
            // Keeps the display network from finishing its start until CompleteInit; the first row
            // never gets that far.
            x.Display.HoldInit = true;
            x.Video.ReadyPlacements.Add("");
            // Saved in the callback, after the fixture's reset and before the manager starts.
            if (saved) Settings.SetInt(GameStatic.RemoveAdsKey, 1);
        });
        if (initDone) { f.Display.CompleteInit(); f.Settle(); }
        // Longer than both ad intervals, so the refusals below come from the removal and not from
        // the time.
        f.Host.RunSeconds(120);
        if (bought)
        {
            Assert.True(f.Display.Banners.Single().Visible);
            f.Manager.RemoveAdsSuccess();
        }

        // Asking for the banner again must not bring it back.
        f.Manager.showBannerView();
        f.Settle();
        Assert.True(f.Display.Banners.All(b => !b.Visible));
        Assert.Equal(0f, BannerArea.heightDevideWidth);
        // A saved removal means no banner was ever created; a purchase only hides the one that
        // exists.
        if (!bought) Assert.Empty(f.Display.Banners);
        // Checked only for a saved removal, since before a purchase these kinds may already have
        // been requested.
        if (saved) Assert.DoesNotContain(f.Display.Ads, a => a.Kind is FullScreenAdKind.Interstitial or FullScreenAdKind.RewardedInterstitial);

        var results = new List<bool>();
        f.Manager.ShowAdsAndLoading(true, results.Add, null);
        f.Manager.ShowAdsAndLoading(false, results.Add, null);
        Assert.Equal(new[] { false, false }, results);
        // A video placement was ready, so this shows that removal blocks the fallback network too.
        Assert.Empty(f.Video.Shown);

        // Rewarded ads need the display network to have started.
        if (initDone)
        {
            f.ShowRewarded();
            var rewarded = f.Ad(FullScreenAdKind.Rewarded);
            Assert.Equal(1, rewarded.ShowCount);
            rewarded.RaiseReward();
            rewarded.RaiseClosed();
            f.Settle();
            Assert.Equal(new[] { "success" }, f.Outcomes);
        }
    }

    [Fact]
    public void ABannerThatLoadsAfterRemovalStaysHidden()
    {
        using var f = new AdsFixture(x => x.Display.BannerFill = false);
        var banner = f.Display.Banners.Single();
        f.Manager.RemoveAdsSuccess();
        f.Display.BannerFill = true;
        // The load succeeds only after the removal, so handling it must not show the banner or
        // publish its ratio.
        banner.Load();
        f.Settle();
        Assert.False(banner.Visible);
        Assert.Equal(0f, BannerArea.heightDevideWidth);
    }

    [Fact]
    public void AnUnfilledBannerIsOnlyLoggedAndLeavesTheRatioAlone()
    {
        using var f = new AdsFixture(x => x.Display.BannerFill = false);
        // Differs from both 0 and the banner's own 0.156, so any write by the manager would be
        // noticed.
        BannerArea.heightDevideWidth = 0.25f;
        f.Manager.showBannerView();
        f.Manager.showBannerView();
        f.Settle();
        Assert.Single(f.Display.Banners);           // the failed banner stays; no new request follows
        Assert.Equal(0.25f, BannerArea.heightDevideWidth);
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message == "Fail to load banner No fill");
    }
}
