/*
 * Builds the stage for one song and puts a run back to its starting state. Start sizes the camera,
 * lets initGame load the song, stage, tap area, characters and health bar, then rescales the
 * layout, measures the fall distance and calls _Replay. That order matters, because ChangeSpeed
 * divides distanceMoving by the speed and so needs the final distance. ResetRun clears the notes,
 * clocks and counters that the spawning, timing and touch code share through fields of this class.
 * FollowWorldPoint is a separate component that EnsureComboText uses to hold the combo label in
 * place.
 */
using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Templates;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;
using Keyrush.Game.Gameplay.Display;
using Keyrush.Game.Gameplay.Notes;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

// Set-up of the stage for the current song: camera size, stage layout, tap line, character swap,
// health bar, speeds and the run reset.
public partial class GameController : IGameController
{
    public const string DefaultTapAreaPath = "maps/TapArea";
    public const string DefaultShortNotePath = "maps/ShortNote";
    public const string DefaultLongNotePath = "maps/LongNote";
    public const string DefaultScoreLabelPath = "maps/ScoreLabel";
    public const string DefaultTouchEffectPath = "maps/TouchEffect";
    public const string DefaultStagePath = "maps/tutorial";

    /// <summary>Suppresses every health decrease (debug console "kc").</summary>
    public static bool notDie;

    // ---- scene links ----
    public SceneObject? boxsContainer;
    public string shortNoteTemplate = DefaultShortNotePath;
    public string longNoteTemplate = DefaultLongNotePath;
    public string scoreLabelTemplate = DefaultScoreLabelPath;
    public string touchEffectTemplate = DefaultTouchEffectPath;
    /// <summary>
    /// One marker per lane, with the lane number as index. X places the lane, and the height of
    /// entry 0 is the spawn row for the whole stage. Entries may be null; readers fall back to zero
    /// or skip them.
    /// </summary>
    public Transform?[] defaulBoxPos = new Transform?[4];
    public Camera2D? mainCamera;
    public Transform? bottomTrigger;
    public Transform? topTrigger;
    public string gDefaultTapArea = DefaultTapAreaPath;
    public Transform? background;
    public HealthBar? healthBar;
    public GameUI? gameUI;
    public SceneObject? gGameOver;
    public SceneObject? gGameResult;

    // ---- set at run time ----
    public Transform? tTapArea;
    /// <summary>
    /// LaneEffect indexes this list by lane, so the order of the animations inside the tap area
    /// template decides which lane lights up.
    /// </summary>
    public readonly List<ImageAnimate?> listTouchEffect = new();
    public string songID = "tutorial";
    public bool songIsDataSwap;

    public readonly ObjectPool boxSquarePool = new();
    public readonly ObjectPool boxSquareLongPool = new();
    public readonly ObjectPool boxNumPool = new();
    public readonly ObjectPool touchEffectPool = new();

    // ---- numbers ----
    public int score;
    public int missCount, perfectCount;
    /// <summary>Player's notes judged so far (hit or missed): the base of accuracy and perfect share.</summary>
    public int judgedCount;
    public int combo;
    /// <summary>
    /// Notes spawned in this run. It numbers each note from 1, and the note that brings it to the
    /// chart's numNote is marked as the last.
    /// </summary>
    public int spawnedCount;
    public int notesOnScreen, notesPassed, playerNotesPassed;
    /// <summary>
    /// World units from lane 0's marker down to the tap line. Divided by boxSpeed it gives
    /// timeMoving, the seconds a note needs for the fall.
    /// </summary>
    public float distanceMoving;
    public float timeMoving = 1f;
    public float gameSpeed = 1f;
    public float currentTimeMusic;
    /// <summary>
    /// StepFrame moves notes only while currentTimeMusic is above this many seconds. A first
    /// count-down sets the clock to exactly this value, so the notes start on the next frame.
    /// </summary>
    public int timeWaitBeforStart = 4;
    public float spawnClock;
    public float spawnHorizon;
    /// <summary>
    /// Chart time at which the latest player note ends. Starting at -10 leaves a gap of 10 seconds
    /// before an opponent note at time 0.
    /// </summary>
    public float lastPlayerNoteEnd = -10f;
    public float focusPeriod;
    public float timeSinceFocus;
    public Character? focusedCharacter;
    public float lastFocusTime;
    public bool isFocusOnOpponent = true;
    public bool isStarted;
    public bool isAnimationDone;
    public Action? skipAction;
    public Engine.Routines.Routine? animationRoutine;
    public SceneLoadOperation? preloadedScene;
    /// <summary>The song's audio has been started at least once in this run.</summary>
    public bool isMusicStarted;

    /// <summary>
    /// Their ratio rescales the layout in Start. Without a camera both stay at 5, which gives a
    /// ratio of 1 and leaves the layout as it is.
    /// </summary>
    float oldCameraSize = 5f, newCameraSize = 5f;
    int screenVersion = -1;
    readonly Vector2[] laneScreen = new Vector2[4];

    /// <summary>World height of the tap line.</summary>
    public float TapLineY => tTapArea != null ? tTapArea.Position.Y : 0f;

    partial void OnAwake()
    {
        THIS = this;
    }

    partial void OnDestroying()
    {
        // Tweens are killed by their target, so those running on the background need a call of
        // their own.
        Tween.Kill(this);
        if (background != null) Tween.Kill(background);
        LaneInput.Clear();
        if (musicController != null) musicController.Dispose();
    }

    /// <summary>Camera size for an aspect: 3.2 / min(aspect, the widest aspect the playfield is laid out for).</summary>
    public static float CameraSizeFor(float aspect) => 3.2f / MathF.Min(aspect, GameConfig.maxCameraAspect);

    protected override void Start()
    {
        if (mainCamera != null)
        {
            oldCameraSize = mainCamera.OrthographicSize;
            newCameraSize = CameraSizeFor(mainCamera.Aspect);
            mainCamera.OrthographicSize = newCameraSize;
            screenVersion = Screen.Version;
        }
        // Done before the rescale further down, so the test height is multiplied by fit like the
        // normal one.
        if (GameConfig.isTestMode && bottomTrigger != null)
        {
            var p = bottomTrigger.LocalPosition;
            bottomTrigger.LocalPosition = new Vector3(p.X, -2.85f, p.Z);
        }

        var lc = LevelController.ins;
        // The current song is asked for only when the list has entries. Otherwise a tutorial song
        // is made up below, so the rest of the set-up has something to load.
        var song = lc != null && lc.songData != null && lc.songData.listSong.Count > 0 ? lc.GetCurrentSong() : null;
        if (song == null)
        {
            Log.Error("GameController: no current song");
            song = new Song("tutorial", "tutorial", "Tutorial", "", true, false, true, true);
        }
        initGame(song);

        // If the camera had size 5 and an aspect of 0.5 asks for 3.2 / 0.5 = 6.4, fit is 1.28 and
        // the layout grows with the view. This has to follow initGame, which creates the tap area
        // at the unscaled LINEPOSY.
        float fit = newCameraSize / oldCameraSize;
        if (bottomTrigger != null) bottomTrigger.LocalPosition *= fit;
        if (topTrigger != null) topTrigger.LocalPosition *= fit;
        if (tTapArea != null) tTapArea.LocalPosition = new Vector3(0, GameConfig.LINEPOSY, 0) * fit;
        if (background != null) background.LocalScale *= fit;

        // Measured once the tap line has its final height. With lane 0 at 6 and the line at -3 the
        // distance is 9. A missing marker or tap area counts as height 0.
        var lane0 = defaulBoxPos.Length > 0 ? defaulBoxPos[0] : null;
        distanceMoving = (lane0 != null ? lane0.Position.Y : 0f) - TapLineY;
        Log.Info("distanceMoving :: " + distanceMoving.ToString(CultureInfo.InvariantCulture));

        _Replay();

        ShowFade(false);
        if (gameUI != null) gameUI.UpdateScoreInfo();
        AudioManager2.Instance.StopBGM();
        // The song id and its number are joined without a separator, so the tutorial without a
        // level controller is reported as "tutorial0".
        Progression(ProgressionStatus.Start, songID + (lc != null ? lc.currentSongId : 0).ToString(CultureInfo.InvariantCulture));
        RegisterLanePositions();
    }

    /// <summary>
    /// Loads chart and music, then builds the stage. MapData has to be found first, since the tap
    /// area, note templates, characters and health bar are all taken from it. The method adds event
    /// handlers and tick entries without removing earlier ones, so a new run of the same song goes
    /// through _Replay instead.
    /// </summary>
    public void initGame(Song song)
    {
        songID = song.id;
        songIsDataSwap = song.isDataSwap;
        if (musicController != null) musicController.Init(song, this);

        int bpm = musicController != null && musicController.levelData != null ? musicController.levelData.bpm : 0;
        // The time NUMBCFCHAR beats take: 8 beats at 120 bpm would last 4 seconds. Without a tempo
        // the period is infinite, so StepFrame does not switch the focus on its own.
        focusPeriod = bpm > 0 ? GameConfig.NUMBCFCHAR * 60f / bpm : float.PositiveInfinity;
        Log.Info(" time change focus num " + GameConfig.NUMBCFCHAR.ToString(CultureInfo.InvariantCulture)
            + " + bpm " + bpm.ToString(CultureInfo.InvariantCulture) + " ");

        if (musicController != null) musicController.LoadMusic(song);

        if (background != null)
        {
            string path = "maps/" + song.id;
            // A layout that does not exist and one that fails to instantiate both leave stage
            // null, and both then fall back to the tutorial layout.
            SceneObject? stage = Templates.Exists(path) ? Templates.Instantiate(path, background) : null;
            if (stage == null)
            {
                Log.Error("Stage layout \"" + path + "\" is missing; using \"" + DefaultStagePath + "\"");
                stage = Templates.Instantiate(DefaultStagePath, background);
            }
            if (stage != null)
            {
                stage.SetActive(true);
                var md = stage.GetComponent<MapData>();
                if (md != null) mapData = md;
                else Log.Error("Stage layout \"" + path + "\" has no MapData");
            }
        }

        // The stage's own tap area is preferred, and the default is used when there is no stage
        // data or its template does not exist.
        var tapTemplate = mapData != null && mapData.tapArea != null && mapData.tapArea.Exists ? mapData.tapArea.Path : gDefaultTapArea;
        var tap = Templates.Instantiate(tapTemplate, Transform);
        if (tap != null)
        {
            tap.Transform.Position = new Vector3(0, GameConfig.LINEPOSY, 0);
            tTapArea = tap.Transform;
            listTouchEffect.Clear();
            listTouchEffect.AddRange(tap.GetComponentsInChildren<ImageAnimate>(true));
        }

        EnsureComboText();

        if (mapData != null)
        {
            // takeNoteObject reads these paths when a pool has no free note, so they must be set
            // before the first note is spawned.
            if (mapData.shortNote != null && mapData.shortNote.Exists) shortNoteTemplate = mapData.shortNote.Path;
            if (mapData.longNote != null && mapData.longNote.Exists) longNoteTemplate = mapData.longNote.Path;
        }

        var lc = LevelController.ins;
        if (lc != null && lc.isSwapCharacter)
        {
            // If the second character is locked, the request is cleared on the level controller
            // itself, because SpawnGroup reads the same flag to decide which notes are the
            // player's.
            if (song.isChar2Unlocked()) { if (mapData != null) mapData.SwapCharacter(); }
            else lc.isSwapCharacter = false;
        }

        if (musicController != null && mapData != null)
        {
            // Subscribed after SwapCharacter, so the ticks go to the characters as the swap has
            // left them.
            if (mapData.myPlayer != null) musicController.onBPMTick += mapData.myPlayer.Idle;
            if (mapData.opPlayer != null) musicController.onBPMTick += mapData.opPlayer.Idle;
            if (tap != null) musicController.listTick.Add(tap);
            musicController.listTick.Add(mapData.SceneObject);
            foreach (var o in mapData.listTick) if (o != null) musicController.listTick.Add(o);
            // The third character may be the same object as the opponent. The comparison keeps its
            // Idle from being subscribed twice and run twice on each tick.
            if (mapData.thirdPlayer != null && mapData.thirdPlayer != mapData.opPlayer)
                musicController.onBPMTick += mapData.thirdPlayer.Idle;
        }

        // Every pose of the stage is loaded now rather than the first time it shows, in play.
        if (mapData != null) foreach (var a in mapData.GetComponentsInChildren<Animator>(true)) a.PrepareClips();
        if (tap != null) foreach (var a in tap.GetComponentsInChildren<Animator>(true)) a.PrepareClips();

        if (healthBar != null)
        {
            healthBar.onDie += PreGameOver;
            if (mapData != null) healthBar.Reset(mapData);
        }

        // With nothing to play the stage is ready at once. Otherwise isAnimationDone is false, and
        // startGame returns without doing anything for as long as it stays so.
        if (mapData == null || mapData.listStartAnimation.Count == 0) StartAnimationsDone();
        else
        {
            isAnimationDone = false;
            animationRoutine = StartRoutine(StartAnimationsRoutine());
        }
    }

    // ---- speed ----

    public float GetTrueSpeed() => GameConfig.DBSPEED + (Chart != null ? Chart.speedOffset : 0f);
    /// <summary>
    /// Whole units of speed above the default, and not less than 0: a speed 2.7 above DBSPEED gives
    /// 2.
    /// </summary>
    public int GetScoreBonusBySpeed() => (int)MathF.Floor(MathF.Max(0, boxSpeed - GameConfig.DBSPEED));
    /// <summary>
    /// A rate of 1.5 gives 5 and a rate of 0.5 gives -5, so slow play yields a negative bonus.
    /// </summary>
    public int GetScoreBonusByGameSpeed() => (int)((gameSpeed - 1f) * 10f);

    Charts.LevelChart? Chart => musicController != null ? musicController.levelData : null;

    /// <summary>
    /// Falls back to 1 without a song list, so callers can multiply by the result without a check.
    /// </summary>
    float SpeedMultiple()
    {
        var lc = LevelController.ins;
        if (lc == null || lc.songData == null || lc.songData.listSong.Count == 0) return 1f;
        return lc.GetCurrentSong().getSpeedMultiple((int)lc.gameDifficultMode);
    }

    public void resetSpeed()
    {
        float multiple = SpeedMultiple();
        float s = GetTrueSpeed() * multiple;
        // Written as a negated comparison so that NaN also takes the fallback. The fallback drops
        // the chart's offset but keeps a positive multiplier.
        if (!(s > 0))
        {
            // A chart whose speed offset leaves no forward speed would freeze its notes at the spawn row.
            float fallback = GameConfig.DBSPEED * (multiple > 0 ? multiple : 1f);
            Log.Error("Chart speed " + s.ToString(CultureInfo.InvariantCulture) + " is not usable; using the default speed "
                + fallback.ToString(CultureInfo.InvariantCulture));
            s = fallback;
        }
        ChangeSpeed(s);
    }

    /// <summary>
    /// Changes boxSpeed and timeMoving as a pair, since note heights, scrolling and the start of
    /// the music depend on both agreeing. At a distance of 9 and a speed of 6, timeMoving is 1.5
    /// seconds. Zero or a negative speed is refused and leaves both untouched.
    /// </summary>
    public void ChangeSpeed(float s)
    {
        if (s <= 0) { Log.Error("speed change :: " + s.ToString(CultureInfo.InvariantCulture) + " refused"); return; }
        boxSpeed = s;
        timeMoving = distanceMoving / s;
        Log.Info("speed change :: " + s.ToString(CultureInfo.InvariantCulture) + " - timeMoving :: " + timeMoving.ToString(CultureInfo.InvariantCulture)
            + " - distanceMoving :: " + distanceMoving.ToString(CultureInfo.InvariantCulture) + "--- speed multiple : "
            + SpeedMultiple().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns true only when the rate really changed; zero, negative values, NaN and the current
    /// rate are turned down. The time scale and the music playback speed change together, because
    /// notes follow frame time before the song starts and the song clock afterwards.
    /// </summary>
    public bool changeGameSpeed(float f)
    {
        if (!(f > 0) || f == gameSpeed) return false;
        Time.TimeScale = f;
        gameSpeed = f;
        if (musicController != null && musicController.musicPlayer != null) musicController.musicPlayer.ChangePlaybackSpeed(f);
        return true;
    }

    // ---- run reset ----

    public void _Replay()
    {
        // ResetRun leaves score, combo, judgement counts and revivals alone, so they are zeroed
        // here. Calling ResetRun by itself therefore keeps the player's result.
        resetSpeed();
        ResetRun(true);
        score = 0;
        playerNotesPassed = 0;
        PlayCounters.addPlayCountSong();
        if (GameStatic.ins != null) GameStatic.ins.numberRevival = 0;
        combo = missCount = perfectCount = judgedCount = 0;
    }

    /// <summary>
    /// Clears the playfield and the clocks. With destroy set the pooled notes are destroyed,
    /// otherwise they are released for reuse. The count-down is stopped first, so a routine still
    /// waiting cannot put the game in play after the reset.
    /// </summary>
    void ResetRun(bool destroy)
    {
        StopCountdown();
        if (destroy)
        {
            boxSquarePool.destroyAll();
            boxSquareLongPool.destroyAll();
            boxNumPool.destroyAll();
        }
        else
        {
            boxSquarePool.releaseAll();
            boxSquareLongPool.releaseAll();
            boxNumPool.releaseAll();
        }
        activeNotes.Clear();
        if (musicController != null) musicController.resetData();
        currentTimeMusic = spawnClock = spawnHorizon = 0;
        notesOnScreen = notesPassed = spawnedCount = 0;
        lastPlayerNoteEnd = -10f;
        // These references go with the notes they point to; otherwise the first note of the new
        // run could be linked to one from the old run.
        lastSpawnedNote = null;
        batchFirstNote = null;
        // Makes AdvanceSpawnClock count frame time again and start the song anew once the notes
        // have travelled timeMoving.
        isMusicStarted = false;
        if (boxsContainer != null) boxsContainer.Transform.LocalPosition = Vector3.Zero;
        heldNotes.Clear();
    }

    public void replay()
    {
        _Replay();
        // Permission to start is given after _Replay, because that calls resetData on the music
        // controller.
        if (musicController != null) musicController.SetCanStartGame(true);
    }

    public void ReloadScene()
    {
        AudioManager2.Instance.StopBGM();
        Scenes.Load("Game");
    }

    public void loadOldGame() { }

    /// <summary>Tells the input layer where the four lanes cross the tap line on screen, for the lane keys.</summary>
    void RegisterLanePositions()
    {
        var cam = mainCamera;
        if (cam == null || tTapArea == null) return;
        float y = TapLineY;
        // laneScreen has four slots, so further markers are ignored. A null marker is registered
        // at world X 0.
        int n = Math.Min(4, defaulBoxPos.Length);
        for (int i = 0; i < n; i++)
        {
            var m = defaulBoxPos[i];
            float x = m != null ? m.Position.X : 0f;
            laneScreen[i] = cam.WorldToScreen(new Vector2(x, y));
        }
        for (int i = 0; i < n; i++) LaneInput.SetLane(i, laneScreen[i]);
    }

    /// <summary>The window changed: the camera keeps the whole playfield in view.</summary>
    void FollowScreen()
    {
        // The remembered version limits the work to frames in which the screen changed. Only the
        // camera is resized here; the layout keeps the scale that Start gave it.
        if (mainCamera == null || screenVersion == Screen.Version) return;
        screenVersion = Screen.Version;
        mainCamera.OrthographicSize = CameraSizeFor(mainCamera.Aspect);
    }

    /// <summary>
    /// A stage made as world art carries no text for the judgement's combo line: give it a label on the
    /// display, kept just under the judgement picture.
    /// </summary>
    void EnsureComboText()
    {
        var effect = mapData != null ? mapData.textScoreBonusEffect : null;
        if (effect == null || effect.mainText != null || gameUI == null) return;
        var rt = Shell.ShellCanvas.Child(gameUI.Transform, "ComboText");
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 110));
        var label = rt.SceneObject.AddComponent<Label>();
        label.FontSize = 64;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label is only for display and must not catch pointer hits meant for something else.
        label.RaycastTarget = false;
        label.Text = "";
        var follow = rt.SceneObject.AddComponent<FollowWorldPoint>();
        follow.target = effect.Transform;
        follow.offset = new Vector2(0, -110);
        // Once the effect has its text, the check at the top makes a further call return early.
        effect.mainText = label;
    }
}

/// <summary>Keeps a display element over a point of the world, as the main camera shows it.</summary>
public sealed class FollowWorldPoint : Component
{
    public Transform? target;
    /// <summary>Canvas units added to the followed point.</summary>
    public Vector2 offset;

    /// <summary>
    /// Placed in LateUpdate so that movement done in the same frame's Update is already included.
    /// Both this element and its parent must be RectTransforms; otherwise, or without a target or
    /// camera, the position is left alone.
    /// </summary>
    protected override void LateUpdate()
    {
        var cam = Camera2D.Main;
        if (target == null || cam == null || Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var local = parent.ScreenToLocal(cam.WorldToScreen(target.Position));
        var want = local + offset;
        if (rt.AnchoredPosition != want) rt.AnchoredPosition = want;
    }
}
