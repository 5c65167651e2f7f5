using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay.Display;

/// <summary>
/// The lose screen: a three-second count-down, then a rewarded advertisement that revives the player
/// in the same song; skipping, or no advertisement, ends the game.
/// </summary>
public class ReplayGame : Component
{
    public TimeCountDown? txtCountDown;

    static GameController? Game => GameController.THIS;

    protected override void OnEnable()
    {
        if (txtCountDown != null) txtCountDown.StartRun(3, OnCountDownFinished, static _ => { });
        if (!AdsGate.IsRewardedInterstitialAdReady()) Skip();
    }

    void OnCountDownFinished(bool _)
    {
        ShowAdsRewardToRevival();
        SceneObject.SetActive(false);
    }

    public void Skip()
    {
        SceneObject.SetActive(false);
        var gc = Game;
        if (gc != null) gc.gameOver();
        if (txtCountDown != null) txtCountDown.Stop();
    }

    public void ShowAdsRewardToRevival()
    {
        AdsGate.ShowRewardedInterstitialAd(
            onSuccess: () =>
            {
                // The revived run keeps its score and is banked once, when it ends.
                var gc = Game;
                if (gc != null) gc.Revival();
                GameController.ShowFade(false);
                AudioManager2.Instance.StopBGM();
            },
            onFailure: GameOverAndClose,
            onSkip: GameOverAndClose);
    }

    static void GameOverAndClose()
    {
        var gc = Game;
        if (gc != null) gc.gameOver();
        GameController.ShowFade(false);
    }
}

/// <summary>The text of the end-of-song result screen.</summary>
public class VexoGameResult : Component
{
    public Label? txtResult;
    /// <summary>Name of the promotional banner beside the result ("result-" and the week's singer).</summary>
    public string bannerId = "";
    public SceneObject? banner;

    public static string FormatResult(string singer, string songName, int score, int best, int misses, float accuracy, float perfectPercent)
        => string.Format(CultureInfo.InvariantCulture,
            "{0} - {1}\nScore:{2} - <color=#FBEF73>High score: {3}</color>\n<color=#FF5F5F>Misses:{4}</color> - Accuracy:{5}%\n<color=#4BCEFF>Top {6}% player</color>",
            singer, songName, StringUtils.getNumberDot(score), StringUtils.getNumberDot(best), misses.ToString(CultureInfo.InvariantCulture),
            accuracy.ToString(CultureInfo.InvariantCulture), GameRules.TopPercent(accuracy, perfectPercent).ToString(CultureInfo.InvariantCulture));

    protected override void Start()
    {
        UpdateInfo();
        var lc = LevelController.ins;
        if (lc != null && lc.songData != null && lc.songData.listSong.Count > 0)
        {
            var week = lc.GetWeekSong(lc.GetCurrentSong().week);
            if (week.Count > 0) bannerId = "result-" + week[0].singer;
        }
        if (banner != null) banner.SetActive(true);
    }

    public void UpdateInfo()
    {
        var gc = GameController.THIS;
        var lc = LevelController.ins;
        if (gc == null || txtResult == null) return;
        var song = lc != null && lc.songData != null && lc.songData.listSong.Count > 0 ? lc.GetCurrentSong() : null;
        int best = Math.Max(song != null ? GameStatic.getHighScore(song.id) : 0, gc.score);
        txtResult.Text = FormatResult(song != null ? song.singer : "", song != null ? song.songName : "", gc.score, best,
            gc.missCount, gc.GetAccuracy(), gc.GetPerfectPercent());
    }

    /// <summary>The result text as it stands now (tests and the screenshot run read it).</summary>
    public string ResultText => txtResult != null ? txtResult.Text : "";
}

/// <summary>A label with the saved high score of one key; hidden while that score is 0.</summary>
public class HighScore : Component
{
    public string id = "";

    protected override void Start() => RefreshInfo(id);

    public void RefreshInfo(string newId)
    {
        id = newId ?? "";
        var label = GetComponentInChildren<Label>(true);
        if (label == null) label = GetComponent<Label>();
        int s = GameStatic.getHighScore(id);
        if (label != null) label.Text = "Highscore: " + StringUtils.getNumberDot(s);
        SceneObject.SetActive(s > 0);
    }
}
