/*
 * Checks how GameStatic walks the song catalogue: neighbours, locked songs, unlock prices and
 * random unlocks. Make builds a small catalogue of one-letter ids, whose order decides most
 * results, and Unlock marks songs through setSongStatus, which stores the state in Settings. Each
 * test therefore needs its own TestWorld, or earlier unlocks would leak in.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.State;

public class SongLookupTests
{
    static GameStatic Make(params string[] ids)
    {
        var gs = new SceneObject("GameStatic").AddComponent<GameStatic>();
        gs.songData = TestWorld.Catalogue(ids.Select(i => (i, 1)).ToArray());
        return gs;
    }

    /// <summary>
    /// Each character is one song id, so "AB" unlocks A and B; status 1 means unlocked.
    /// </summary>
    static void Unlock(GameStatic g, string unlocked)
    {
        foreach (char c in unlocked) g.setSongStatus(c.ToString(), 1);
    }

    [Fact]
    public void NextAndPrevious()
    {
        using var w = new TestWorld();
        var g = Make("A", "B", "C");
        Assert.Equal("B", g.getNextSong("A")!.id);
        // The ends do not wrap around, and an unknown id gives null in both directions. Ids are
        // case-sensitive.
        Assert.Null(g.getNextSong("C"));
        Assert.Null(g.getNextSong("Z"));
        Assert.Equal("B", g.getPreviousSong("C")!.id);
        Assert.Null(g.getPreviousSong("A"));
        Assert.Null(g.getPreviousSong("Z"));
        Assert.Null(g.getSongByID("a"));
        Assert.Equal("A", g.getSongByID("A")!.id);
    }

    /// <summary>
    /// The rows fit the index of the first locked song minus one, held at zero: with A and B
    /// unlocked, C is at 2 and the result is 1. With nothing locked the result is 0 too.
    /// </summary>
    [Theory]
    [InlineData("A", 0)]
    [InlineData("AB", 1)]
    [InlineData("ABC", 0)]
    [InlineData("", 0)]
    [InlineData("BC", 0)]
    public void FirstSongLock(string unlocked, int expected)
    {
        using var w = new TestWorld();
        var g = Make("A", "B", "C");
        Unlock(g, unlocked);
        Assert.Equal(expected, g.getFirstSongLock());
    }

    /// <summary>
    /// Takes locked songs in catalogue order, leaves out the excepted id and stops at the count.
    /// Too large a count gives what there is; zero or less gives nothing.
    /// </summary>
    [Theory]
    [InlineData("", "B", 0, "")]
    [InlineData("", "B", -1, "")]
    [InlineData("", "B", 1, "A")]
    [InlineData("A", "B", 5, "C,D")]
    [InlineData("", "A", 2, "B,C")]
    public void IdsToUnlock(string unlocked, string except, int count, string expected)
    {
        using var w = new TestWorld();
        var g = Make("A", "B", "C", "D");
        Unlock(g, unlocked);
        Assert.Equal(expected, string.Join(",", g.getListSongIDToUnlock(except, count)));
    }

    /// <summary>
    /// Only the two newest ids are kept, oldest first, and an empty store must not produce a
    /// leading comma.
    /// </summary>
    [Theory]
    [InlineData("x,y", "z", "y,z")]
    [InlineData("x", "z", "x,z")]
    [InlineData("", "z", "z")]
    public void RecentUnlocks(string stored, string id, string expected)
    {
        using var w = new TestWorld();
        var g = Make("A");
        Settings.SetString("last_songs_unlock", stored);
        g.setLastSongsUnlock(id);
        Assert.Equal(expected, Settings.GetString("last_songs_unlock"));
    }

    /// <summary>
    /// Small numbers use a built-in table; very large ones fall through to the GameConfig value.
    /// Rows with a fallback of 7 or 4 can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("ads", 0, 3, 1)]
    [InlineData("ads", 1, 3, 3)]
    [InlineData("ads", 5, 7, 3)]
    [InlineData("ads", 99998, 7, 3)]
    [InlineData("ads", 100000, 7, 7)]
    [InlineData("stars", 0, 3, 1)]
    [InlineData("stars", 2, 3, 3)]
    [InlineData("stars", 99999, 4, 4)]
    public void UnlockTables(string table, int n, int fallback, int expected)
    {
        using var w = new TestWorld();
        var g = Make("A");
        GameConfig.NATUSONG = fallback;
        GameConfig.NSTUSONG = fallback;
        Assert.Equal(expected, table == "ads" ? g.getNumberAdsNeedToUnLock(n) : g.getNumberStarNeedToUnLock(n));
    }

    /// <summary>
    /// Fixed seeds keep the run repeatable. Over 40 of them each song must turn up, which catches a
    /// draw that misses the first or last one.
    /// </summary>
    [Fact]
    public void RandomUnlockCanDrawEveryLockedSong()
    {
        var drawn = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var w = new TestWorld();
            Rng.Seed(seed);
            var g = Make("A", "B", "C");
            g.unlockRandomSong(0);
            drawn.UnionWith(g.getListSongUnLocked().Select(s => s.id));
            Assert.Single(g.getListSongUnLocked());
        }
        Assert.Equal(["A", "B", "C"], drawn.OrderBy(x => x));
    }

    [Fact]
    public void RandomUnlockWithOneOrNoLockedSong()
    {
        using var w = new TestWorld();
        var g = Make("A", "B");
        g.setSongStatus("A", 1);
        g.unlockRandomSong(0);
        Assert.True(g.isSongUnlock("B"));
        int total = g.getTotalNumberSongUnlock();
        // With no song left to unlock, the call must neither throw nor raise the total.
        g.unlockRandomSong(0);
        Assert.Equal(total, g.getTotalNumberSongUnlock());
    }

    [Fact]
    public void CatalogueOfTheSongListTakesPrecedence()
    {
        using var w = new TestWorld();
        var g = Make("A");
        // "A" is locked as well, so getting only "L" shows that this list replaces songData. It is
        // static and must be reset for later tests.
        SongCatalogueIds.listSongsFromData = [new Song { id = "L" }];
        try { Assert.Equal("L", Assert.Single(g.getListSongLocked()).id); }
        finally { SongCatalogueIds.listSongsFromData = null; }
    }
}
