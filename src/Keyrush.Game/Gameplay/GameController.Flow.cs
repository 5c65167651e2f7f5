/*
 * Carries a song through its stage animations, result or lose screen, revival and the way to the
 * next scene, and moves the camera focus during play. Animations run as a routine while skipAction
 * holds the step that must follow, so a skip and the natural end reach the same method. gameState
 * and isLeaving decide which calls still count. Leaving goes through a fade, a wait and the ad
 * gate, whose callbacks bring in the next scene. AdsGate passes calls to the installed gate, else
 * to the manager, else lets the game go on without an ad.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Engine.Routines;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;
using Keyrush.Game.Services.Ads;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The advertisement calls of the song's end flows. Without an ad service the game goes on at once:
/// no revival ad (the game ends), no interstitial (the next scene loads directly).
/// </summary>
public interface IAdsGate
{
    /// <summary>
    /// When this is false, ReplayGame skips its count-down offer and ends the game.
    /// </summary>
    bool IsRewardedInterstitialAdReady();
    /// <summary>success (reward earned), failure, skipped/closed without reward.</summary>
    void ShowRewardedInterstitialAd(Action onSuccess, Action onFailure, Action onSkip);
    /// <summary>The interstitial gate: result (true when an ad is shown), closed.</summary>
    void ShowAdsAndLoading(bool mainFlow, Action<bool> onResult, Action onClosed);
    void ShowBanner(bool show);
}

/// <summary>
/// The gate the in-song screens use: an installed <see cref="Current"/> (tests), else the game's
/// <see cref="AdsManager"/> when there is one, else none: no revival ad (the game ends at once) and no
/// interstitial (the next scene loads directly).
/// </summary>
public static class AdsGate
{
    public static IAdsGate? Current;

    /// <summary>
    /// An explicit static constructor runs before the first use of Current, so the reset is
    /// registered before a gate can be installed.
    /// </summary>
    static AdsGate() => EngineStatics.Register(static () => Current = null);

    /// <summary>
    /// Read on each call and not cached, so a manager that appears or goes away later is noticed.
    /// </summary>
    static AdsManager? Manager => AdsManager.ins != null ? AdsManager.ins : null;

    public static bool IsRewardedInterstitialAdReady()
    {
        if (Current != null) return Current.IsRewardedInterstitialAdReady();
        var m = Manager;
        return m != null && m.IsRewardedInterstitialAdReady();
    }

    /// <summary>
    /// Without a gate or manager, onResult(false) runs before this returns and onClosed is not
    /// called. Callers therefore put their next step both in the false case and in onClosed.
    /// </summary>
    public static void ShowAdsAndLoading(bool mainFlow, Action<bool> onResult, Action onClosed)
    {
        if (Current != null) { Current.ShowAdsAndLoading(mainFlow, onResult, onClosed); return; }
        var m = Manager;
        if (m != null) m.ShowAdsAndLoading(mainFlow, onResult, onClosed);
        else onResult(false);
    }

    /// <summary>
    /// Without a gate or manager, onFailure runs at once, which makes the lose screen end the game.
    /// </summary>
    public static void ShowRewardedInterstitialAd(Action onSuccess, Action onFailure, Action onSkip)
    {
        if (Current != null) { Current.ShowRewardedInterstitialAd(onSuccess, onFailure, onSkip); return; }
        var m = Manager;
        if (m != null) m.ShowRewardedInterstitialAd(onSuccess, onFailure, onSkip);
        else onFailure();
    }

    public static void ShowBanner(bool show)
    {
        if (Current != null) { Current.ShowBanner(show); return; }
        var m = Manager;
        if (m == null) return;
        if (show) m.showBannerView();
        else m.hideBannerView();
    }
}

// Song end, lose, revival, next song, going home and the camera focus.
public partial class GameController
{
    /// <summary>
    /// Set once the player is on the way to another scene, so a second button press cannot start a
    /// second fade and load. It is cleared only to let GoToHome take over.
    /// </summary>
    bool isLeaving;

    // ---- stage animations ----

    IEnumerator StartAnimationsRoutine()
    {
        if (gameUI != null) gameUI.StartAnimation();
        skipAction = StartAnimationsDone;
        if (mapData != null) AudioManager2.Instance.PlayBGMusic(mapData.backgroundMusicStart, true);
        // The loop runs over a copy, because the list could change during the waits and that would
        // break the enumeration.
        if (mapData != null)
            foreach (var o in mapData.listStartAnimation.ToArray())
                if (o != null) yield return RunAnimation(o);
        StartAnimationsDone();
    }

    /// <summary>
    /// Plays one stage object to its end: an animated one for the length of its clip, a dialog
    /// until it is closed. An object with neither logs an error and ends, so the sequence goes on
    /// with the next.
    /// </summary>
    public IEnumerator RunAnimation(SceneObject obj)
    {
        var animator = obj.GetComponent<Animator>();
        if (animator != null)
        {
            obj.SetActive(true);
            var ctrl = animator.RuntimeController;
            float length = ctrl != null && ctrl.clips.Length > 0 ? ctrl.clips[0].Length : 0f;
            float speed = animator.GetCurrentStateInfo().speed;
            // Only the first clip counts: 3 seconds at speed 1.5 wait 2 seconds. A speed of 0 or
            // less counts as 1, and no clip gives a wait of 0.
            float wait = length / (speed > 0 ? speed : 1f);
            yield return new WaitSeconds(wait);
            obj.SetActive(false);
            yield break;
        }
        var dialog = obj.GetComponent<Dialog>();
        if (dialog != null)
        {
            // The wait ends when the dialog's object is inactive, so the dialog has to be active
            // after Load and switch itself off at its end.
            dialog.Load("maps/" + songID + "Dialogue", null);
            while (dialog.SceneObject.ActiveSelf) yield return null;
            yield break;
        }
        Log.Error("Thieu component Dialog");
    }

    void StartAnimationsDone()
    {
        AudioManager2.Instance.StopBGM();
        isAnimationDone = true;
        skipAction = null;
        // Both the routine's end and a skip come here; a game that is already started is not
        // started again.
        if (!isStarted) startGame(1);
    }

    public void SkipAnimation()
    {
        // Taken out and cleared before it runs, so a second press finds nothing to invoke.
        var action = skipAction;
        skipAction = null;
        // Stopped before the action runs; otherwise the routine would later call the same final
        // step again.
        if (animationRoutine != null) StopRoutine(animationRoutine);
        animationRoutine = null;
        if (mapData != null)
        {
            // A stopped RunAnimation does not reach its own SetActive(false), so the objects still
            // showing are hidden here. It is not known which sequence was running, so the three
            // lists are gone through.
            foreach (var o in mapData.listStartAnimation) if (o != null && o.ActiveSelf) o.SetActive(false);
            foreach (var o in mapData.listEndAnimation) if (o != null && o.ActiveSelf) o.SetActive(false);
            foreach (var o in mapData.listLoseAnimation) if (o != null && o.ActiveSelf) o.SetActive(false);
        }
        action?.Invoke();
        if (gameUI != null) gameUI.EndAnimation();
    }

    /// <summary>
    /// Shared by the won and the lost ending; last is ShowResult or ShowLoseScreen. It is the skip
    /// action while the sequence runs and the final step when nobody skips.
    /// </summary>
    IEnumerator EndAnimationsRoutine(List<SceneObject> list, Action last)
    {
        AdsGate.ShowBanner(true);
        if (gameUI != null) gameUI.StartAnimation();
        skipAction = last;
        FocusCharacter(null);
        if (mapData != null) AudioManager2.Instance.PlayBGMusic(mapData.backgroundMusicEnd, true);
        yield return new WaitSeconds(1f);
        foreach (var o in list.ToArray())
            if (o != null) yield return RunAnimation(o);
        // Cleared first, so a skip from here on cannot run last a second time.
        skipAction = null;
        last();
    }

    // ---- song end ----

    public void onSongEnd()
    {
        Log.Info("Song end. Start bonus time");
        StopCountdown();
        gameState = GameState.PRE_GAME_OVER;
        if (mapData == null || mapData.listEndAnimation.Count == 0) ShowResult();
        else
        {
            isAnimationDone = false;
            animationRoutine = StartRoutine(EndAnimationsRoutine(mapData.listEndAnimation, ShowResult));
        }
    }

    void ShowResult()
    {
        AudioManager2.Instance.StopBGM();
        isAnimationDone = true;
        if (gameUI != null) gameUI.EndAnimation();
        if (gGameResult != null) gGameResult.SetActive(true);
        LoadAhead();
        AdsGate.ShowBanner(true);
    }

    /// <summary>
    /// Loads the next "Game" scene in the background but holds it back until ActivatePreloaded. A
    /// second call does nothing, so the result screen and NextSongRoutine can both ask for it.
    /// </summary>
    void LoadAhead()
    {
        if (preloadedScene != null) return;
        preloadedScene = Scenes.LoadAsync("Game");
        preloadedScene.AllowSceneActivation = false;
    }

    // ---- lose and revival ----

    public void PreGameOver()
    {
        // The state changes to GAME_OVER below, so further calls for the same loss stop here. The
        // tutorial cannot be lost.
        if (gameState != GameState.PLAYING) return;
        if (songID == "tutorial") return;
        Log.Info("PreGameOver");
        StopCountdown();
        gameState = GameState.GAME_OVER;
        boxNumPool.releaseAll();
        if (mapData == null || mapData.listLoseAnimation.Count == 0) ShowLoseScreen();
        else
        {
            isAnimationDone = false;
            animationRoutine = StartRoutine(EndAnimationsRoutine(mapData.listLoseAnimation, ShowLoseScreen));
        }
        if (musicController != null) musicController.PauseMusic();
        // Has to come after the branch above: without a lose animation ShowLoseScreen has just run
        // and stopped the background music, and would silence this theme if it came later.
        AudioManager2.Instance.PlayBGMusic("loseTheme");
        var lc = LevelController.ins;
        Progression(ProgressionStatus.Fail, songID + (lc != null ? lc.currentSongId : 0).ToString(CultureInfo.InvariantCulture), score);
        Haptic(HapticImpact.Heavy);
    }

    void ShowLoseScreen()
    {
        AudioManager2.Instance.StopBGM();
        isAnimationDone = true;
        if (gameUI != null) gameUI.ShowReplayScreen();
    }

    /// <summary>
    /// The final end of a lost run, after the revival was declined or not available. Each call
    /// passes the score to AddScore, so it belongs once to a run; PreGameOver leaves the score
    /// alone because a revival may still follow.
    /// </summary>
    public void gameOver()
    {
        Log.Info("GameOver");
        StopCountdown();
        gameState = GameState.GAME_OVER;
        if (gGameOver != null) gGameOver.SetActive(true);
        var lc = LevelController.ins;
        if (lc != null) lc.AddScore(score);
        AdsGate.ShowBanner(true);
    }

    /// <summary>Health refilled, then the game goes on like after a pause: notes and music start together after the count-down.</summary>
    public void Revival()
    {
        if (gameState != GameState.GAME_OVER) return;
        if (healthBar != null) healthBar.RefillFull();
        if (GameStatic.ins != null) GameStatic.ins.numberRevival++;
        // Leaves GAME_OVER before the restart, so a second revival call is refused by the check
        // above.
        gameState = GameState.PREPARING;
        AudioManager2.Instance.StopBGM();
        startGame(0);
    }

    // ---- next song, home ----

    public void NextLevel()
    {
        if (isLeaving) return;
        isLeaving = true;
        StopCountdown();
        gameState = GameState.PRE_GAME_OVER;
        var lc = LevelController.ins;
        // The finished song is reported and its score added before NextSong is asked for the
        // following one.
        Progression(ProgressionStatus.Complete, songID + (lc != null ? lc.currentSongId : 0).ToString(CultureInfo.InvariantCulture), score);
        // GoToHome returns at once while isLeaving is set, so it is cleared before the call.
        if (lc == null) { isLeaving = false; GoToHome(); return; }
        lc.AddScore(score);
        var next = lc.NextSong();
        if (next != null)
        {
            if (lc.CanUnlockSong() && GameStatic.ins != null) GameStatic.ins.setSongStatus(next.id, 1);
            StartRoutine(NextSongRoutine());
        }
        else { isLeaving = false; GoToHome(); }
    }

    /// <summary>
    /// Like NextLevel, but without the progress report and the unlocking of a song.
    /// </summary>
    public void PreviousLevel()
    {
        if (isLeaving) return;
        isLeaving = true;
        StopCountdown();
        gameState = GameState.PRE_GAME_OVER;
        var lc = LevelController.ins;
        if (lc == null) { isLeaving = false; GoToHome(); return; }
        lc.AddScore(score);
        if (lc.PreviousSong() != null) StartRoutine(NextSongRoutine());
        else { isLeaving = false; GoToHome(); }
    }

    IEnumerator NextSongRoutine()
    {
        ShowFade(true);
        yield return new WaitSeconds(0.6f);
        AudioManager2.Instance.StopBGM();
        LoadAhead();
        // Without an ad the scene is activated at once, otherwise when the ad closes.
        AdsGate.ShowAdsAndLoading(true,
            shown => { if (!shown) ActivatePreloaded(); ShowFade(true); },
            () => { ActivatePreloaded(); ShowFade(true); });
    }

    void ActivatePreloaded()
    {
        // With no scene loaded ahead, a direct load still gets the player to the next song.
        if (preloadedScene != null) preloadedScene.AllowSceneActivation = true;
        else Scenes.Load("Game");
    }

    /// <summary>The message shown when the song's audio cannot be loaded.</summary>
    public const string SongLoadFailedText = "This song could not be loaded.";

    /// <summary>The song's audio failed to load: the game never starts; a message shows and the game goes back.</summary>
    public void OnSongAudioFailed()
    {
        if (isLeaving) return;
        StopCountdown();
        SongLoadFailed = true;
        var toasts = ToastManager.Instance;
        if (toasts != null) toasts.showToast(SongLoadFailedText, false, null);
        GoToHome();
    }

    /// <summary>The song's audio failed to load in this run.</summary>
    public bool SongLoadFailed { get; private set; }

    /// <summary>
    /// Leaves without calling AddScore; callers that keep the score add it beforehand.
    /// </summary>
    public void GoToHome()
    {
        if (isLeaving) return;
        isLeaving = true;
        StopCountdown();
        AudioManager2.Instance.StopBGM();
        AudioManager2.Instance.PlaySFX("loseStinger", "", -1f);
        ShowFade(true);
        AdsGate.ShowBanner(true);
        StartRoutine(GoHomeRoutine());
    }

    IEnumerator GoHomeRoutine()
    {
        yield return new WaitSeconds(1f);
        var lc = LevelController.ins;
        // Story mode goes to "Home", and other modes or a missing level controller to
        // "LevelSelect". An unregistered target falls back to "Home", then to "Main".
        string target = lc != null && lc.gameMode == LevelController.GameMode.StoryMode ? "Home" : "LevelSelect";
        if (!Scenes.IsRegistered(target)) target = Scenes.IsRegistered("Home") ? "Home" : "Main";
        AdsGate.ShowAdsAndLoading(true, shown => { if (!shown) Scenes.Load(target); }, () => Scenes.Load(target));
    }

    // ---- camera focus ----

    partial void OnFocusCharacter(Character? character)
    {
        focusedCharacter = character;
        timeSinceFocus = 0;
        var bg = background;
        if (bg == null) return;
        if (character == null)
        {
            // No character means the middle: x goes to 0 and the height stays.
            MoveBackground(bg, new Vector2(0, bg.Position.Y));
            return;
        }
        Vector3 focus;
        var ft = character.focusCameraTranform;
        if (ft != null) focus = ft.Position;
        else
        {
            focus = mapData != null && character == mapData.myPlayer ? character.GetLeftPosition() : character.GetRightPosition();
            // Without a camera point only the horizontal position is followed, so the stage keeps
            // its height.
            focus.Y = 0;
        }
        var bp = bg.Position;
        // The stage moves, not the camera, so the focus is subtracted: with the stage at x 2 and
        // the focus at x 5 the stage goes to -3, and the focus point, moving along by -5, ends at
        // 0. Both are current positions, so this also holds in the middle of another move.
        MoveBackground(bg, new Vector2(bp.X - focus.X, bp.Y - focus.Y));
    }

    public void updateCameraFocus(BoxBase note)
    {
        // Each note is handled once; the flag is set at the end, even without map data.
        if (note.isTriggerPerfect) return;
        if (!note.isTouched && note.previousBox != null && !note.previousBox.isTouched)
        {
            var mp = musicController != null ? musicController.musicPlayer : null;
            // Two untouched notes in a row turn the volume down to 0; a single miss does not.
            if (mp != null) mp.SetVolume(true, 0f);
        }
        float now = (float)Time.TimeSinceSceneLoad;
        var next = note.nextBox;
        if (mapData != null)
        {
            // The first note sets the focus regardless of time. Later the focus moves ahead to the
            // next note's side, if the side changes, more than MINTCF has passed since the last
            // move and the notes lie more than MINDCF apart.
            if (note.previousBox == null
                || (next != null && next.isOpponent != note.isOpponent && now - lastFocusTime > GameConfig.MINTCF
                    && next.Transform.LocalPosition.Y - note.Transform.LocalPosition.Y > GameConfig.MINDCF))
            {
                var target = next != null ? next : note;
                isFocusOnOpponent = target.isOpponent;
                FocusCharacter(target.isOpponent ? mapData.opPlayer : mapData.myPlayer);
                // Restarts the MINTCF wait, which keeps quick exchanges from swinging the stage
                // back and forth.
                lastFocusTime = now;
            }
            else if (note.isOpponent != isFocusOnOpponent && now - lastFocusTime > GameConfig.MINTCF)
            {
                FocusCharacter(note.isOpponent ? mapData.opPlayer : mapData.myPlayer);
                lastFocusTime = now;
                isFocusOnOpponent = note.isOpponent;
            }
        }
        note.isTriggerPerfect = true;
    }
}
