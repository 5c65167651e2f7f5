/*
 * Shows the state of the running song and sends button presses back to the controller.
 * UpdateScoreInfo reads the scores and hands them to ScoreLine, which rebuilds its text only for
 * new values, and the label is written only when that text differs. The count-down is a routine
 * kept in countRoutine; pausing stops it before the game is paused, and a new start replaces it.
 * StartAnimation and EndAnimation are a pair around the stage animations, swapping the skip button
 * for the play objects and the tap area.
 */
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
    /// <summary>
    /// Count-down pictures by index: 3 shows first and 0 last. Null entries are skipped.
    /// </summary>
    public SceneObject?[] listCountDown = Array.Empty<SceneObject?>();
    public SceneObject? gReplayScreen;
    public Label? textInfo;
    public SceneObject? gButtonSkip;
    public List<SceneObject> listStartGame = new();
    /// <summary>The pause screen (shown by the pause button and the P key).</summary>
    public SceneObject? gPauseScreen;

    Engine.Routines.Routine? countRoutine;

    /// <summary>
    /// Prefers the controller held by GameStatic, then GameController.THIS. It can be null, so
    /// callers check it, and delayed callbacks look it up again.
    /// </summary>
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
    {
        // A separate ScoreLine leaves the values remembered for the label untouched.
        var line = new ScoreLine();
        line.Set(singer, songName, totalScore, misses, accuracy);
        return line.Text;
    }

    readonly ScoreLine scoreLine = new();

    public void UpdateScoreInfo()
    {
        var gc = Game;
        if (textInfo == null || gc == null) return;
        var lc = LevelController.ins;
        var song = lc != null && lc.songData != null && lc.songData.listSong.Count > 0 ? lc.GetCurrentSong() : null;
        // The score shown is the level controller's currentScore plus this run's: 2000 and 350
        // show as 2,350.
        if (scoreLine.Set(song != null ? song.singer : "", song != null ? song.songName : "",
            (lc != null ? lc.currentScore : 0) + gc.score, gc.missCount, gc.GetAccuracy()))
            textInfo.Text = scoreLine.Text;
    }

    public void StartGameCount()
    {
        // Two routines at once would both switch the pictures, so a running one is stopped first.
        if (countRoutine != null) StopRoutine(countRoutine);
        countRoutine = StartRoutine(CountRoutine());
    }

    System.Collections.IEnumerator CountRoutine()
    {
        if (gStartGameCountDown != null) gStartGameCountDown.SetActive(true);
        // n runs from 4 down to 0 in half-second steps. n = 4 shows picture 3 with countIn1, n = 1
        // shows picture 0 with countIn4, and n = 0 shows no picture, plays countIn5 and ends the
        // display 2.5 seconds after the start.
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
        // EndAnimation can hide the banner, so a caller that wants it visible asks for it
        // afterwards, as ShowResult does.
        if (GameConfig.ISBINGAME == 0) AdsGate.ShowBanner(false);
    }

    /// <summary>
    /// Display only: showing also stops the count-down, but the game itself is paused by
    /// OnPauseButtonClick, and hiding does not resume it.
    /// </summary>
    public void ShowPauseScreen(bool show)
    {
        if (gPauseScreen != null) gPauseScreen.SetActive(show);
        if (!show) return;
        StopGameCount();
    }

    public void OnPauseButtonClick(SceneObject? pauseScreen)
    {
        var gc = Game;
        // A press counts only in play or during the count-down, so the pause screen cannot open
        // over a finished song.
        if (gc == null || !(gc.gameState == GameState.PLAYING || gc.IsCountingDown)) return;
        if (pauseScreen != null) pauseScreen.SetActive(true);
        StopGameCount();
        gc.PauseGame();
        AdsGate.ShowBanner(true);
    }

    public void OnPauseScreenPlayButtonClick(SceneObject? pauseScreen)
    {
        if (pauseScreen != null) pauseScreen.SetActive(false);
        // With no ad the first callback resumes the game at once; with an ad the second resumes it
        // when the ad closes.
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

/// <summary>
/// "singer | song\n Score:1,234 | Misses:0 | Accuracy:100%", rebuilt only when a value changed and
/// then into one reused buffer, so a hit costs the new text and nothing else.
/// </summary>
public sealed class ScoreLine
{
    char[] buffer = new char[128];
    string singer = "", song = "";
    /// <summary>
    /// Start values outside normal play, so the first Set finds a difference and builds the text.
    /// </summary>
    int score = int.MinValue, misses = int.MinValue;
    float accuracy = float.NaN;

    public string Text { get; private set; } = "";

    /// <summary>Takes the values; true when the text changed.</summary>
    public bool Set(string singerName, string songName, int totalScore, int missCount, float accuracyPercent)
    {
        singerName ??= "";
        songName ??= "";
        // Names are compared by reference, which is cheap; an equal name in another string object
        // only costs a rebuild, and the text comparison below still gives false. Accuracy uses
        // Equals because NaN == NaN is false and would force a rebuild on each call.
        if (totalScore == score && missCount == misses && accuracyPercent.Equals(accuracy)
            && ReferenceEquals(singerName, singer) && ReferenceEquals(songName, song)) return false;
        singer = singerName; song = songName; score = totalScore; misses = missCount; accuracy = accuracyPercent;
        // The fixed text takes 34 characters, the score at most 14 (-2,147,483,648) and the misses
        // 11, which leaves 37 of the 96 for the accuracy.
        int need = singer.Length + song.Length + 96;
        if (buffer.Length < need) buffer = new char[need];
        var w = new Span<char>(buffer);
        int n = 0;
        Put(w, ref n, singer);
        Put(w, ref n, " | ");
        Put(w, ref n, song);
        Put(w, ref n, "\n Score:");
        totalScore.TryFormat(w[n..], out int k, "#,###0", CultureInfo.InvariantCulture); n += k;
        Put(w, ref n, " | Misses:");
        missCount.TryFormat(w[n..], out k, default, CultureInfo.InvariantCulture); n += k;
        Put(w, ref n, " | Accuracy:");
        accuracyPercent.TryFormat(w[n..], out k, default, CultureInfo.InvariantCulture); n += k;
        Put(w, ref n, "%");
        var text = new string(buffer, 0, n);
        bool changed = !string.Equals(text, Text, StringComparison.Ordinal);
        Text = text;
        return changed;
    }

    /// <summary>
    /// Copies s in at n and moves n past it. CopyTo throws when the rest is too short, so Set sizes
    /// the buffer first.
    /// </summary>
    static void Put(Span<char> w, ref int n, string s)
    {
        s.AsSpan().CopyTo(w[n..]);
        n += s.Length;
    }
}
