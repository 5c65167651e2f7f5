/*
 * Checks the saved game state behind GameStatic and PlayCounters: the settings key each value
 * uses, its default, and the rules for changing it. Every test opens a TestWorld first, since the
 * static getters and setters share one installed settings store; Make then adds a GameStatic
 * component for the calls that need an instance. Many tests write a raw value through Settings and
 * read it back through GameStatic, or the other way round, which ties the key names and the stored
 * text format to the code. Renaming a key therefore breaks a test here, as it would lose the
 * values players have already saved.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.State;

public class GameStaticTests
{
    /// <summary>
    /// The song data is assigned after AddComponent, so whatever the component does on creation
    /// runs without it. With no argument songData is null, which is enough for tests that only
    /// touch settings.
    /// </summary>
    static GameStatic Make(SongData? data = null)
    {
        var so = new SceneObject("GameStatic");
        var gs = so.AddComponent<GameStatic>();
        gs.songData = data;
        return gs;
    }

    // Every saved value of the game state: key, how it is read on a fresh store, the default.
    public static TheoryData<string, string, object> FreshStore => new()
    {
        { "music", "isMusicEnale", true },
        { "sound", "isSoundEnale", true },
        { "tutorial", "isTutorial", false },
        { "high_score_s", "getHighScore", 0 },
        { "high_score_star_s", "getHighScoreStar", 0 },
        { "high_number", "getHighNumber", 0 },
        { "unlock_song_s", "isSongUnlock", false },
        { "ads_song_s", "getNumberAdsOfSong", 0 },
        { "favorite_song_s", "isFavoriteSong", false },
        { "song_name_s", "getSongName", "" },
        { "singer_name_s", "getSingerName", "" },
        { "song_info_s", "getSongInfo", "null" },
        { "total_number_song_unlock", "getTotalNumberSongUnlock", 0 },
        { "last_songs_unlock", "getListLastSongsUnlock", "[]" },
        { "list_song_extra_id", "getListSongsExtra", "[]" },
        { "recent_add_new_songs", "GetRecentAddNewSongsFlag", 0 },
        { "list_new_song_id", "getListNewSongs", "[]" },
        { "song_data_version", "GetSongDataVersion", 5 },
        { "list_song_version", "getListSongVersion", 5 },
        { "setup_song_data_version", "isSetupStatusListSong16", false },
        { "number_song_client", "getNumberSongClient", 40 },
        { "last_song_id", "getLastSongID", "mira-vox_paper-lanterns" },
        { "game_data", "getGameData", "" },
        { "game_config", "getGameConfig", "" },
        { "player_coin", "getPlayerCoin", 0 },
        { "init_player_coin_status", "isInitPlayerCoin", false },
        { "num_diamond", "getNumDiamond", 0 },
        { "remove_ads", "isRemoveAds", false },
        { "is_banned", "isBanned", false },
        { "ball_id", "getBallSelected", 0 },
        { "unlock_ball_1", "isUnlockBall", false },
        { "click_ads_1", "isClickAdsID", false },
        { "push_player_id", "getPushPlayerID", "" },
        { "log_buy_coin_data", "getLogBuyCoinData", "[]" },
        { "number_time_play_song", "playCountSong", 0 },
        { "number_time_play_game", "playCountGame", 0 },
    };

    /// <summary>
    /// Maps a reader name from the table to the real call. Per-song readers use the id "s" and
    /// per-item readers the id 1, matching the key endings in FreshStore. Lists and JSON are turned
    /// into text so that they compare by content, and a missing song info becomes the word "null".
    /// An unknown name throws, so a typing error in the table fails its row.
    /// </summary>
    static object Read(GameStatic g, string reader) => reader switch
    {
        "isMusicEnale" => GameStatic.isMusicEnale(),
        "isSoundEnale" => GameStatic.isSoundEnale(),
        "isTutorial" => GameStatic.isTutorial(),
        "getHighScore" => GameStatic.getHighScore("s"),
        "getHighScoreStar" => GameStatic.getHighScoreStar("s"),
        "getHighNumber" => GameStatic.getHighNumber(),
        "isSongUnlock" => g.isSongUnlock("s"),
        "getNumberAdsOfSong" => g.getNumberAdsOfSong("s"),
        "isFavoriteSong" => g.isFavoriteSong("s"),
        "getSongName" => g.getSongName("s"),
        "getSingerName" => g.getSingerName("s"),
        "getSongInfo" => GameStatic.getSongInfo("s")?.ToJsonString() ?? "null",
        "getTotalNumberSongUnlock" => g.getTotalNumberSongUnlock(),
        "getListLastSongsUnlock" => "[" + string.Join(",", g.getListLastSongsUnlock()) + "]",
        "getListSongsExtra" => "[" + string.Join(",", g.getListSongsExtra()) + "]",
        "GetRecentAddNewSongsFlag" => GameStatic.GetRecentAddNewSongsFlag(),
        "getListNewSongs" => "[" + string.Join(",", g.getListNewSongs()) + "]",
        "GetSongDataVersion" => g.GetSongDataVersion(),
        "getListSongVersion" => g.getListSongVersion(),
        "isSetupStatusListSong16" => g.isSetupStatusListSong(16),
        "getNumberSongClient" => g.getNumberSongClient(),
        "getLastSongID" => g.getLastSongID(),
        "getGameData" => GameStatic.getGameData(),
        "getGameConfig" => GameStatic.getGameConfig(),
        "getPlayerCoin" => g.getPlayerCoin(),
        "isInitPlayerCoin" => g.isInitPlayerCoin(),
        "getNumDiamond" => GameStatic.getNumDiamond(),
        "isRemoveAds" => GameStatic.isRemoveAds(),
        "isBanned" => g.isBanned(),
        "getBallSelected" => GameStatic.getBallSelected(),
        "isUnlockBall" => GameStatic.isUnlockBall(1),
        "isClickAdsID" => GameStatic.isClickAdsID(1),
        "getPushPlayerID" => GameStatic.getPushPlayerID(),
        "getLogBuyCoinData" => GameStatic.getLogBuyCoinData().ToJsonString(),
        "playCountSong" => PlayCounters.playCountSong,
        "playCountGame" => PlayCounters.playCountGame,
        _ => throw new ArgumentException(reader),
    };

    [Theory]
    [MemberData(nameof(FreshStore))]
    public void EverySavedValueHasItsDefaultOnAFreshStore(string key, string reader, object expected)
    {
        using var w = new TestWorld();
        var g = Make();
        // Checked after Make and before the read: creating the component must not have stored the
        // key, so the value that follows comes from the getter's own default.
        Assert.False(Settings.HasKey(key));
        Assert.Equal(expected, Read(g, reader));
    }

    /// <summary>
    /// An equal value does not count as higher and is not written. Stars are also capped at 3: with
    /// 0 stored and 5 offered, 3 is saved and the call reports true.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> HigherOnly => new()
    {
        // which, stored, offered, stored after, wrote
        { "score", 100, 100, 100, false },
        { "score", 100, 101, 101, true },
        { "score", 100, 50, 100, false },
        { "star", 0, 5, 3, true },
        { "star", 3, 3, 3, false },
        { "star", 1, 2, 2, true },
        { "number", 7, 7, 7, false },
        { "number", 7, 8, 8, true },
    };

    [Theory]
    [MemberData(nameof(HigherOnly))]
    public void BestValuesAreWrittenOnlyWhenHigher(string which, int stored, int offered, int after, bool wrote)
    {
        using var w = new TestWorld();
        switch (which)
        {
            case "score":
                // The starting value goes in through Settings, past the rule under test, so the
                // key with the song id "x" at its end is checked too.
                Settings.SetInt("high_score_x", stored);
                Assert.Equal(wrote, GameStatic.saveHighScore("x", offered));
                Assert.Equal(after, GameStatic.getHighScore("x"));
                break;
            case "star":
                Settings.SetInt("high_score_star_x", stored);
                Assert.Equal(wrote, GameStatic.saveHighScoreStar("x", offered));
                Assert.Equal(after, GameStatic.getHighScoreStar("x"));
                break;
            default:
                Settings.SetInt("high_number", stored);
                Assert.Equal(wrote, GameStatic.saveHighNumber(offered));
                Assert.Equal(after, GameStatic.getHighNumber());
                break;
        }
    }

    [Fact]
    public void ValueOperations()
    {
        using var w = new TestWorld();
        var g = Make();
        Settings.SetInt("num_diamond", 10);
        // addDiamond takes negative amounts and returns the new total: 10 - 2 = 8.
        Assert.Equal(8, GameStatic.addDiamond(-2));
        Assert.Equal(8, GameStatic.getNumDiamond());
        g.setNumberSongClient(12);
        Assert.Equal(12, g.getNumberSongClient());
        g.addSongExtra("a");
        g.addSongExtra("b");
        Assert.Equal("a,b", Settings.GetString("list_song_extra_id"));
        // Adding extra songs also raises this flag, which reads 0 on a fresh store.
        Assert.Equal(1, Settings.GetInt("recent_add_new_songs"));
        g.addPlayerCoin(5);
        g.addPlayerCoin(2);
        Assert.Equal(7, g.getPlayerCoin());
        GameStatic.setSongInfo("s", """{"v":1}""");
        Assert.Equal("""{"v":1}""", GameStatic.getSongInfo("s")!.ToJsonString());
        // "[1]" is valid JSON but not an object, so getSongInfo gives null instead of passing the
        // array on.
        GameStatic.setSongInfo("s", "[1]");
        Assert.Null(GameStatic.getSongInfo("s"));
        GameStatic.unLockBall(3);
        Assert.True(GameStatic.isUnlockBall(3));
        GameStatic.saveGameData("x");
        Assert.True(GameStatic.canContinue());
    }

    /// <summary>
    /// Id lists are stored as one comma-joined text, so "b,c" would come back as two ids. Such an
    /// id is left out and logged as an error; the count of two covers one refusal from each of the
    /// two setters.
    /// </summary>
    [Fact]
    public void IdsWithACommaAreRefused()
    {
        using var w = new TestWorld();
        var g = Make();
        g.addSongExtra("a");
        g.addSongExtra("b,c");
        Assert.Equal(["a"], g.getListSongsExtra());
        g.setLastSongsUnlock("x,y");
        Assert.Empty(g.getListLastSongsUnlock());
        Assert.True(w.Log.Count(LogLevel.Error) >= 2);
    }

    [Fact]
    public void PurchaseLogAppendsAndKeepsAnUnreadableOne()
    {
        using var w = new TestWorld();
        GameStatic.logBuyCoin("p1", 100, 150, "t1", 9);
        GameStatic.logBuyCoin("p2", 5, 155, "t2", 9);
        var log = GameStatic.getLogBuyCoinData();
        Assert.Equal(2, log.Count);
        // Pins field names and their order in the stored entry. The last argument of logBuyCoin, 9
        // here, does not appear in it.
        Assert.Equal("""{"pack_id":"p2","coin_add":5,"player_coin":155,"transaction_id":"t2"}""", log[1]!.ToJsonString());

        // Reading broken text gives an empty log and leaves the text in place. The next purchase
        // copies it to the backup key before starting a new log, so the record of earlier
        // purchases is not lost.
        Settings.SetString("log_buy_coin_data", "{broken");
        Assert.Empty(GameStatic.getLogBuyCoinData());
        GameStatic.logBuyCoin("p3", 1, 1, "t3", 0);
        Assert.Equal("{broken", Settings.GetString("log_buy_coin_data_backup"));
        Assert.Single(GameStatic.getLogBuyCoinData());
        // The first backup key is already taken, so this text has to go to a second one;
        // overwriting "{broken" would destroy the older record.
        Settings.SetString("log_buy_coin_data", "{again");
        GameStatic.logBuyCoin("p4", 1, 1, "t4", 0);
        Assert.Equal("{broken", Settings.GetString("log_buy_coin_data_backup"));
        Assert.Equal("{again", Settings.GetString("log_buy_coin_data_backup_2"));
        GameStatic.clearLogBuyCoinData();
        Assert.False(Settings.HasKey("log_buy_coin_data"));
    }

    [Fact]
    public void PlayCountersCountAndPersist()
    {
        using var w = new TestWorld();
        var path = Path.Combine(w.Dir, "settings.json");
        var store = new SettingsStore(w.Folder);
        Settings.Install(store);
        PlayCounters.addPlayCountGame();
        PlayCounters.addPlayCountGame();
        PlayCounters.addPlayCountSong();
        Assert.Equal(2, PlayCounters.playCountGame);
        // A second store over the same folder knows only what was written to disk. The counts
        // surviving the swap show that each add is persisted without a separate save call from the
        // test.
        Settings.Install(new SettingsStore(w.Folder));
        Assert.Equal(2, PlayCounters.playCountGame);
        Assert.Equal(1, PlayCounters.playCountSong);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Stands in for the song list screen and counts how often it is told to reload. It is a real
    /// Component so that the engine can destroy it.
    /// </summary>
    sealed class ListProbe : Component, IListSongController
    {
        public int reloads;
        public void reload() => reloads++;
    }

    [Fact]
    public void UnlockReloadsOnlyALiveList()
    {
        using var w = new TestWorld();
        var g = Make(TestWorld.Catalogue(("a", 1), ("b", 1)));
        var list = new SceneObject("List").AddComponent<ListProbe>();
        g.listSongController = list;
        g.UnlockSong("a", 0);
        Assert.Equal(1, list.reloads);
        // The GameStatic still holds a reference to the destroyed list, so a plain check for a
        // missing reference would not be enough. The second unlock must skip the reload, hence the
        // count stays at 1, and still record the song, the total and the recent ids.
        Component.DestroyImmediate(list.SceneObject);
        g.UnlockSong("b", 0);
        Assert.Equal(1, list.reloads);
        Assert.True(g.isSongUnlock("b"));
        Assert.Equal(2, g.getTotalNumberSongUnlock());
        Assert.Equal(["a", "b"], g.getListLastSongsUnlock());
    }

    [Fact]
    public void StartCountsOneGameAndCreationPublishesInstance()
    {
        using var w = new TestWorld();
        var g = Make();
        Assert.Same(g, GameStatic.ins);
        // The count is exactly 1 after stepping the host, so a game is counted once per component
        // and not on each update.
        w.Host.Step(2);
        Assert.Equal(1, PlayCounters.playCountGame);
    }
}
