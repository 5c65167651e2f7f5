/*
 * Tests the simulated ads of the desktop build from loading to the reported outcome, and how their
 * settings file is read. The rewarded ad test runs on a headless host: Start wires the input gate,
 * overlay and ad networks together, and the test then presses keys and touches and steps frames by
 * hand. The settings tests write JSON into a temporary folder of their own and remove it
 * afterwards. The last test draws the overlay in a real window and checks the picture, so it is
 * skipped where no display exists.
 */
using System.Numerics;
using Keyrush.Desktop;
using Keyrush.Desktop.Ads;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;
using Raylib_cs;
using StbImageSharp;

namespace Keyrush.Desktop.Tests.Ads;

public class SimulatedAdTests
{
    /// <summary>
    /// The input gate and the networks get the same size, and the test passes 540 and 960 again
    /// when it asks for button positions. The values must agree or the touches miss the buttons.
    /// </summary>
    static readonly Func<(int w, int h)> Screen = () => (540, 960);

    /// <summary>Steps frames until the worker thread's events have come through (a guard, not a timing).</summary>
    static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        // Real time has to pass as well as frames, because the events come from another thread;
        // the short sleep gives that thread room to run.
        while (!done() && guard.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "the simulated network did not answer");
    }

    /// <summary>
    /// The networks are installed before the AdsManager is added, so it finds them when it starts.
    /// Returns once both a rewarded and an interstitial ad are loaded. The caller owns the host and
    /// must dispose it.
    /// </summary>
    static (HeadlessHost host, AdOverlay overlay, AdsManager manager) Start(AdSimulationSettings settings)
    {
        var host = new HeadlessHost();
        var overlay = new AdOverlay();
        Input.Source = new AdInputGate(host.Input, overlay, Screen);
        AdServices.Install(new SimulatedDisplayAdNetwork(overlay, settings, Screen), new SimulatedVideoAdNetwork(overlay, settings));
        var manager = new SceneObject("Ads").AddComponent<AdsManager>();
        StepUntil(host, () => manager.rewardedAd != null && manager.rewardedAd.IsLoaded && manager.isInterstitialReady());
        return (host, overlay, manager);
    }

    static AdSimulationSettings Instant()
    {
        var s = new AdSimulationSettings { CountdownSeconds = 2 };
        // With returns the changed settings, so the result has to be assigned back on each round.
        foreach (var k in AdSimulationSettings.Kinds) s = s.With(k, new AdKindBehaviour(true, 0, false));
        return s;
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "skip")]
    public void RewardedAdOnTheSimulatedScreenHidesGameInputAndReportsOnce(bool watch, string expected)
    {
        var (host, overlay, manager) = Start(Instant());
        using var _ = host;
        var outcomes = new List<string>();
        // Each callback adds its own name to one list, so a wrong outcome and a repeated one both
        // show up in the final comparison.
        manager.ShowRewardedAd(() => outcomes.Add("success"), () => outcomes.Add("fail"), () => outcomes.Add("skip"));
        Assert.True(overlay.IsUp);

        // Lane key and touch while the ad is up never reach the game.
        host.Input.Press(Key.D);
        host.Input.Begin(1, new Vector2(100, 100));
        host.Step();
        // The raw input has both a key and a finger down at this point; the game side must see
        // neither.
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.D));
        host.Input.End(1);
        host.Step();

        if (watch)
        {
            Assert.False(overlay.CanClose);
            // Just over the 2 second countdown set in Instant, so the close button has become
            // usable.
            host.RunSeconds(2.1);
            Assert.True(overlay.CanClose);
            var c = AdOverlay.CloseButton(540, 960);
            host.Input.Begin(2, new Vector2(c.X + 5, c.Y + 5));
        }
        else
        {
            // The skip case touches its button without waiting for the countdown.
            var s = AdOverlay.SkipButton(540, 960);
            // Five pixels in from the button's corner, so the touch lands inside it and not on the
            // edge.
            host.Input.Begin(2, new Vector2(s.X + 5, s.Y + 5));
        }
        host.Step();
        Assert.False(overlay.IsUp);
        StepUntil(host, () => outcomes.Count > 0);
        // Runs past the grace period before comparing, so a second or late outcome would have time
        // to arrive and fail the test.
        host.RunSeconds(AdsManager.RewardGraceSeconds + 0.2);
        Assert.Equal(new[] { expected }, outcomes);
        // The finger that closed the ad and the key held through it stay hidden until released.
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.D));
        // Key and finger are both let go and two frames are run, so the new press of D below
        // counts as a fresh one and must reach the game.
        host.Input.Release(Key.D);
        host.Input.End(2);
        host.Step(2);
        host.Input.Press(Key.D);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.D));
    }

    [Fact]
    public void SettingsFileDecidesFillAndFailures()
    {
        // The random name keeps parallel or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "keyrush-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The JSON ends with a comma before the closing brace, so the test also requires the
            // loader to accept that. "banner" is left out on purpose of the check below that a
            // missing kind fills by default.
            File.WriteAllText(Path.Combine(dir, AdSimulationSettings.FileName),
                "{ \"countdownSeconds\": 1, \"rewarded\": { \"fill\": false }, \"interstitial\": { \"failToShow\": true, \"loadDelaySeconds\": 0 }, }");
            var s = AdSimulationSettings.Load(new StorageFolder(dir));
            Assert.Equal(1f, s.CountdownSeconds);
            Assert.False(s.For("rewarded").Fill);
            Assert.True(s.For("interstitial").FailToShow);
            Assert.True(s.For("banner").Fill);
            // With text that is not JSON, the defaults must return: rewarded was set not to fill
            // just before and has to fill again.
            File.WriteAllText(Path.Combine(dir, AdSimulationSettings.FileName), "{ not json");
            Assert.True(AdSimulationSettings.Load(new StorageFolder(dir)).For("rewarded").Fill);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Values of the wrong type or out of range keep their defaults with a warning; the program still starts.
    [Theory]
    [InlineData("{ \"countdownSeconds\": \"3\" }", "countdownSeconds")]
    [InlineData("{ \"countdownSeconds\": null }", "countdownSeconds")]
    [InlineData("{ \"countdownSeconds\": 1e40 }", "countdownSeconds")]
    [InlineData("{ \"rewarded\": { \"loadDelaySeconds\": \"fast\" } }", "rewarded.loadDelaySeconds")]
    [InlineData("{ \"rewarded\": { \"loadDelaySeconds\": -1 } }", "rewarded.loadDelaySeconds")]
    [InlineData("{ \"rewarded\": { \"fill\": \"no\" } }", "rewarded.fill")]
    [InlineData("{ \"rewarded\": { \"failToShow\": 1 } }", "rewarded.failToShow")]
    [InlineData("{ \"rewarded\": false }", "rewarded")]
    public void BadValuesInTheSettingsFileFallBackToDefaults(string json, string named)
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Path.GetTempPath(), "keyrush-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSimulationSettings.FileName), json);
            // The bad file must get through the normal installation without an exception. The
            // settings are loaded again below to look at the values themselves.
            var overlay = DesktopAds.Install(host.World, new StorageFolder(dir));
            Assert.False(overlay.IsUp);
            var s = AdSimulationSettings.Load(new StorageFolder(dir));
            var defaults = new AdSimulationSettings();
            Assert.Equal(defaults.CountdownSeconds, s.CountdownSeconds);
            Assert.Equal(defaults.For("rewarded"), s.For("rewarded"));
            // The name is searched for with its quotes, so "rewarded" does not match a warning
            // about "rewarded.fill".
            Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"" + named + "\"", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void ScreenshotOfTheAdScreen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run");
        var path = Environment.GetEnvironmentVariable("KEYRUSH_AD_SHOT") ?? Path.Combine(Path.GetTempPath(), "keyrush-ad-overlay.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Keyrush ad screen");
        try
        {
            Skip.IfNot(Raylib.IsWindowReady(), "the window could not be opened");
            // The overlay reads its time from this variable, so the test sets the moment drawn:
            // 1.2 seconds into a countdown of 3, the same on any machine.
            double t = 0;
            var overlay = new AdOverlay(() => t);
            overlay.Open("Rewarded video", true, 3, _ => { });
            t = 1.2;
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGreen);
                overlay.Run(null!);
                if (i == 2)
                {
                    // Raylib collects draw calls in a batch; without this flush the screen could
                    // be read before the overlay's shapes are on it.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Assert.True(ScreenshotWriter.WritePng(image, path));
                    // The image lies in native memory that the garbage collector does not free.
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
        }
        finally { Raylib.CloseWindow(); }
        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, png.Width);
        var colours = new HashSet<int>();
        // Each pixel takes four bytes, and the first three are packed into one int, so 255, 128, 0
        // becomes 0xFF8000. Alpha is left out of the count.
        for (int i = 0; i < png.Data.Length; i += 4) colours.Add(png.Data[i] << 16 | png.Data[i + 1] << 8 | png.Data[i + 2]);
        // A frame with nothing but the cleared background would give a single colour.
        Assert.True(colours.Count > 20, "the ad screen looks blank");
    }
}
