/*
 * Plays a song until it is scoring, leaves it through the pause screen or after a game over, and
 * checks that the home screen and the next song both work. Each step waits for a scene name or a
 * game state with a time limit, so a stuck transition fails the test instead of hanging it.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Tests.GameLoop;

public class HomeAgainTests
{
    const string Song = "mira-vox_paper-lanterns";

    [ContentTheory]
    [InlineData("pause screen")]
    [InlineData("game over")]
    public void Going_home_from_a_song_leaves_a_usable_home_screen_and_the_next_song_plays(string from)
    {
        using var f = new GameFixture();
        var gc = f.Load(Song, 1, autoplay: true, silentAudio: true);
        AdsGate.Current = new NoAds();
        Assert.True(f.RunUntil(() => gc.score > 20, 60));
        if (from == "pause screen")
        {
            gc.gameUI!.OnPauseButtonClick(gc.gameUI.gPauseScreen);
            gc.gameUI.OnPauseScreenExitButtonClick();
        }
        else
        {
            gc.healthBar!.Decrease(1000);
            Assert.True(f.RunUntil(() => gc.gGameOver!.ActiveSelf, 10));
            gc.GoToHome();
        }
        Assert.True(f.RunUntil(() => Scenes.Active.Name == "Home", 5));
        // The fade that covered the change is gone once the home screen is up: it takes touches again.
        Assert.True(f.RunUntil(() => !OverlayTouchBlock.IsBlocked, 2), "the fade overlay still covers the home screen");

        f.Host.Input.Tap(Key.Enter);
        // THIS can still refer to the controller of the song just left, so the wait also asks for
        // an instance other than gc.
        Assert.True(f.RunUntil(() => Scenes.Active.Name == "Game" && GameController.THIS != null && GameController.THIS != gc, 5));
        var again = f.Gc = GameController.THIS!;
        f.WaitForAudio();
        if (!again.isAnimationDone) again.SkipAnimation();
        Assert.True(f.RunUntil(() => again.gameState == GameState.PLAYING && again.isMusicStarted, 10));
        // A time scale left changed by the pause or the game over would show here, in the next
        // song.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, again.missCount);
    }
}
