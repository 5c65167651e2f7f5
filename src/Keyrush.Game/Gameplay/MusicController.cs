using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The song's conductor: owns the chart, hands the game loop the rows whose time has come, drives the
/// song audio and fires a beat event on every beat of the chart's tempo (on the scene clock until the
/// song has started, then on the song clock).
/// </summary>
public class MusicController : BPMTick
{
    public GameController? gameController;
    public LevelChart? levelData;
    public int currentSegmentIndex;
    public int currentNoteIndex;
    public int currentNoteBonus;
    public int maxNoteBonus;
    public bool canStartGame;
    public bool canGenerateNextNote;
    public float nextBonusTime;
    public float totalTime;
    public Song? currentSong;
    public MusicPlayer? musicPlayer;
    public int beatIndex;
    public int preStartBeatIndex;
    public int testSegmentIndex;
    public int testNoteIndex;

    public event Action<int>? onBPMTick;

    // Songs whose audio is subscribed, so a second LoadMusic does not subscribe twice.
    bool audioSubscribed;

    /// <summary>Seconds between a chart time and the moment its beat is heard.</summary>
    public static float BeatOffset => GameConfig.DTPMUSIC + GameConfig.DTCDEF;

    public void Init(Song song, GameController? controller)
    {
        song.logInfo();
        gameController = controller;
        currentSong = song;
        loadLevelChart();
        resetData();
        bpm = levelData != null ? levelData.bpm : 0;
    }

    public virtual void loadLevelChart()
    {
        if (currentSong == null) return;
        var difficulty = LevelController.ins != null ? LevelController.ins.gameDifficultMode : LevelController.Difficulty.normal;
        string fileName = LevelChart.GetChartName(currentSong.getFileId(), difficulty);
        levelData = new LevelChart(currentSong.id, fileName);
        maxNoteBonus = levelData.numNote * 150 / 400;
    }

    /// <summary>Uses an already built chart (tests, replays of a downloaded chart).</summary>
    public void SetChart(LevelChart chart)
    {
        levelData = chart;
        maxNoteBonus = chart.numNote * 150 / 400;
        resetData();
        bpm = chart.bpm;
    }

    public virtual void resetData()
    {
        currentSegmentIndex = 0;
        currentNoteIndex = 0;
        currentNoteBonus = 0;
        if (levelData != null)
            foreach (var segment in levelData.segments)
                foreach (var row in segment.notes)
                    foreach (var group in row)
                    {
                        foreach (var n in group.notes) n.resetFlags();
                        foreach (var n in group.extraNotes) n.resetFlags();
                    }
        canStartGame = false;
        canGenerateNextNote = true;
        nextBonusTime = 0;
    }

    // ---- audio ----

    public virtual void LoadMusic(Song song)
    {
        Log.Info("StartLoadMusic :: " + Time.RealtimeSinceStartup.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (musicPlayer == null)
        {
            Log.Error("SongAudioLoadError: the conductor has no music player");
            return;
        }
        if (!audioSubscribed)
        {
            musicPlayer.onLoadMusicCompleted += onSongAudioLoaded;
            musicPlayer.onLoadMusicError += onSongAudioLoadError;
            audioSubscribed = true;
        }
        musicPlayer.LoadSongAudio(song);
    }

    void onSongAudioLoaded()
    {
        canStartGame = true;
        canGenerateNextNote = true;
        totalTime = musicPlayer != null ? musicPlayer.GetLength() : 0;
        Log.Info("SongAudioLoadFinished");
        Log.Info("totalTime :: " + totalTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (gameController != null) gameController.startGame(true);
        beatIndex = 0;
        preStartBeatIndex = 0;
    }

    void onSongAudioLoadError()
    {
        Log.Error("SongAudioLoadError");
        canStartGame = false;
        if (gameController != null) gameController.OnSongAudioFailed();
    }

    public virtual void PlayMusic() { if (musicPlayer != null) musicPlayer.Play(); }

    public virtual void PauseMusic() { if (musicPlayer != null) musicPlayer.Pause(); }

    public virtual float GetCurrentTimePlay() => musicPlayer != null ? musicPlayer.GetTime() : 0f;

    public virtual void SetTimePlayMusic(float time) { if (musicPlayer != null) musicPlayer.ChangeTime(time); }

    public virtual bool CanStartGame() => canStartGame;

    public virtual void SetCanStartGame(bool value) => canStartGame = value;

    public virtual bool CanGenerateNextNote() => canGenerateNextNote;

    public virtual void SetCanGenerateNextNote(bool value) => canGenerateNextNote = value;

    public virtual bool IsOnlineSong() => false;

    /// <summary>
    /// True once the song is over: the song clock has reached the instrumental's length less two frames
    /// and 0.1 s, or the instrumental has stopped at its natural end. Note requests stop one second earlier.
    /// </summary>
    public virtual bool CheckEndSong()
    {
        if (musicPlayer == null) return false;
        float length = musicPlayer.GetLength();
        if (length <= 0) return false;
        float end = length - 2 * Time.DeltaTime - 0.1f;
        float time = musicPlayer.GetTime();
        bool finished = musicPlayer.HasFinished();
        if (canGenerateNextNote && (time > end - 1f || finished)) canGenerateNextNote = false;
        if (time >= end || finished)
        {
            PauseMusic();
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (musicPlayer == null) return;
        if (audioSubscribed)
        {
            musicPlayer.onLoadMusicCompleted -= onSongAudioLoaded;
            musicPlayer.onLoadMusicError -= onSongAudioLoadError;
            audioSubscribed = false;
        }
        musicPlayer.Dispose();
    }

    // ---- beats ----

    protected override void UpdateBeat() =>
        UpdateBeatClock(GetCurrentTimePlay(), (float)Time.TimeSinceSceneLoad);

    /// <summary>
    /// One beat step: before the song has advanced past 0.1 s the beat follows the scene clock, then the
    /// song clock. Both counts are taken from the time less the offset, so a late frame fires once and
    /// the next beat is the first one still ahead, at any tempo. True when a beat fired.
    /// </summary>
    public bool UpdateBeatClock(float songTime, float sceneTime)
    {
        int tempo = levelData != null ? levelData.bpm : bpm;
        if (tempo <= 0) return false;
        double beat = 60.0 / tempo;
        double offset = BeatOffset;
        if (songTime < 0.1f)
        {
            double t = sceneTime - offset;
            if (t > beat * preStartBeatIndex)
            {
                preStartBeatIndex = (int)(t / beat) + 1;
                FireBeat(tempo);
                return true;
            }
            return false;
        }
        if (!canStartGame) return false;
        double s = songTime - offset;
        if (s > beat * beatIndex)
        {
            beatIndex = (int)(s / beat) + 1;
            FireBeat(tempo);
            return true;
        }
        return false;
    }

    void FireBeat(int tempo)
    {
        onBPMTick?.Invoke(tempo);
        tick(tempo);
    }

    // ---- chart walk ----

    public virtual List<ChartGroup>? getNextNotes(bool isBonus, float time) =>
        isBonus ? getNextNotesBonusTime(time) : getNextNotesFromChart(time);

    /// <summary>The next row when its first group's time has come (at most one row a call), else null.</summary>
    List<ChartGroup>? getNextNotesFromChart(float time)
    {
        if (levelData == null) return null;
        var segments = levelData.segments;
        while (currentSegmentIndex < segments.Count)
        {
            var rows = segments[currentSegmentIndex].notes;
            if (currentNoteIndex < rows.Count) break;
            // An empty segment (or a cursor at its end) moves on to the next segment.
            currentSegmentIndex++;
            currentNoteIndex = 0;
        }
        if (currentSegmentIndex >= segments.Count) return null;
        var segmentRows = segments[currentSegmentIndex].notes;
        var row = segmentRows[currentNoteIndex];
        var first = FirstNote(row);
        if (first == null)
        {
            // A row without groups or notes has nothing to play: skip it.
            Log.Warning("Chart row " + currentNoteIndex + " of segment " + currentSegmentIndex + " has no notes; skipped");
            Advance(segmentRows.Count);
            return null;
        }
        if (first.Value.note.isTaken) return null;
        if (time < first.Value.group.startTime) return null;
        first.Value.note.isTaken = true;
        Advance(segmentRows.Count);
        return row;
    }

    static (ChartGroup group, ChartNote note)? FirstNote(List<ChartGroup> row)
    {
        if (row.Count == 0 || row[0] == null || row[0].notes.Count == 0 || row[0].notes[0] == null) return null;
        return (row[0], row[0].notes[0]);
    }

    void Advance(int rowCount)
    {
        currentNoteIndex++;
        if (currentNoteIndex >= rowCount)
        {
            currentSegmentIndex++;
            currentNoteIndex = 0;
        }
    }

    public virtual List<ChartGroup>? getNextNotesBonusTime(float time)
    {
        if (currentNoteBonus >= maxNoteBonus || time < nextBonusTime) return null;
        currentNoteBonus++;
        int count = Rng.Range(2, 5);
        float speed = gameController != null ? gameController.boxSpeed : 0f;
        float length = speed > 0 ? GameConfig.DBSIZE / speed : 0f;
        var list = new List<ChartGroup>(count);
        for (int i = 0; i < count; i++)
        {
            var g = new ChartGroup { speed = 1, length = length, sizeY = GameConfig.DBSIZE, startTime = time };
            g.notes.Add(new ChartNote(-1, 1, 0, 240, 0, 0));
            list.Add(g);
        }
        nextBonusTime += length;
        return list;
    }

    /// <summary>The same walk as the spawner's on a second cursor and the notes' passed flag.</summary>
    public List<ChartGroup>? GetNextNoteByDataForTest(float time)
    {
        if (levelData == null) return null;
        var segments = levelData.segments;
        if (testSegmentIndex >= segments.Count) return null;
        var rows = segments[testSegmentIndex].notes;
        if (testNoteIndex >= rows.Count) { testSegmentIndex++; testNoteIndex = 0; return null; }
        var row = rows[testNoteIndex];
        var first = FirstNote(row);
        if (first == null || first.Value.note.isPassed || time < first.Value.group.startTime) return null;
        first.Value.note.isPassed = true;
        testNoteIndex++;
        if (testNoteIndex >= rows.Count) { testSegmentIndex++; testNoteIndex = 0; }
        return row;
    }

    public virtual int GetGameStarByNotePass(int notes)
    {
        if (totalTime <= 0) return 0;
        float progress = (GetCurrentTimePlay() + 1) / totalTime * 100;
        if (progress > 99) return 3;
        if (progress > 60) return 2;
        if (progress > 30) return 1;
        return 0;
    }

    public virtual int resetDataForRevival(float time)
    {
        resetData();
        int count = 0;
        float dt = Time.DeltaTime;
        if (dt > 0)
        {
            for (float t = 0; t <= time; t += dt)
            {
                var row = getNextNotes(false, t);
                if (row != null) count += row.Count;
            }
        }
        canStartGame = true;
        return count;
    }
}
