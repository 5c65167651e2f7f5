/*
 * Checks the text helpers, the Song naming and speed rules, the JSON form of SongData and the
 * built-in id lists. Most tests call pure functions with fixed values; only the second-character
 * test stores anything and so needs a TestWorld. Number formatting runs under a Vietnamese culture
 * to show that the result does not follow the system language.
 */
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Shell;

namespace Keyrush.Game.Tests.State;

public class TextHelperTests
{
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-1234.6, "-1,235")]
    public void NumberDotGroupsThousandsInEveryCulture(double n, string expected)
    {
        // Vietnamese groups thousands with a dot, so the expected comma shows that the culture is
        // ignored. Fractions are rounded: -1234.6 gives -1,235.
        CultureScope.Run("vi-VN", () =>
        {
            Assert.Equal(expected, StringUtils.getNumberDot(n));
            Assert.Equal(expected, CollectionUtils.getNumberDot(n));
        });
    }

    /// <summary>
    /// Both converters must agree on precomposed letters and keep upper case. Unicode does not
    /// split "Đ" into a letter and a mark, so removing marks alone would leave it unchanged.
    /// </summary>
    [Theory]
    [InlineData("Đường", "Duong")]
    [InlineData("ẦM Ĩ", "AM I")]
    [InlineData("Những bài hát", "Nhung bai hat")]
    [InlineData("plain", "plain")]
    public void VietnameseVowelsBecomePlainLetters(string text, string expected)
    {
        Assert.Equal(67, StringUtils.VowelCount);
        Assert.Equal(expected, StringUtils.ConvertStringToUnUnicode(text));
        Assert.Equal(expected, StringUtils.convertToUnSign3(text));
    }

    [Fact]
    public void DecomposedLettersPassTheTableUnchanged()
    {
        // An "a" followed by a separate accent is two characters. The table holds whole letters
        // and finds no match, while convertToUnSign3 removes the accent.
        string decomposed = "a\u0301";
        Assert.Equal(decomposed, StringUtils.ConvertStringToUnUnicode(decomposed));
        Assert.Equal("a", StringUtils.convertToUnSign3(decomposed));
    }

    /// <summary>
    /// Units that are zero are left out, except seconds: 3600 gives "1h 0sec", without minutes.
    /// </summary>
    [Theory]
    [InlineData(59, "59sec")]
    [InlineData(61, "1m 1sec")]
    [InlineData(3600, "1h 0sec")]
    [InlineData(86400, "1d 0sec")]
    [InlineData(86400 + 3661, "1d 1h 1m 1sec")]
    public void DurationText(int seconds, string expected) => Assert.Equal(expected, CollectionUtils.formatDuration(seconds));

    [Fact]
    public void ListContainsIgnoresCase()
    {
        Assert.True(CollectionUtils.listContains(["Warmup"], "warmup"));
        Assert.False(CollectionUtils.listContains([], "warmup"));
        Assert.True(CollectionUtils.hasAnimatorParameter("Sing0", ["Idle", "Sing0"]));
        // Unlike listContains, this lookup is case-sensitive.
        Assert.False(CollectionUtils.hasAnimatorParameter("sing0", ["Sing0"]));
    }

    [Fact]
    public void SongNamesFollowFileIdAndVocals()
    {
        var noFile = new Song("abc", "", "n", "s", false, false, true, true);
        // An empty file name falls back to the id. The "_Inst" ending is added only for songs with
        // vocals, so noVocal below gives plain "f".
        Assert.Equal("abc", noFile.getFileId());
        Assert.Equal("abc_Inst", noFile.getInstFileName());
        Assert.Equal("abc_Voices", noFile.getVoicesFileName());
        var noVocal = new Song("abc", "f", "n", "s", false, false, true, false);
        Assert.Equal("f", noVocal.getInstFileName());
        var speeds = new Song { speedMultipleEasy = 0.5f, speedMultiple = 1f, speedMultipleHard = 2f };
        Assert.Equal(0.5f, speeds.getSpeedMultiple(0));
        Assert.Equal(2f, speeds.getSpeedMultiple(2));
        // Levels outside the known ones, negative included, use the normal speed.
        Assert.Equal(1f, speeds.getSpeedMultiple(7));
        Assert.Equal(1f, speeds.getSpeedMultiple(-1));
    }

    [Fact]
    public void SecondCharacterUnlock()
    {
        using var w = new TestWorld();
        var free = new Song { id = "tutorial" };
        var locked = new Song { id = "x" };
        Assert.True(free.isChar2Unlocked());
        Assert.False(locked.isChar2Unlocked());
        // A stored value alone is not enough: -1 still counts as locked. The song id is part of
        // the key, and the tutorial song is open with nothing stored.
        Keyrush.Engine.Storage.Settings.SetInt("IsUnlockChar2x", -1);
        Assert.False(locked.isChar2Unlocked());
        locked.unlockChar2();
        Assert.True(locked.isChar2Unlocked());
    }

    [Fact]
    public void SongDataReadsTheAssetForm()
    {
        var data = SongData.FromJson("""{"listSong":[{"id":"a","songName":"Đêm","week":2,"hasVocal":false},{"id":"b"}]}""");
        Assert.Equal(["a", "b"], data.listSong.Select(s => s.id));
        Assert.Equal(2, data.listSong[0].week);
        Assert.False(data.listSong[0].hasVocal);
        // Fields missing from the JSON keep the Song defaults: hasVocal true and week 1.
        Assert.True(data.listSong[1].hasVocal);
        Assert.Equal(1, data.listSong[1].week);
        // Despite its name, songNameUnicode holds the name in plain letters.
        Assert.Equal("Dem", data.listSong[0].songNameUnicode);
        // The id is the last argument of addSong, not the first.
        data.addSong("n", "f", "s", "c");
        Assert.Equal("c", data.listSong[^1].id);
        data.clearSongs();
        Assert.NotNull(data.listSong);
        Assert.Empty(data.listSong);
    }

    [Fact]
    public void BuiltInIdListsMatchTheCatalogue()
    {
        Assert.Equal(22, SongCatalogueIds.listSongIds.Count);
        Assert.DoesNotContain("tutorial", SongCatalogueIds.listSongIds);
        // The first default entry is skipped, so it may be an id outside the 22; the rest must be
        // in the catalogue. Adding a song means updating the count above.
        Assert.All(SongCatalogueIds.listSongIdsDefaultUnlock.Skip(1), id => Assert.Contains(id, SongCatalogueIds.listSongIds));
        Assert.All(SongCatalogueIds.listNewsSongIds, id => Assert.Contains(id, SongCatalogueIds.listSongIds));
    }
}
