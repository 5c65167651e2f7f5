using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.State;

// Song lookups over the catalogue and the unlock rules.
public partial class GameStatic
{
    /// <summary>The catalogue the lookups walk: the song list's songs, else the packaged asset's.</summary>
    public List<Song> catalogue
        => SongCatalogueIds.listSongsFromData ?? (songData != null ? songData.listSong : null) ?? new List<Song>();

    public Song? getSongByID(string id)
    {
        foreach (var s in catalogue) if (string.Equals(s.id, id, StringComparison.Ordinal)) return s;
        return null;
    }

    public Song? getNextSong(string id)
    {
        var list = catalogue;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal))
                return i + 1 < list.Count ? list[i + 1] : null;
        return null;
    }

    public Song? getPreviousSong(string id)
    {
        var list = catalogue;
        if (list.Count > 0 && string.Equals(list[0].id, id, StringComparison.Ordinal)) return null;
        for (int i = 1; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal)) return list[i - 1];
        return null;
    }

    public List<Song> getListSongLocked() => catalogue.Where(s => !isSongUnlock(s.id)).ToList();

    public List<Song> getListSongUnLocked() => catalogue.Where(s => isSongUnlock(s.id)).ToList();

    /// <summary>Index of the last unlocked song before the first locked one (0 when none or all are locked).</summary>
    public int getFirstSongLock()
    {
        var list = catalogue;
        for (int k = 0; k < list.Count; k++)
            if (!isSongUnlock(list[k].id)) return k > 0 ? k - 1 : 0;
        return 0;
    }

    /// <summary>Up to <paramref name="count"/> locked song ids other than <paramref name="exceptId"/>; none for a count of 0 or less.</summary>
    public List<string> getListSongIDToUnlock(string exceptId, int count)
    {
        var result = new List<string>();
        if (count <= 0) return result;
        foreach (var s in catalogue)
        {
            if (string.Equals(s.id, exceptId, StringComparison.Ordinal)) continue;
            if (!isSongUnlock(s.id))
            {
                result.Add(s.id);
                if (--count == 0) return result;
            }
        }
        return result;
    }

    public void UnlockSong(string id, int ignored = 0)
    {
        _ = ignored;
        setSongStatus(id, 1);
        setLastSongsUnlock(id);
        setTotalNumberSongUnlock(getTotalNumberSongUnlock() + 1);
        if (IsLive(listSongController)) listSongController!.reload();
    }

    /// <summary>Unlocks one locked song drawn uniformly from all locked songs.</summary>
    public void unlockRandomSong(int ignored = 0)
    {
        var locked = getListSongLocked();
        if (locked.Count == 0) return;
        UnlockSong(locked[Rng.Range(0, locked.Count)].id, ignored);
    }

    /// <summary>Records an unlock in the recent-unlock list, keeping at most the cap (oldest dropped first).</summary>
    public void setLastSongsUnlock(string id)
    {
        if (!IsListableId(id, "setLastSongsUnlock")) return;
        var list = getListLastSongsUnlock();
        int cap = GameConfig.lastSongsUnlockCap;
        List<string> next;
        if (list.Count == 0) next = [id];
        else if (list.Count < cap) next = [.. list, id];
        else if (list.Count == 1) next = [id];
        else next = [.. list.Skip(1), id];
        setListLastSongsUnlock(string.Join(",", next));
    }

    public int getNumberAdsNeedToUnLock(int n) => Lookup(GameConfig.adsNeededTable, n, GameConfig.NATUSONG);

    public int getNumberStarNeedToUnLock(int n) => Lookup(GameConfig.starsNeededTable, n, GameConfig.NSTUSONG);

    static int Lookup(int[,] table, int n, int fallback)
    {
        for (int row = 0; row < table.GetLength(0); row++)
            if (n < table[row, 0]) return table[row, 1];
        return fallback;
    }
}
