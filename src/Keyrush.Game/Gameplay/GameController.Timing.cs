using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Routines;
using Keyrush.Game.Presentation;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

// States, the count-down that starts (and restarts) the song, pause and resume, and the per-frame step.
//
// Timing: the note container sits at −boxSpeed × spawnClock. Before the song's audio has started,
// spawnClock counts frame time; from the start of the audio on it is the song clock (what is heard)
// plus timeMoving. A group of chart time s is placed at boxSpeed × (s + offsets) above the spawn row,
// so it crosses the tap line exactly when the song clock shows s + DTPMUSIC + DTCDEF + the note delay,
// whatever the frame times, pauses or revivals in between.
public partial class GameController
{
    /// <summary>The one handle of the count-down and start routines (stopped on pause, lose, end and restart).</summary>
    Routine? countdownRoutine;
    /// <summary>Seconds of the count-down before the notes move on a resume or a revival.</summary>
    public const float ResumeCountdownSeconds = 3f;

    public bool isPreparing() => gameState == GameState.PREPARING;

    /// <summary>A count-down or start routine is waiting to put the game in play.</summary>
    public bool IsCountingDown => countdownRoutine != null && !countdownRoutine.IsDone;

    void StopCountdown()
    {
        if (countdownRoutine != null) StopRoutine(countdownRoutine);
        countdownRoutine = null;
        if (gameUI != null) gameUI.StopGameCount();
    }

    partial void OnStartGame(bool isLoadedMusic) => startGame(1);

    /// <summary>Starts the count-down: mode 1 (audio ready, animations done, resume) or 0 (first start again).</summary>
    public void startGame(int mode)
    {
        if (!isAnimationDone) return;
        if (!(musicController != null && musicController.CanStartGame()) && mode != 2) return;
        if (gameUI != null) gameUI.EndAnimation();
        isStarted = true;
        if (mode >= 1 && musicController != null) musicController.SetCanGenerateNextNote(true);
        // Notes that have moved already resume like after a pause, so the music and the notes start together.
        BeginCountdown(spawnClock > 0);
    }

    void BeginCountdown(bool resume)
    {
        StopCountdown();
        countdownRoutine = StartRoutine(CountdownRoutine(resume));
    }

    IEnumerator CountdownRoutine(bool resume)
    {
        yield return WaitEndOfFrame.Instance;
        float wait = resume ? ResumeCountdownSeconds : MathF.Abs(3f - timeMoving);
        if (gameUI != null) gameUI.StartGameCount();
        yield return new WaitSeconds(wait);
        if (gameState == GameState.PAUSE || gameState == GameState.GAME_OVER || gameState == GameState.PRE_GAME_OVER) yield break;
        gameState = GameState.PLAYING;
        // Fingers lifted while the game stood still were never seen by the touch step: their holds end now.
        if (Input.TouchCount == 0) EndHeldNotes();
        if (!resume) currentTimeMusic = timeWaitBeforStart;
        // The audio itself starts in the frame step once the notes have travelled timeMoving; on a
        // resume of a song already heard it carries on from where it was paused.
        if (resume && isMusicStarted && musicController != null) musicController.PlayMusic();
        countdownRoutine = null;
    }

    public void PauseGame()
    {
        if (!(gameState == GameState.PLAYING || (gameState == GameState.PREPARING && IsCountingDown))) return;
        StopCountdown();
        gameState = GameState.PAUSE;
        if (musicController != null) musicController.PauseMusic();
    }

    public void ResumeGame()
    {
        if (gameState != GameState.PAUSE) return;
        gameState = GameState.PREPARING;
        if (isStarted) BeginCountdown(spawnClock > 0);
        else startGame(1);
    }

    /// <summary>The game was paused by the application going to the background (not by the player).</summary>
    bool pausedByApplication;

    protected override void OnApplicationPause(bool paused)
    {
        var gs = GameStatic.ins;
        if (gs == null || gs.currentScreen != GameStatic.ScreenKind.GAME_SCREEN) return;
        if (paused)
        {
            bool wasPaused = gameState == GameState.PAUSE;
            PauseGame();
            pausedByApplication = !wasPaused && gameState == GameState.PAUSE;
        }
        else
        {
            // A game the player paused stays on its pause screen; only the application's own pause is undone.
            bool resume = pausedByApplication && gameState == GameState.PAUSE;
            pausedByApplication = false;
            if (resume) ResumeGame();
        }
    }

    protected override void Update()
    {
        FollowScreen();
        RegisterLanePositions();
        if (Input.GetKeyDown(Key.P)) TogglePauseKey();
        StepFrame(Time.DeltaTime);
        StepEffects(Time.DeltaTime);
    }

    void TogglePauseKey()
    {
        if (gameState == GameState.PAUSE)
        {
            if (gameUI != null) gameUI.ShowPauseScreen(false);
            ResumeGame();
        }
        else if (gameState == GameState.PLAYING || IsCountingDown)
        {
            if (gameUI != null) gameUI.ShowPauseScreen(true);
            PauseGame();
        }
    }

    /// <summary>One frame of the loop: clocks, spawning, the container's move, touches and the song's end.</summary>
    internal void StepFrame(float dt)
    {
        if (gameState != GameState.PLAYING) return;
        currentTimeMusic += dt;
        timeSinceFocus += dt;
        if (currentTimeMusic > timeWaitBeforStart)
        {
            AdvanceSpawnClock(dt);
            spawnDueNotes();
            if (boxsContainer != null)
                boxsContainer.Transform.LocalPosition = new System.Numerics.Vector3(0, -boxSpeed * spawnClock, 0);
            HandleTouches();
            if (gameState == GameState.PLAYING && musicController != null && isMusicStarted && musicController.CheckEndSong())
                onSongEnd();
        }
        if (gameState == GameState.PLAYING && timeSinceFocus > focusPeriod && mapData != null)
            FocusCharacter(focusedCharacter == mapData.myPlayer ? mapData.opPlayer : mapData.myPlayer);
    }

    /// <summary>
    /// The song time that will be heard when this frame is shown: the audio clock is advanced by the
    /// audio pass after this step, so a playing song is one frame further on than it reads now.
    /// </summary>
    static float HeardSongTime(MusicController mc)
    {
        float t = mc.GetCurrentTimePlay();
        var src = mc.musicPlayer != null ? mc.musicPlayer.instSource : null;
        if (src != null && src.IsPlaying) t += Time.UnscaledDeltaTime * src.Pitch;
        return t;
    }

    void AdvanceSpawnClock(float dt)
    {
        var mc = musicController;
        if (isMusicStarted && mc != null)
        {
            spawnClock = HeardSongTime(mc) + timeMoving;
        }
        else
        {
            spawnClock += dt;
            if (spawnClock >= timeMoving && mc != null)
            {
                // The notes have travelled timeMoving: the song starts, from the part of this frame that
                // has already gone by, so the audio and the notes stay on one clock.
                mc.SetTimePlayMusic(spawnClock - timeMoving);
                mc.PlayMusic();
                isMusicStarted = true;
            }
        }
        spawnHorizon = spawnClock;
    }
}
