/*
 * Checks how a pause made by the player and a pause made by minimising the application work
 * together. A game the player paused must stay paused after a restore, while one paused only by
 * minimising carries on by itself. The hold test uses FrozenField instead of a song in motion, so
 * that a note can be placed by hand and let go during the pause.
 */
using Keyrush.Engine.Inputs;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Tests.GameLoop;

public class PauseFlowTests
{
    const string Song = "mira-vox_paper-lanterns";

    /// <summary>
    /// Steps three frames in each state, so the game has handled the pause before the restore is
    /// posted.
    /// </summary>
    static void MinimiseAndRestore(GameFixture f)
    {
        f.Host.World.PostApplicationPause(true);
        f.Host.Step(3);
        f.Host.World.PostApplicationPause(false);
        f.Host.Step(3);
    }

    [ContentTheory]
    [InlineData("key")]
    [InlineData("button")]
    public void A_game_the_player_paused_stays_paused_behind_its_pause_screen_after_minimise_and_restore(string how)
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        Assert.True(f.RunUntil(() => gc.isMusicStarted && gc.musicController!.GetCurrentTimePlay() > 2, 30));
        var screen = gc.gameUI!.gPauseScreen!;
        if (how == "key") { f.Host.Input.Tap(Key.P); f.Host.Step(); }
        else gc.gameUI.OnPauseButtonClick(screen);
        Assert.Equal(GameState.PAUSE, gc.gameState);
        // Compared for exact equality after the restore: five more seconds of frames must not move
        // the song at all.
        float t = gc.musicController!.GetCurrentTimePlay();

        MinimiseAndRestore(f);
        f.Host.RunSeconds(5);
        Assert.Equal(GameState.PAUSE, gc.gameState);
        Assert.True(screen.ActiveSelf);
        Assert.Equal(t, gc.musicController.GetCurrentTimePlay());

        // The pause screen's play button still resumes.
        AdsGate.Current = new NoAds();
        gc.gameUI.OnPauseScreenPlayButtonClick(screen);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING, 5));
    }

    [ContentTheory]
    [InlineData(false)] // playing
    [InlineData(true)]  // counting down
    public void Minimising_pauses_and_restoring_resumes_a_game_in_play_or_in_its_count_down(bool duringCountDown)
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        // Load returns once the count-down has begun, and ten frames are few enough that it must
        // still be running.
        if (duringCountDown) { f.Host.Step(10); Assert.True(gc.IsCountingDown); }
        else Assert.True(f.RunUntil(() => gc.isMusicStarted && gc.musicController!.GetCurrentTimePlay() > 2, 30));
        f.Host.World.PostApplicationPause(true);
        f.Host.Step(2);
        Assert.Equal(GameState.PAUSE, gc.gameState);
        f.Host.World.PostApplicationPause(false);
        f.Host.Step(2);
        Assert.NotEqual(GameState.PAUSE, gc.gameState);
        Assert.True(f.RunUntil(() => gc.gameState == GameState.PLAYING && gc.isMusicStarted, 10));
    }
}

public class PauseHoldTests
{
    [ContentTheory]
    [InlineData("P key")]
    [InlineData("minimise")]
    public void A_hold_released_while_the_game_is_paused_ends_when_play_resumes(string how)
    {
        using var z = new FrozenField();
        var f = z.F;
        // With the field's speed at 0 the hold cannot scroll away, so its end comes from the
        // released key and not from the note running out.
        var hold = z.Place(2, 0, height: 6f);
        f.Host.Input.Press(Engine.Inputs.Key.Up);
        f.Host.Step(3);
        Assert.True(hold.isTouched && hold.canTouchLong && !hold.isEnded);

        if (how == "P key") { f.Host.Input.Tap(Engine.Inputs.Key.P); f.Host.Step(); }
        else { f.Host.World.PostApplicationPause(true); f.Host.Step(); }
        Assert.Equal(GameState.PAUSE, z.Gc.gameState);
        // The key goes up, and the frames that report it pass, while the game is paused. After the
        // resume no touch is left to end the hold, so the game has to notice that by itself.
        f.Host.Input.Release(Engine.Inputs.Key.Up);
        f.Host.Step(3);
        if (how == "P key") { f.Host.Input.Tap(Engine.Inputs.Key.P); f.Host.Step(); }
        else { f.Host.World.PostApplicationPause(false); f.Host.Step(); }
        Assert.True(f.RunUntil(() => z.Gc.gameState == GameState.PLAYING, 5));
        f.Host.Step(2);

        // Nothing holds the note any more: it is ended (scored once), not left held for ever.
        Assert.True(hold.isEnded);
        Assert.Empty(z.Gc.heldNotes);
    }
}
