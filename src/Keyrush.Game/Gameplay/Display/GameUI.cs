using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;
using Keyrush.Game.Menus;
using Keyrush.Game.Shell;
using Keyrush.Game.State;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Gameplay.Display;

/// <summary>
/// The display of the "Game" scene: the song and score line, the start count-down, the pause screen,
/// the lose screen's container and the skip button of the stage animations. It keeps no game state:
/// it reads the loop and calls back into it.
/// </summary>
public class GameUI : Component
{
    public SceneObject? gStartGameCountDown;
    public SceneObject?[] listCountDown = Array.Empty<SceneObject?>();
    public SceneObject? gReplayScreen;
    public Label? textInfo;
    public SceneObject? gButtonSkip;
    public List<SceneObject> listStartGame = new();
    /// <summary>The pause screen (shown by the pause button and the P key).</summary>
    public SceneObject? gPauseScreen;

    Engine.Routines.Routine? countRoutine;

    static GameController? Game
    {
        get
        {
            var gs = GameStatic.ins;
            if (gs != null && gs.gameController is GameController g && g != null) return g;
            return GameController.THIS;
        }
    }

    /// <summary>The score line for the given values (invariant culture).</summary>
    public static string FormatScoreInfo(string singer, string songName, int totalScore, int misses, float accuracy)
        => string.Format(CultureInfo.InvariantCulture, "{3} | {4}\n Score:{0} | Misses:{1} | Accuracy:{2}%",
            StringUtils.getNumberDot(totalScore), misses.ToString(CultureInfo.InvariantCulture),
            accuracy.ToString(CultureInfo.InvariantCulture), singer, songName);

    public void UpdateScoreInfo()
    {
        var gc = Game;
        if (textInfo == null || gc == null) return;
        var lc = LevelController.ins;
        var song = lc != null && lc.songData != null && lc.songData.listSong.Count > 0 ? lc.GetCurrentSong() : null;
        textInfo.Text = FormatScoreInfo(song != null ? song.singer : "", song != null ? song.songName : "",
            (lc != null ? lc.currentScore : 0) + gc.score, gc.missCount, gc.GetAccuracy());
    }

    public void StartGameCount()
    {
        if (countRoutine != null) StopRoutine(countRoutine);
        countRoutine = StartRoutine(CountRoutine());
    }

    System.Collections.IEnumerator CountRoutine()
    {
        if (gStartGameCountDown != null) gStartGameCountDown.SetActive(true);
        int n = 4;
        yield return new Engine.Routines.WaitSeconds(0.5f);
        while (true)
        {
            for (int i = 0; i < listCountDown.Length; i++)
                if (listCountDown[i] != null) listCountDown[i]!.SetActive(i == n - 1);
            AudioManager2.Instance.PlaySFX("countIn" + (5 - n).ToString(CultureInfo.InvariantCulture), "", -1f);
            n--;
            if (n < 0)
            {
                if (gStartGameCountDown != null) gStartGameCountDown.SetActive(false);
                countRoutine = null;
                yield break;
            }
            yield return new Engine.Routines.WaitSeconds(0.5f);
        }
    }

    /// <summary>Stops a running count-down display (the game was paused or lost during it).</summary>
    public void StopGameCount()
    {
        if (countRoutine != null) StopRoutine(countRoutine);
        countRoutine = null;
        if (gStartGameCountDown != null) gStartGameCountDown.SetActive(false);
    }

    public void ShowReplayScreen()
    {
        if (gReplayScreen != null) gReplayScreen.SetActive(true);
    }

    public void StartAnimation()
    {
        if (gButtonSkip != null) gButtonSkip.SetActive(true);
        foreach (var o in listStartGame) if (o != null) o.SetActive(false);
        var gc = Game;
        if (gc != null && gc.tTapArea != null) gc.tTapArea.SceneObject.SetActive(false);
    }

    public void EndAnimation()
    {
        if (gButtonSkip != null) gButtonSkip.SetActive(false);
        foreach (var o in listStartGame) if (o != null) o.SetActive(true);
        var gc = Game;
        if (gc != null && gc.tTapArea != null) gc.tTapArea.SceneObject.SetActive(true);
        if (GameConfig.ISBINGAME == 0) AdsGate.ShowBanner(false);
    }

    public void ShowPauseScreen(bool show)
    {
        if (gPauseScreen != null) gPauseScreen.SetActive(show);
        if (!show) return;
        StopGameCount();
    }

    public void OnPauseButtonClick(SceneObject? pauseScreen)
    {
        var gc = Game;
        if (gc == null || !(gc.gameState == GameState.PLAYING || gc.IsCountingDown)) return;
        if (pauseScreen != null) pauseScreen.SetActive(true);
        StopGameCount();
        gc.PauseGame();
        AdsGate.ShowBanner(true);
    }

    public void OnPauseScreenPlayButtonClick(SceneObject? pauseScreen)
    {
        if (pauseScreen != null) pauseScreen.SetActive(false);
        AdsGate.ShowAdsAndLoading(true,
            shown => { if (!shown) { var g = Game; if (g != null) g.ResumeGame(); } },
            () => { var g = Game; if (g != null) g.ResumeGame(); });
        AdsGate.ShowBanner(false);
    }

    public void OnPauseScreenExitButtonClick()
    {
        var gc = Game;
        if (gc != null) gc.GoToHome();
    }
}
