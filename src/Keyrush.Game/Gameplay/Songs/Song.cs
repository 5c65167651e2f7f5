/*
 * Describes one song and derives from its fields the names of its audio files, its note speed and
 * whether its second character is unlocked. File names come from getFileId and hasVocal, while the
 * unlock is stored in Settings under the song's id. The two Unicode name fields are computed
 * copies, refreshed by updateUnicodeNames.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Gameplay.Songs;

/// <summary>One song of the catalogue.</summary>
public class Song
{
    public string songName = "";
    public string singer = "";
    public string id = "";
    public string fileId = "";
    public float speedMultipleEasy = 1f;
    public float speedMultiple = 1f;
    public float speedMultipleHard = 1f;
    public bool hasVocal = true;
    public int week = 1;
    /// <summary>Resource path of the player's portrait, or empty.</summary>
    public string? myCharacterIcon;
    /// <summary>Resource path of the opponent's portrait, or empty.</summary>
    public string? opCharacterIcon;
    public bool isDataSwap;
    public bool unlock;
    public bool IsOnline;
    public bool hasSongData = true;
    public int costAds;
    /// <summary>
    /// Not updated with songName and singer; call updateUnicodeNames after changing either.
    /// </summary>
    public string songNameUnicode = "";
    public string singerUnicode = "";

    /// <summary>
    /// Leaves the computed names empty; SongData.FromJson fills them when both are still empty.
    /// </summary>
    public Song() { }

    /// <summary>
    /// Null texts become empty, so file names and settings keys can be built from them.
    /// </summary>
    public Song(string id, string fileId, string songName, string singer, bool unlock, bool IsOnline, bool hasSongData, bool hasVocal)
    {
        this.id = id ?? "";
        this.fileId = fileId ?? "";
        this.songName = songName ?? "";
        this.singer = singer ?? "";
        this.unlock = unlock;
        this.IsOnline = IsOnline;
        this.hasSongData = hasSongData;
        this.hasVocal = hasVocal;
        updateUnicodeNames();
    }

    /// <summary>Base name of the chart and audio files: the file id, else the id.</summary>
    public string getFileId() => string.IsNullOrEmpty(fileId) ? id : fileId;

    /// <summary>
    /// A song "abc" with vocals gives "abc_Inst" here and "abc_Voices" below; without vocals both
    /// give plain "abc", and MusicPlayer loads only this one.
    /// </summary>
    public string getInstFileName() => hasVocal ? getFileId() + "_Inst" : getFileId();

    public string getVoicesFileName() => hasVocal ? getFileId() + "_Voices" : getFileId();

    /// <summary>Note-speed factor for a difficulty (0 easy, 1 normal, 2 hard; anything else normal).</summary>
    public float getSpeedMultiple(int difficulty) => difficulty switch
    {
        2 => speedMultipleHard,
        0 => speedMultipleEasy,
        _ => speedMultiple,
    };

    public const string Char2UnlockKeyPrefix = "IsUnlockChar2";

    /// <summary>
    /// Either a saved flag above 0 or a place in the free list is enough. The key holds id, not
    /// fileId, so a changed id no longer finds its saved unlock.
    /// </summary>
    public bool isChar2Unlocked()
        => Settings.GetInt(Char2UnlockKeyPrefix + id, 0) > 0 || SongCatalogueIds.defaultUnlockSongIds.Contains(id);

    public void unlockChar2()
    {
        Settings.SetInt(Char2UnlockKeyPrefix + id, 1);
        Settings.Save();
    }

    /// <summary>
    /// Nulls are replaced first because the name fields are public and can be set to null after
    /// construction.
    /// </summary>
    public void updateUnicodeNames()
    {
        singerUnicode = StringUtils.ConvertStringToUnUnicode(singer ?? "");
        songNameUnicode = StringUtils.ConvertStringToUnUnicode(songName ?? "");
    }

    public void logInfo()
        => Log.Info("id :: " + id + " - fileID :: " + fileId + " - songName :: " + songName + " - singer :: " + singer
            + " - unlock :: " + (unlock ? "True" : "False") + " - isOnline :: " + (IsOnline ? "True" : "False")
            + " - hasSongData :: " + (hasSongData ? "True" : "False"));
}
