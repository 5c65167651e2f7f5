using Keyrush.Engine.Core;
using Keyrush.Engine.Spatial;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.State;

/// <summary>
/// The game's tuning numbers, colours and texts with their compiled defaults. Values named in capitals
/// (and the colours) are overwritten from remote configuration by <see cref="RemoteConfig"/>.
/// </summary>
public static class GameConfig
{
    // ---- remotely configured integers ----
    public static int NATUSONG, NSTUSONG, NTPGCSADS, TBTAVIDEO, TBTAVIDEO2, NTPGCSRATE, MNBGEN, TPGSCSA;
    public static int MAXHEL, MAXHLNC, HINSAM, HDCSAM, ISOPNINTU, ISSHADSPU, ISSHOWCHAR, ISBINGAME, ISUSEBSER;
    public static int NUMBCFCHAR, MAXWSIGAME;

    // ---- remotely configured decimals ----
    public static float DBSPEED, DBSIZE, DTPMUSIC, DTCDEF, MINTCF, MINDCF, OBOXT, LINEPOSY, MINTSOAMN;

    // ---- remotely configured colours ----
    public static Color maColor, disColor, brColor, buColor, daColor;

    // ---- compiled values ----
    public static bool isTestMode;
    public static string defaultSongId = "";
    public const string StoreDetailsPrefix = "https://store.keyrush.example/app/details?id=";
    public const string PackageIdentifier = "com.keyrush.game";
    public static string storeUrl = "";
    public static string shareText = "";
    public static int setupSongDataVersion, defaultSongDataVersion, defaultNumberSongClient;
    public static int defaultScoreStar1, defaultScoreStar2, defaultScoreStar3;
    public static int offlineWaitMillis;
    /// <summary>Rows of (limit, value): the ads a song costs by the number of songs unlocked.</summary>
    public static int[,] adsNeededTable = new int[0, 2];
    /// <summary>Rows of (limit, value): the stars a song needs by the number of songs unlocked.</summary>
    public static int[,] starsNeededTable = new int[0, 2];
    public static int lastSongsUnlockCap;
    public static float maxCameraAspect;
    public static (float r, float g, float b) colorOffset;
    public static Color buUIColor;

    static GameConfig()
    {
        ResetDefaults();
        EngineStatics.Register(ResetDefaults);
    }

    /// <summary>Back to the compiled values (set-up order of the game).</summary>
    public static void ResetDefaults()
    {
        isTestMode = false;
        defaultSongId = SongCatalogueIds.listSongIds.Count > 0 ? SongCatalogueIds.listSongIds[0] : "";
        storeUrl = StoreDetailsPrefix + PackageIdentifier;
        shareText = "Come play this piano game : " + "Perfect";

        NATUSONG = 3; NSTUSONG = 3; NTPGCSADS = 0; TBTAVIDEO = 5; TBTAVIDEO2 = 60; NTPGCSRATE = 2; MNBGEN = 16;
        TPGSCSA = 2; MAXHEL = 30; MAXHLNC = 3; HINSAM = 1; HDCSAM = 2; ISOPNINTU = 0; ISSHADSPU = 1; ISSHOWCHAR = 1;
        ISBINGAME = 0; ISUSEBSER = 0; NUMBCFCHAR = 4; MAXWSIGAME = 100000;
        setupSongDataVersion = 16; defaultSongDataVersion = 5; defaultNumberSongClient = 40;
        defaultScoreStar1 = 10; defaultScoreStar2 = 20; defaultScoreStar3 = 1000;
        offlineWaitMillis = 15000;

        adsNeededTable = new int[,] { { 1, 1 }, { 1, 2 }, { 99999, 3 } };
        starsNeededTable = new int[,] { { 1, 1 }, { 99999, 3 } };
        lastSongsUnlockCap = 2;

        maColor = new Color(160 / 255f, 221 / 255f, 255 / 255f, 1f);
        disColor = new Color(107 / 255f, 107 / 255f, 107 / 255f, 1f);
        colorOffset = (140 / 255f, 70 / 255f, 110 / 255f);
        buColor = Color.Black;
        buUIColor = new Color(8 / 255f, 160 / 255f, 221 / 255f, 1f);
        // Kept unclamped: the brighter colour has channels above 1 until it is turned into bytes.
        brColor = new Color(maColor.R + colorOffset.r, maColor.G + colorOffset.g, maColor.B + colorOffset.b, 1f);
        daColor = new Color(maColor.R - colorOffset.r, maColor.G - colorOffset.g, maColor.B - colorOffset.b, 1f);

        maxCameraAspect = 0.6f;
        DBSPEED = 8.0f; DBSIZE = 1.6f; DTPMUSIC = 0.05f; DTCDEF = 0.175f; MINTCF = 1.0f; MINDCF = 1.0f;
        OBOXT = 1.0f; LINEPOSY = -2.9f; MINTSOAMN = 0.5f;
    }

    /// <summary>Seconds shown by the start-up screen's offline count-down after <paramref name="elapsedSeconds"/>.</summary>
    public static int OfflineCountdownSeconds(double elapsedSeconds)
        => Math.Max(0, (int)Math.Ceiling(offlineWaitMillis / 1000.0 - elapsedSeconds));
}
