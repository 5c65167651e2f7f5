/*
 * Keeps the player's progress as single values under string keys, so almost every getter and
 * setter is a thin pair over one settings key. Ints go through SaveInt and texts through
 * SaveString, which write the value and save the store in one call, while reads go back to the
 * store each time, so no copy in memory can go stale. Song ids and ball numbers are appended to a
 * key prefix, and lists of ids are held as comma-joined text. The server song lists go to the data
 * file instead. Static state is limited to the live instance, the platform hooks and the sign-in
 * result, which ResetStatics clears together.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Keyrush.Engine.Core;
using Keyrush.Engine.Serialization;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.State;

/// <summary>
/// The global game state: every saved value of the player's progress, the song lookups and the unlock
/// rules. Values live in the settings store (each write saved at once) and, for the two server song
/// lists, in the local data file. The bootstrap scene "Main" creates the one instance of a run on a
/// kept object; <see cref="ins"/> is the newest live one.
/// </summary>
public partial class GameStatic : Component
{
    public enum ScreenKind { MAIN_MENU_SCREEN = 0, GAME_SCREEN = 1 }

    /// <summary>
    /// Awake sets this and OnDestroy clears it, so it is null before the first Awake and after the
    /// current instance is destroyed. Test it for null before use.
    /// </summary>
    public static GameStatic? ins;
    public static bool IsConnectedGooglePlayService;

    /// <summary>The platform's game-services sign-in; it calls back with the result. None on this platform.</summary>
    public static Action<Action<bool>>? GameServicesSignIn;
    /// <summary>Opens an address in the system's browser or store; none installed means only a log line.</summary>
    public static Action<string>? UrlOpener;

    public ScreenKind currentScreen = ScreenKind.MAIN_MENU_SCREEN;
    /// <summary>The song list of the open screen; may be a destroyed object after its scene unloaded.</summary>
    public IListSongController? listSongController;
    /// <summary>The game loop of the current song; may be a destroyed object after its scene unloaded.</summary>
    public IGameController? gameController;
    public SceneObject? boxScoreArea;
    public Component? storeController;
    public SongData? songData;
    public int numberRevival;

    // ---- keys ----
    public const string MusicKey = "music", SoundKey = "sound", TutorialKey = "tutorial";
    /// <summary>
    /// A per-song key is the prefix followed directly by the id, so id "7" gives "high_score_7" and
    /// "high_score_star_7". Changing a prefix cuts the player off from values already saved under
    /// it.
    /// </summary>
    public const string HighScorePrefix = "high_score_", HighScoreStarPrefix = "high_score_star_", HighNumberKey = "high_number";
    public const string UnlockSongPrefix = "unlock_song_", AdsSongPrefix = "ads_song_", FavoriteSongPrefix = "favorite_song_";
    public const string SongNamePrefix = "song_name_", SingerNamePrefix = "singer_name_", SongInfoPrefix = "song_info_";
    public const string TotalNumberSongUnlockKey = "total_number_song_unlock", LastSongsUnlockKey = "last_songs_unlock";
    public const string ListSongExtraKey = "list_song_extra_id", RecentAddNewSongsKey = "recent_add_new_songs";
    public const string ListNewSongKey = "list_new_song_id", SongDataVersionKey = "song_data_version";
    public const string ListSongVersionKey = "list_song_version", SetupSongDataVersionKey = "setup_song_data_version";
    public const string NumberSongClientKey = "number_song_client", LastSongIdKey = "last_song_id";
    public const string GameDataKey = "game_data", GameConfigKey = "game_config";
    public const string PlayerCoinKey = "player_coin", InitPlayerCoinStatusKey = "init_player_coin_status";
    public const string NumDiamondKey = "num_diamond", RemoveAdsKey = "remove_ads", IsBannedKey = "is_banned";
    public const string BallIdKey = "ball_id", UnlockBallPrefix = "unlock_ball_", ClickAdsPrefix = "click_ads_";
    public const string PushPlayerIdKey = "push_player_id", LogBuyCoinDataKey = "log_buy_coin_data";
    /// <summary>Where an unreadable purchase log is kept before a new one starts.</summary>
    public const string LogBuyCoinBackupKey = "log_buy_coin_data_backup";
    public const string ListAllSongsFromServerKey = "list_all_songs_from_server", ListNewSongsFromServerKey = "list_new_songs_from_server";

    /// <summary>
    /// The static constructor runs before the first use of a static field or method here, so the
    /// reset is registered before any static state can be set.
    /// </summary>
    static GameStatic() => EngineStatics.Register(ResetStatics);

    /// <summary>
    /// Each static field that can change has to be cleared here, or its value and the objects it
    /// holds carry over after a reset. Saved settings are not touched.
    /// </summary>
    static void ResetStatics()
    {
        ins = null;
        IsConnectedGooglePlayService = false;
        GameServicesSignIn = null;
        UrlOpener = null;
        signInCallback = null;
    }

    protected override void Awake()
    {
        // The assignment has no check, so a second instance takes over from the first.
        ins = this;
    }

    protected override void Start()
    {
        // Adds one to the saved count of game starts. It depends on Start running once per
        // component, so a second instance would count a second start.
        PlayCounters.addPlayCountGame();
    }

    protected override void OnDestroy()
    {
        // Destroying an older instance must not clear the link when a newer one has already taken
        // it over, hence the identity test.
        if (ReferenceEquals(ins, this)) ins = null;
    }

    // ---- store helpers ----

    static void SaveInt(string key, int value) { Settings.SetInt(key, value); Settings.Save(); }
    /// <summary>
    /// A null text is stored as "", which Str then returns just as it does for a missing key.
    /// Callers that need to tell the two apart have to use Settings.HasKey.
    /// </summary>
    static void SaveString(string key, string value) { Settings.SetString(key, value ?? ""); Settings.Save(); }
    /// <summary>
    /// The default applies when the key is missing; a stored 0 is returned as 0.
    /// </summary>
    static int Int(string key, int def = 0) => Settings.GetInt(key, def);
    static string Str(string key, string def = "") => Settings.GetString(key, def);

    /// <summary>Ids containing "," cannot be stored in a comma list; they are refused with an error.</summary>
    static bool IsListableId(string? id, string operation)
    {
        // An id such as "a,b" would come back from SplitList as the two ids "a" and "b", and an
        // empty id would leave an empty entry.
        if (!string.IsNullOrEmpty(id) && !id.Contains(',')) return true;
        Log.Error(operation + ": song id \"" + id + "\" cannot be stored in a comma list");
        return false;
    }

    /// <summary>
    /// The empty text needs its own case because "".Split(',') returns one empty string, which
    /// would look like a list with one song. "a,b" gives two entries.
    /// </summary>
    static List<string> SplitList(string text) => text.Length == 0 ? new List<string>() : new List<string>(text.Split(','));

    /// <summary>True when a link to a scene object still points at a live one.</summary>
    internal static bool IsLive(object? link) => link is EngineObject e ? e != null : link != null;

    // ---- switches ----
    public static bool isMusicEnale() => Int(MusicKey, 1) == 1;
    public static void saveMusicSetting(int v) => SaveInt(MusicKey, v);
    /// <summary>
    /// A missing key reads as 1, so sound is on until it is switched off. Just the value 1 counts
    /// as on; 0, 2 or -1 all read as off. The music switch follows the same rule.
    /// </summary>
    public static bool isSoundEnale() => Int(SoundKey, 1) == 1;
    public static void saveSoundSetting(int v) => SaveInt(SoundKey, v);
    /// <summary>
    /// No default is passed, so a missing key reads as 0 and this is false until setTutorial(1) is
    /// called.
    /// </summary>
    public static bool isTutorial() => Int(TutorialKey) == 1;
    public static void setTutorial(int v) => SaveInt(TutorialKey, v);

    // ---- best values ----
    public static int getHighScore(string id) => Int(HighScorePrefix + id);

    /// <summary>
    /// Returns true when the score was a new best and was saved. An equal score is refused, and
    /// since a song without a record reads as 0, a first score of 0 also returns false and writes
    /// nothing.
    /// </summary>
    public static bool saveHighScore(string id, int score)
    {
        if (score <= getHighScore(id)) return false;
        SaveInt(HighScorePrefix + id, score);
        return true;
    }

    public static int getHighScoreStar(string id) => Int(HighScoreStarPrefix + id);

    public static bool saveHighScoreStar(string id, int stars)
    {
        // The cap comes before the comparison, so with 3 stars stored a call with 5 is cut to 3
        // and refused as no improvement. With 2 stored, the same call saves 3 and returns true.
        if (stars > 3) stars = 3;
        if (stars <= getHighScoreStar(id)) return false;
        SaveInt(HighScoreStarPrefix + id, stars);
        return true;
    }

    public static int getHighNumber() => Int(HighNumberKey);

    /// <summary>
    /// Follows the rule of saveHighScore: strictly greater wins, and a missing value counts as 0.
    /// </summary>
    public static bool saveHighNumber(int n)
    {
        if (n <= getHighNumber()) return false;
        SaveInt(HighNumberKey, n);
        return true;
    }

    // ---- per-song values ----
    public bool isSongUnlock(string id) => Int(UnlockSongPrefix + id) > 0;
    /// <summary>
    /// A status above 0 means unlocked to isSongUnlock; 0 or less locks the song. This does not
    /// touch the unlock total or the list of last unlocks, which have their own setters.
    /// </summary>
    public void setSongStatus(string id, int status) => SaveInt(UnlockSongPrefix + id, status);
    public int getNumberAdsOfSong(string id) => Int(AdsSongPrefix + id);
    public void setNumberAdsOfSong(string id, int n) => SaveInt(AdsSongPrefix + id, n);
    public bool isFavoriteSong(string id) => Int(FavoriteSongPrefix + id) > 0;
    public void setFavoriteSong(string id, int v) => SaveInt(FavoriteSongPrefix + id, v);
    public string getSongName(string id) => Str(SongNamePrefix + id);
    public void setSongName(string id, string name) => SaveString(SongNamePrefix + id, name);
    public string getSingerName(string id) => Str(SingerNamePrefix + id);
    public void setSingerName(string id, string name) => SaveString(SingerNamePrefix + id, name);

    /// <summary>The stored song-information record, or null when none is stored or it is not a JSON object.</summary>
    public static JsonObject? getSongInfo(string id)
    {
        // Nothing stored and an empty text look the same here, and both skip the parser.
        string text = Str(SongInfoPrefix + id);
        return text.Length == 0 ? null : Json.ParseObjectOrNull(text);
    }

    public static void setSongInfo(string id, string text) => SaveString(SongInfoPrefix + id, text);

    // ---- unlock bookkeeping ----
    public int getTotalNumberSongUnlock() => Int(TotalNumberSongUnlockKey);
    public void setTotalNumberSongUnlock(int n) => SaveInt(TotalNumberSongUnlockKey, n);
    /// <summary>
    /// Reads, adds one and saves, without knowing which song was unlocked. Calling it twice for one
    /// song counts two unlocks.
    /// </summary>
    public void countTotalNumberSongUnlock() => setTotalNumberSongUnlock(getTotalNumberSongUnlock() + 1);
    public List<string> getListLastSongsUnlock() => SplitList(Str(LastSongsUnlockKey));
    /// <summary>
    /// Takes the whole comma-joined list and replaces the stored one, so to add an id, read the
    /// list, append and join again. The ids are not checked for commas here.
    /// </summary>
    public void setListLastSongsUnlock(string text) => SaveString(LastSongsUnlockKey, text);

    public List<string> getListSongsExtra() => SplitList(Str(ListSongExtraKey));
    public void setListSongsExtra(string text) => SaveString(ListSongExtraKey, text);

    /// <summary>Adds an extra song from the server and raises the new-songs flag (saved with the next save).</summary>
    public void addSongExtra(string id)
    {
        if (!IsListableId(id, "addSongExtra")) return;
        var list = getListSongsExtra();
        // The list is not searched first, so adding "2" to "1,2" stores "1,2,2".
        list.Add(id);
        setListSongsExtra(string.Join(",", list));
        Settings.SetInt(RecentAddNewSongsKey, 1);
    }

    /// <summary>
    /// Unlike the flag raised in addSongExtra, this write is saved at once.
    /// </summary>
    public static void SetRecentAddNewSongsFlag(int v) => SaveInt(RecentAddNewSongsKey, v);
    public static int GetRecentAddNewSongsFlag() => Int(RecentAddNewSongsKey);

    public List<string> getListNewSongs() => SplitList(Str(ListNewSongKey));
    public void setListNewSong(string text) => SaveString(ListNewSongKey, text);

    // ---- versions and counts ----
    public int GetSongDataVersion() => Int(SongDataVersionKey, GameConfig.defaultSongDataVersion);
    public void SetSongDataVersion(int v) => SaveInt(SongDataVersionKey, v);
    public int getListSongVersion() => Int(ListSongVersionKey, GameConfig.defaultSongDataVersion);
    public void setListSongVersion(int v) => SaveInt(ListSongVersionKey, v);
    /// <summary>
    /// True when the stored version has reached v. With 3 stored, asking for 3 gives true and
    /// asking for 4 gives false, so raising the version makes the setup due again. A missing key
    /// counts as 0.
    /// </summary>
    public bool isSetupStatusListSong(int v) => Int(SetupSongDataVersionKey) >= v;
    public void setupStatusListSong(int v) => SaveInt(SetupSongDataVersionKey, v);
    public int getNumberSongClient() => Int(NumberSongClientKey, GameConfig.defaultNumberSongClient);
    public void setNumberSongClient(int n) => SaveInt(NumberSongClientKey, n);
    /// <summary>
    /// The configured default song is returned until a first id is stored. An id stored as null or
    /// "" comes back as "", not as the default.
    /// </summary>
    public string getLastSongID() => Str(LastSongIdKey, GameConfig.defaultSongId);
    public void setLastSongID(string id) => SaveString(LastSongIdKey, id);

    // ---- texts kept for other code ----
    public static string getGameData() => Str(GameDataKey);
    /// <summary>
    /// Tests just that some text is stored, without parsing it. Saving "" or null through
    /// saveGameData therefore turns continuing off.
    /// </summary>
    public static bool canContinue() => getGameData().Length > 0;
    public static void saveGameData(string text) => SaveString(GameDataKey, text);
    public static string getGameConfig() => Str(GameConfigKey);
    public void setGameConfig(string text) => SaveString(GameConfigKey, text);
    /// <summary>
    /// Writes the same key as the instance method setGameConfig, for callers that hold no instance.
    /// </summary>
    public static void SetGameConfig(string text) => SaveString(GameConfigKey, text);

    // ---- wallet and store ----
    public int getPlayerCoin() => Int(PlayerCoinKey);
    public void setPlayerCoin(int n) => SaveInt(PlayerCoinKey, n);
    /// <summary>
    /// A negative n takes coins away. The sum is not held at zero, so 50 coins and n = -80 would
    /// store -30; check the balance before spending.
    /// </summary>
    public void addPlayerCoin(int n) => setPlayerCoin(getPlayerCoin() + n);
    public bool isInitPlayerCoin() => Int(InitPlayerCoinStatusKey) > 0;
    public void setInitPlayerCoinStatus(int v) => SaveInt(InitPlayerCoinStatusKey, v);
    public static int getNumDiamond() => Int(NumDiamondKey);

    /// <summary>
    /// Works like addPlayerCoin but also returns the new total, which saves the caller a second
    /// read. A negative n spends diamonds.
    /// </summary>
    public static int addDiamond(int n)
    {
        int total = getNumDiamond() + n;
        SaveInt(NumDiamondKey, total);
        return total;
    }

    public static bool isRemoveAds() => Int(RemoveAdsKey) > 0;
    public void setRemoveAdsFlag(int v) => SaveInt(RemoveAdsKey, v);
    public bool isBanned() => Int(IsBannedKey) == 1;
    public void setBannedStatus(int v) => SaveInt(IsBannedKey, v);
    public static int getBallSelected() => Int(BallIdKey);
    public static void saveBallSelected(int n) => SaveInt(BallIdKey, n);
    /// <summary>
    /// The invariant culture keeps the key text the same whatever the system language is, so ball 3
    /// is always "unlock_ball_3". The writer below must format the number in the same way.
    /// </summary>
    public static bool isUnlockBall(int n) => Int(UnlockBallPrefix + n.ToString(CultureInfo.InvariantCulture)) == 1;
    public static void unLockBall(int n) => SaveInt(UnlockBallPrefix + n.ToString(CultureInfo.InvariantCulture), 1);
    public static bool isClickAdsID(int n) => Int(ClickAdsPrefix + n.ToString(CultureInfo.InvariantCulture)) != 0;
    public static void setClickAdsID(int n, int v) => SaveInt(ClickAdsPrefix + n.ToString(CultureInfo.InvariantCulture), v);
    public static string getPushPlayerID() => Settings.HasKey(PushPlayerIdKey) ? Str(PushPlayerIdKey) : "";
    public static void setPushPlayerID(string text) => SaveString(PushPlayerIdKey, text);

    // ---- purchase log ----

    /// <summary>The purchase log; an empty array when it is missing, empty or unreadable.</summary>
    public static JsonArray getLogBuyCoinData()
    {
        string text = Str(LogBuyCoinDataKey);
        return text.Length == 0 ? new JsonArray() : Json.ParseArrayOrNull(text) ?? new JsonArray();
    }

    /// <summary>Appends one purchase. An unreadable stored log is first kept under the backup key.</summary>
    public static void logBuyCoin(string packId, int coinAdd, int playerCoin, string transactionId, int extra)
    {
        // The argument is accepted but is not part of the stored record.
        _ = extra;
        string text = Str(LogBuyCoinDataKey);
        JsonArray log;
        if (text.Length == 0) log = new JsonArray();
        else if (Json.ParseArrayOrNull(text) is { } parsed) log = parsed;
        else
        {
            string backupKey = LogBuyCoinBackupKey;
            // Finds the first free backup name so an earlier backup is never overwritten: first
            // the plain key, then the key with "_2", then "_3" and so on.
            for (int n = 2; Settings.HasKey(backupKey); n++) backupKey = LogBuyCoinBackupKey + "_" + n.ToString(CultureInfo.InvariantCulture);
            // The old text is copied before the log key is overwritten. There is no save here
            // because the SaveString at the end of the method saves the store after both writes.
            Settings.SetString(backupKey, text);
            Log.Error("Purchase log could not be read; kept it under \"" + backupKey + "\" and started a new one");
            log = new JsonArray();
        }
        log.Add(new JsonObject
        {
            ["pack_id"] = packId ?? "",
            ["coin_add"] = coinAdd,
            ["player_coin"] = playerCoin,
            ["transaction_id"] = transactionId ?? "",
        });
        // The whole log is written again on each purchase, with the new record last.
        SaveString(LogBuyCoinDataKey, Json.Write(log));
    }

    /// <summary>
    /// Removes the current log alone; backups made by logBuyCoin stay in the store.
    /// </summary>
    public static void clearLogBuyCoinData() { Settings.DeleteKey(LogBuyCoinDataKey); Settings.Save(); }

    // ---- server song lists (local data file) ----

    public static void SetListAllSongsFromServer(List<string> list) => SaveList(list, ListAllSongsFromServerKey);
    /// <summary>
    /// The result can be null, so callers must handle that as well as an empty list.
    /// </summary>
    public static List<string>? GetListAllSongsFromServer() => GameDataFile.Instance.loadObject<List<string>>(ListAllSongsFromServerKey);
    public static void SetListNewSongsFromServer(List<string> list) => SaveList(list, ListNewSongsFromServerKey);
    public static List<string>? GetListNewSongsFromServer() => GameDataFile.Instance.loadObject<List<string>>(ListNewSongsFromServerKey);

    /// <summary>
    /// Failures of the listed kinds are logged and swallowed, so a failed write does not stop the
    /// caller, who gets no sign of it. Any other exception passes through.
    /// </summary>
    static void SaveList(List<string> list, string key)
    {
        try { GameDataFile.Instance.saveObject(list, key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            // The previous file stays in place (atomic write); the list is fetched again next time.
            Log.Error("Could not save " + key + ": " + ex.Message);
        }
    }

    // ---- platform ----

    static Action<bool>? signInCallback;

    public static void ConnectToGooglePlayService()
    {
        // Once connected, later calls do nothing. After a failed attempt the flag is still false,
        // so calling again retries.
        if (IsConnectedGooglePlayService) return;
        // The callback is created once and reused for later attempts until ResetStatics drops it.
        // It stores the result as given, so a later false would clear the flag.
        signInCallback ??= static ok =>
        {
            Log.Info("Connected to google play service :: " + (ok ? "True" : "False"));
            IsConnectedGooglePlayService = ok;
        };
        // With no sign-in installed, the failure goes through the same callback, so the log line
        // and the flag come out just as for a refused sign-in.
        if (GameServicesSignIn == null) signInCallback(false);
        else GameServicesSignIn(signInCallback);
    }

    public static void openStore()
    {
        if (UrlOpener == null) Log.Info("Store page: " + GameConfig.storeUrl);
        else UrlOpener(GameConfig.storeUrl);
    }

    public void postScore(int score, int value) { }
    public void addListSongExtends(string id) { }
    public void saveGameData() { }
}
