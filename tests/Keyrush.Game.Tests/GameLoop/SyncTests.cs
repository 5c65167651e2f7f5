/*
 * Measures the timing between notes and music in headless runs of a song, by stepping frames and
 * reading the song time, the spawn clock and the engine clock. One test records when notes pass
 * the tap line and compares that with their chart times. The others time the count-downs of a
 * start, a resume and a revival, and a pause made before the music begins. Tolerances are given in
 * frames, since the clocks are read between frames. When the song content is absent these tests
 * return at once and count as passed.
 */
using Keyrush.Engine.Hosting;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.State;
using Xunit.Abstractions;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>An ad service that always has a revival ad and always grants it.</summary>
sealed class GrantingAds : IAdsGate
{
    public int Shown;
    public bool IsRewardedInterstitialAdReady() => true;
    /// <summary>
    /// The reward is granted inside the call, so a revival does not have to wait for an ad to play
    /// or close.
    /// </summary>
    public void ShowRewardedInterstitialAd(Action onSuccess, Action onFailure, Action onSkip) { Shown++; onSuccess(); }
    public void ShowAdsAndLoading(bool mainFlow, Action<bool> onResult, Action onClosed) => onResult(false);
    public void ShowBanner(bool show) { }
}

public class SyncTests(ITestOutputHelper output)
{
    const string Song = "mira-vox_paper-lanterns";
    const float Frame = HeadlessHost.FrameTime;

    /// <summary>Watches every note and records the song time at which it crossed the tap line (interpolated between frames).</summary>
    sealed class CrossingRecorder(GameController gc)
    {
        /// <summary>
        /// The last sample of each note object, with the chart time it carried then, since a pooled
        /// object can come back as another note.
        /// </summary>
        readonly Dictionary<BoxBase, (float y, float t, float chart)> last = new();
        public readonly List<(float chart, float crossedAt)> Crossings = new();

        public void Sample()
        {
            float t = gc.musicController!.GetCurrentTimePlay();
            float line = gc.TapLineY;
            foreach (var n in gc.activeNotes)
            {
                float y = n.Transform.Position.Y;
                float chart = n.listNotes[0].startTime;
                // Counts a move from above the line to on or below it, made by the same chart
                // note. Without the chart check, a reused object would be compared with the
                // position of its former note.
                if (last.TryGetValue(n, out var prev) && prev.chart == chart && prev.y > line && y <= line)
                {
                    // The share of the frame that passed before the crossing. Going from 0.3 above
                    // the line to 0.1 below gives 0.3 / 0.4 = 0.75, so the crossing lies three
                    // quarters of the way between the two song times.
                    float k = (prev.y - line) / (prev.y - y);
                    Crossings.Add((chart, prev.t + k * (t - prev.t)));
                }
                last[n] = (y, t, chart);
            }
        }
    }

    /// <summary>
    /// Samples after every frame, as a skipped one would widen the span that is interpolated.
    /// </summary>
    static void Step(GameFixture f, CrossingRecorder rec, int frames = 1)
    {
        for (int i = 0; i < frames; i++) { f.Host.Step(); rec.Sample(); }
    }

    [Fact]
    public void Notes_cross_the_tap_line_when_their_sound_is_heard_across_a_pause_and_a_revival()
    {
        if (!GameFixture.HasContent) return;
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true);
        // A player delay of 120 ms, which comes back as the 0.12 s in offset; the two must be
        // changed together.
        SettingControllerDelay(120);
        AdsGate.Current = new GrantingAds();
        var rec = new CrossingRecorder(gc);
        float offset = GameConfig.DTPMUSIC + GameConfig.DTCDEF + 0.12f;

        while (gc.musicController!.GetCurrentTimePlay() < 12f) Step(f, rec);
        // A pause in the middle of play, then the resume count-down.
        gc.PauseGame();
        // Sampling goes on through the pause, so notes that drift while the song stands still
        // would show up as late or early crossings.
        Step(f, rec, 100);
        gc.ResumeGame();
        while (gc.musicController.GetCurrentTimePlay() < 20f) Step(f, rec);
        // Losing and a granted revival.
        GameController.notDie = false;
        gc.healthBar!.Decrease(1000);
        // The loss takes effect inside Decrease, with no frame in between.
        Assert.Equal(GameState.GAME_OVER, gc.gameState);
        // No samples are taken during this wait. The recorder keeps its positions from before the
        // loss, and the first sample after the revival is compared with them.
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        while (gc.musicController.GetCurrentTimePlay() < 30f) Step(f, rec);

        // worst starts at 0, so without this check a run that recorded nothing would pass.
        Assert.True(rec.Crossings.Count > 20, "only " + rec.Crossings.Count + " crossings");
        float worst = 0;
        foreach (var (chart, at) in rec.Crossings)
        {
            float err = MathF.Abs(at - (chart + offset));
            worst = MathF.Max(worst, err);
        }
        output.WriteLine(rec.Crossings.Count + " crossings, worst error " + worst + " s");
        Assert.True(worst <= Frame, "a note crossed " + worst + " s away from its sound");
    }

    static void SettingControllerDelay(float ms) => Keyrush.Game.Menus.SettingController.timeNoteDelay = ms;

    [Fact]
    public void Count_down_timeline_of_first_start_resume_and_revival()
    {
        if (!GameFixture.HasContent) return;
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true);
        AdsGate.Current = new GrantingAds();
        var mc = gc.musicController!;

        // First start: the notes move |3 - timeMoving| after the count-down starts, the music timeMoving later.
        double t0 = Engine.Core.Time.Now;
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        double playing = Engine.Core.Time.Now - t0;
        Assert.InRange(playing, MathF.Abs(3 - gc.timeMoving) - Frame, MathF.Abs(3 - gc.timeMoving) + 2 * Frame);
        double p0 = Engine.Core.Time.Now;
        Assert.True(f.RunUntil(() => gc.isMusicStarted, 10));
        Assert.InRange(Engine.Core.Time.Now - p0, gc.timeMoving - Frame, gc.timeMoving + 2 * Frame);

        // A quick pause and resume during the count-down of a resume never starts the music early or twice.
        f.Host.RunSeconds(3);
        gc.PauseGame();
        float heard = mc.GetCurrentTimePlay();
        gc.ResumeGame();
        f.Host.Step(10);
        gc.PauseGame();
        gc.ResumeGame();
        // Timed from the second resume: the count-down starts again at 3 s, and the ten frames
        // spent in the first one earn nothing.
        double r0 = Engine.Core.Time.Now;
        f.Host.Step(10);
        Assert.Equal(GameState.PREPARING, gc.gameState);
        Assert.Equal(heard, mc.GetCurrentTimePlay());
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        Assert.InRange(Engine.Core.Time.Now - r0, 3 - Frame, 3 + 2 * Frame);
        f.Host.Step();
        Assert.True(mc.GetCurrentTimePlay() > heard, "the music carries on at once after a resume");

        // ResumeGame is refused outside a pause; PauseGame outside play or a count-down.
        gc.ResumeGame();
        Assert.Equal(GameState.PLAYING, gc.gameState);

        // Revival: the same 3 s count-down as a resume, then notes and music go on together.
        f.Host.RunSeconds(1);
        gc.healthBar!.Decrease(1000);
        Assert.Equal(GameState.GAME_OVER, gc.gameState);
        gc.PauseGame();
        Assert.Equal(GameState.GAME_OVER, gc.gameState);
        float atLoss = mc.GetCurrentTimePlay();
        float spawnAtLoss = gc.spawnClock;
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PREPARING, 10), "the revival ad did not revive");
        double v0 = Engine.Core.Time.Now;
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        Assert.InRange(Engine.Core.Time.Now - v0, 3 - Frame, 3 + 2 * Frame);
        Assert.InRange(mc.GetCurrentTimePlay() - atLoss, 0f, Frame + 1e-4f);
        // The spawn clock has to stand still as well. If it ran on through the ad and the
        // count-down, notes would appear ahead of the music.
        Assert.Equal(spawnAtLoss, gc.spawnClock, 3);
        f.Host.Step(4);
        // When both run in step, the song time trails the spawn clock by exactly the timeMoving
        // wait of the first start.
        Assert.Equal(gc.spawnClock - gc.timeMoving, mc.GetCurrentTimePlay(), 2);
    }

    [Fact]
    public void A_pause_before_the_music_has_started_resumes_with_the_remaining_wait()
    {
        if (!GameFixture.HasContent) return;
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true);
        // Half way through the wait, the remainder is clearly different from both zero and the
        // full timeMoving.
        Assert.True(f.RunUntil(() => gc.spawnClock > gc.timeMoving / 2, 10));
        Assert.False(gc.isMusicStarted);
        // If timeMoving were 2 and the clock stood at 1.1, 0.9 s would still have to pass after
        // the resume count-down.
        float remaining = gc.timeMoving - gc.spawnClock;
        gc.PauseGame();
        f.Host.RunSeconds(2);
        gc.ResumeGame();
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        // The notes move again before the music does, so PLAYING alone does not mean that the song
        // is heard.
        Assert.False(gc.isMusicStarted);
        double t = Engine.Core.Time.Now;
        Assert.True(f.RunUntil(() => gc.isMusicStarted, 10));
        Assert.InRange(Engine.Core.Time.Now - t, remaining - 2 * Frame, remaining + 2 * Frame);
    }
}
