/*
 * Checks how a run moves between playing, paused, lost and finished, and what that does to the
 * banked score. FlowTests loads a song through GameFixture, forces an event such as emptying the
 * health bar or tapping a key, and steps the host until the expected state appears. The ad service
 * is the static AdsGate.Current, which tests replace after loading to decide whether a lost run is
 * revived. WidgetTests needs no song and runs single components on a bare host.
 */
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Templates;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.GameLoop;

/// <summary>An ad service with no revival ad and an interstitial gate that never shows one.</summary>
sealed class NoAds : IAdsGate
{
    /// <summary>
    /// Counts the interstitial requests, so a test can prove that repeated navigation calls led to
    /// only one.
    /// </summary>
    public int Gates;
    public bool IsRewardedInterstitialAdReady() => false;
    public void ShowRewardedInterstitialAd(Action onSuccess, Action onFailure, Action onSkip) => onFailure();
    /// <summary>
    /// Answers false within the call itself and never invokes onClosed, so a caller waiting for
    /// onClosed would not continue.
    /// </summary>
    public void ShowAdsAndLoading(bool mainFlow, Action<bool> onResult, Action onClosed) { Gates++; onResult(false); }
    public void ShowBanner(bool show) { }
}

public class FlowTests
{
    const string Song = "mira-vox_paper-lanterns";

    [ContentFact]
    public void Losing_then_a_revival_banks_the_score_once_when_the_run_ends()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        AdsGate.Current = new GrantingAds();
        Assert.True(f.RunUntil(() => gc.score > 50, 60));
        var lc = LevelController.ins!;
        // Taken before the loss, so the later checks can tell when the run's score is added to the
        // total.
        int before = lc.currentScore;

        gc.healthBar!.Decrease(1000);
        Assert.Equal(GameState.GAME_OVER, gc.gameState);
        int scoreAtLoss = gc.score;
        // A repeated death event while lost changes nothing.
        gc.healthBar.Decrease(1000);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 12), "no revival");
        // The revival itself banks nothing and the run keeps its score, which goes on growing
        // until the result screen.
        Assert.Equal(before, lc.currentScore);
        Assert.Equal(scoreAtLoss, gc.score);
        Assert.Equal(GameConfig.MAXHEL, gc.healthBar.health);

        Assert.True(f.RunUntil(() => gc.gGameResult!.ActiveSelf, 200));
        int final = gc.score;
        AdsGate.Current = new NoAds();
        gc.NextLevel();
        gc.NextLevel();
        gc.PreviousLevel();
        // Three navigation calls must add the score once. With 100 banked before and a final score
        // of 500 the total is 600, not 1100 or 1600.
        Assert.Equal(before + final, lc.currentScore);
    }

    [ContentFact]
    public void Without_a_revival_ad_the_game_is_over_at_once_and_the_score_is_banked()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        var ads = new NoAds();
        AdsGate.Current = ads;
        Assert.True(f.RunUntil(() => gc.score > 20, 60));
        var lc = LevelController.ins!;
        int before = lc.currentScore;
        gc.healthBar!.Decrease(1000);
        Assert.True(f.RunUntil(() => gc.gGameOver!.ActiveSelf, 10));
        Assert.False(gc.gameUI!.gReplayScreen!.ActiveSelf);
        // The score is banked by the time the game-over screen shows, without any navigation call.
        Assert.Equal(before + gc.score, lc.currentScore);
        // PreGameOver only acts while playing; the revival only from a lost game.
        gc.PreGameOver();
        Assert.Equal(GameState.GAME_OVER, gc.gameState);
    }

    [ContentFact]
    public void The_tutorial_cannot_be_lost()
    {
        using var f = new GameFixture();
        var gc = f.Load("tutorial", 1, autoplay: true, silentAudio: true);
        // The wait matters: a loss is only acted on while playing, so emptying the bar earlier
        // would pass without proving anything about the tutorial.
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
        gc.healthBar!.Decrease(1000);
        Assert.Equal(GameState.PLAYING, gc.gameState);
    }

    [ContentFact]
    public void Going_home_ignores_repeated_calls_and_free_play_returns_to_the_song_list_or_home()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        var ads = new NoAds();
        AdsGate.Current = ads;
        gc.GoToHome();
        gc.GoToHome();
        gc.NextLevel();
        f.Host.RunSeconds(1.2);
        // Two calls to go home and one to the next level reach the ad gate once, so the first call
        // has to block the others.
        Assert.Equal(1, ads.Gates);
        f.Host.Step(2);
        Assert.Null(GameController.THIS);
    }

    [ContentFact]
    public void The_P_key_pauses_and_resumes_notes_and_music_together()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        Assert.True(f.RunUntil(() => gc.isMusicStarted && gc.musicController!.GetCurrentTimePlay() > 3, 30));
        f.Host.Input.Tap(Key.P);
        // The tap is only queued as input; the step lets the game read it.
        f.Host.Step();
        Assert.Equal(GameState.PAUSE, gc.gameState);
        Assert.True(gc.gameUI!.gPauseScreen!.ActiveSelf);
        float t = gc.musicController!.GetCurrentTimePlay();
        float y = gc.boxsContainer!.Transform.LocalPosition.Y;
        f.Host.RunSeconds(2);
        // Exact equality is intended: after two seconds of pause neither the music position nor
        // the note container may have drifted at all.
        Assert.Equal(t, gc.musicController.GetCurrentTimePlay());
        Assert.Equal(y, gc.boxsContainer.Transform.LocalPosition.Y);
        f.Host.Input.Tap(Key.P);
        f.Host.Step();
        Assert.False(gc.gameUI.gPauseScreen.ActiveSelf);
        // Resuming does not go straight back to play but passes through PREPARING first, and
        // PLAYING follows within the limit below.
        Assert.Equal(GameState.PREPARING, gc.gameState);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 4));
    }

    [ContentFact]
    public void A_missing_stage_layout_falls_back_to_the_default_stage_with_an_error()
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true, beforeLoad: () =>
        {
            var lc = new SceneObject("LevelController").AddComponent<LevelController>();
            lc.songData = Keyrush.Game.Gameplay.Songs.SongData.LoadPackaged();
            // Renaming the entry in the loaded song list keeps the song known to the game while no
            // stage layout matches its id.
            lc.songData!.listSong.First(s => s.id == Song).id = "no-such-stage";
            // Replaces the song passed to Load, as the songID check below confirms.
            GameLaunch.Configure("no-such-stage", 1, true);
        });
        Assert.Equal("no-such-stage", gc.songID);
        Assert.NotNull(gc.mapData);
        Assert.Contains(f.Host.LogSink.Entries, e => e.Message.Contains("Stage layout \"maps/no-such-stage\" is missing", StringComparison.Ordinal));
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 10));
    }

    [ContentFact]
    public void The_score_line_uses_the_invariant_culture_whatever_the_thread_culture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German formatting swaps the separators, so any number formatted with the thread's
            // culture would come out as 12.345 or 66,66 and fail the comparison. The finally block
            // restores the culture for later tests.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("Mira | Song\n Score:12,345 | Misses:2 | Accuracy:66.66%", GameUI.FormatScoreInfo("Mira", "Song", 12345, 2, 66.66f));
            Assert.Equal("A - B\nScore:1,000 - <color=#FBEF73>High score: 2,000</color>\n<color=#FF5F5F>Misses:3</color> - Accuracy:87.5%\n<color=#4BCEFF>Top 50% player</color>",
                VexoGameResult.FormatResult("A", "B", 1000, 2000, 3, 87.5f, 62.5f));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}

public class WidgetTests
{
    [Fact]
    public void Number_running_over_no_time_finishes_at_once_and_calls_done_once()
    {
        using var h = new Keyrush.Engine.Hosting.HeadlessHost();
        var so = new SceneObject("n");
        var label = new SceneObject("l", typeof(Engine.Ui.RectTransform)).AddComponent<Engine.Ui.Label>();
        var n = so.AddComponent<NumberRunning>();
        n.text = label;
        h.Step();
        int done = 0;
        n.startRun(0, 250, 0f, () => done++);
        // With a duration of zero the callback fires inside startRun, before any frame has passed.
        // The label is only checked after the next step.
        Assert.Equal(1, done);
        h.Step();
        Assert.Equal("250", label.Text);
        Assert.False(n.running);
        h.Step(3);
        Assert.Equal(1, done);

        // 128 over 1 s at 64 frames a second: 2 a frame.
        n.startRun(0, 128, 1f, () => done++);
        Assert.Equal(2, n.step);
        int frames = 0;
        // The cap of 200 frames keeps a run that never ends from hanging the test. 128 at 2 a
        // frame takes 64 frames, and the range below allows two either way.
        while (n.running && frames < 200) { h.Step(); frames++; }
        Assert.Equal("128", label.Text);
        // The counter carries over from the first run, so 2 means one more call.
        Assert.Equal(2, done);
        Assert.InRange(frames, 62, 66);
    }

    [Fact]
    public void Time_count_down_stopped_before_the_end_never_finishes()
    {
        using var h = new Keyrush.Engine.Hosting.HeadlessHost();
        var cd = new SceneObject("c").AddComponent<TimeCountDown>();
        h.Step();
        int finished = 0;
        cd.StartRun(3, _ => finished++, null);
        h.RunSeconds(1.5);
        cd.Stop();
        // Only 1.5 s of the count were left when it was stopped, so five more seconds would reveal
        // a late finish.
        h.RunSeconds(5);
        Assert.Equal(0, finished);
        // Starting again on the same component shows that a stop does not disable it for good.
        cd.StartRun(1, _ => finished++, null);
        h.RunSeconds(2.5);
        Assert.Equal(1, finished);
    }
}
