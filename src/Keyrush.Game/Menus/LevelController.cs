using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game.Menus;

/// <summary>
/// The kept current selection: the catalogue played from, the current song index, mode, difficulty,
/// week, character swap, week trial and the scores collected since the choice was made.
/// </summary>
public class LevelController : Component
{
    public enum GameMode { FreePlay = 0, StoryMode = 1 }
    public enum Difficulty { easy = 0, normal = 1, hard = 2 }

    public const string CurrentWeekUnlockKey = "current-week-unlock";
    public const string StoryScoreId = "mode-story";
    public const string WeekScorePrefix = "week-";

    public static LevelController? ins;

    /// <summary>Number of promotional week banners shown after the last week; set by the banner code.</summary>
    public static Func<int> WeekBannerCount = static () => 0;

    public SongData? songData;
    public int currentSongId;
    public GameMode gameMode = GameMode.StoryMode;
    public Difficulty gameDifficultMode = Difficulty.normal;
    public int currentScore;
    public int currentWeek;
    public bool isSwapCharacter;
    public bool isTryWeek;
    public int weekScore;
    public int weekScoreWeek;

    static LevelController() => EngineStatics.Register(static () => { ins = null; WeekBannerCount = static () => 0; });

    List<Song> Songs => songData != null ? songData.listSong : EmptySongs;
    static readonly List<Song> EmptySongs = new();

    protected override void Awake()
    {
        if (ins != null && !ReferenceEquals(ins, this))
        {
            Destroy(SceneObject);
            return;
        }
        ins = this;
        DontDestroyOnLoad(SceneObject);
        RegisterDebugCommands();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    // ---- weeks ----

    public Song GetCurrentSong() => Songs[currentSongId];

    public List<Song> GetWeekSong(int week) => Songs.Where(s => s.week == week).ToList();

    /// <summary>The last week that has songs: the last song's week, capped by <see cref="GameConfig.MAXWSIGAME"/>.</summary>
    public int GetMaxWeekLocal() => Songs.Count == 0 ? 0 : Math.Min(Songs[^1].week, GameConfig.MAXWSIGAME);

    public int GetMaxWeek() => GetMaxWeekLocal() + WeekBannerCount();

    /// <summary>Index of the current week among the banner weeks (the first banner week, last week + 1, is 0).</summary>
    public int GetWeekBannerIndex() => currentWeek - GetMaxWeekLocal() - 1;

    /// <summary>The singer of the first song of every week from 0 to the last week, for weeks that have songs.</summary>
    public List<string> GetListWeekName()
    {
        var names = new List<string>();
        int last = GetMaxWeekLocal();
        for (int w = 0; w <= last; w++)
        {
            var songs = GetWeekSong(w);
            if (songs.Count > 0) names.Add(songs[0].singer);
        }
        return names;
    }

    // ---- the choice ----

    /// <summary>
    /// Makes a new choice. In story mode the week's first song is played; a week without songs (a banner
    /// week) is refused: nothing changes and the answer is false.
    /// </summary>
    public bool StartGame(GameMode mode, string songId, bool tryWeek)
    {
        if (Songs.Count == 0)
        {
            Log.Error("StartGame: the song catalogue is empty");
            return false;
        }
        if (mode == GameMode.StoryMode)
        {
            var weekSongs = GetWeekSong(currentWeek);
            if (weekSongs.Count == 0)
            {
                Log.Warning("StartGame: week " + currentWeek.ToString(CultureInfo.InvariantCulture) + " has no songs");
                return false;
            }
            songId = weekSongs[0].id;
            isSwapCharacter = false;
        }
        isTryWeek = tryWeek;
        gameMode = mode;
        int index = IndexOfId(songId);
        if (index < 0)
        {
            index = 0;
            Log.Error("Can not find level id " + songId);
        }
        currentSongId = index;
        if (mode == GameMode.FreePlay) currentWeek = GetCurrentSong().week;
        currentScore = 0;
        weekScore = 0;
        weekScoreWeek = -1;
        return true;
    }

    int IndexOfId(string? id)
    {
        var list = Songs;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Advances to the next song; unlocks the next week in story mode (never past the last week + 1).</summary>
    public Song? NextSong()
    {
        Song? candidate = null;
        if (currentSongId < Songs.Count - 1)
        {
            currentSongId++;
            candidate = GetCurrentSong();
        }
        int u = Settings.GetInt(CurrentWeekUnlockKey, 0);
        if (gameMode == GameMode.StoryMode && !isTryWeek && (candidate == null || candidate.week > u))
        {
            int next = u + 1;
            if (next <= GetMaxWeekLocal() + 1)
            {
                Settings.SetInt(CurrentWeekUnlockKey, next);
                Settings.Save();
            }
        }
        if (gameMode == GameMode.StoryMode && isTryWeek)
        {
            if (candidate == null || candidate.week > currentWeek) return null;
        }
        if (candidate == null || candidate.week > GameConfig.MAXWSIGAME) return null;
        return candidate;
    }

    public Song? PreviousSong()
    {
        if (currentSongId <= 0) return null;
        currentSongId--;
        return GetCurrentSong();
    }

    public bool CanUnlockSong() => gameMode == GameMode.StoryMode && !isTryWeek;

    /// <summary>Adds one song's score and saves the song's, the story's and the week's best scores.</summary>
    public void AddScore(int score)
    {
        if (currentSongId < 0 || currentSongId >= Songs.Count)
        {
            Log.Error("AddScore: no current song");
            return;
        }
        var song = GetCurrentSong();
        currentScore += score;
        if (song.week == weekScoreWeek) weekScore += score;
        else
        {
            weekScoreWeek = song.week;
            weekScore = score;
        }
        GameStatic.saveHighScore(song.id, score);
        GameStatic.saveHighScore(StoryScoreId, currentScore);
        GameStatic.saveHighScore(WeekScorePrefix + weekScoreWeek.ToString(CultureInfo.InvariantCulture), weekScore);
    }

    // ---- debug commands ----

    static void RegisterDebugCommands()
    {
        DebugCommands.Register("cl", "Change level", a => ChangeLevel(DebugCommands.IntArg(a, 0)));
        DebugCommands.Register("nl", "Next level", _ => NextLevel());
        DebugCommands.Register("cw", "Change week", a => ChangeWeek(DebugCommands.IntArg(a, 0)));
        DebugCommands.Register("cli", "Change level id", a => ChangeLevelId(a.Length > 0 ? a[0] : ""));
    }

    static void ReloadGame()
    {
        var gs = GameStatic.ins;
        if (gs != null && GameStatic.IsLive(gs.gameController)) gs.gameController!.ReloadScene();
    }

    public static void ChangeLevel(int index)
    {
        var lc = ins;
        if (lc == null) return;
        if (index < 0 || index >= lc.Songs.Count)
        {
            Log.Error("Change level: index " + index.ToString(CultureInfo.InvariantCulture) + " is outside the catalogue");
            return;
        }
        lc.currentSongId = index;
        ReloadGame();
    }

    public static void NextLevel()
    {
        var lc = ins;
        if (lc == null) return;
        if (lc.currentSongId + 1 < lc.Songs.Count) lc.currentSongId++;
        ReloadGame();
    }

    public static void ChangeWeek(int week)
    {
        var lc = ins;
        if (lc == null) return;
        var songs = lc.GetWeekSong(week);
        if (songs.Count == 0)
        {
            lc.currentSongId = 0;
            Log.Error("Can not find level id " + week.ToString(CultureInfo.InvariantCulture));
            return;
        }
        lc.currentSongId = lc.IndexOfId(songs[0].id);
        ReloadGame();
    }

    public static void ChangeLevelId(string id)
    {
        var lc = ins;
        if (lc == null) return;
        int index = lc.IndexOfId(id);
        if (index < 0)
        {
            lc.currentSongId = 0;
            Log.Error("Can not find level id " + id);
            return;
        }
        lc.currentSongId = index;
        ReloadGame();
    }
}
