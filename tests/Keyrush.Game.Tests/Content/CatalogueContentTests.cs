/*
 * Holds the shipped song catalogue against three other sources: the tables and lists in
 * docs/catalogue.md, the id lists in SongCatalogueIds, and the files under the content folder.
 * DocumentedWeeks and DocumentedIds read the document as plain text, so its layout is part of what
 * the tests rely on. Lists are compared as sequences, which means order matters as well as
 * membership. A new or changed song therefore has to be entered alike in the catalogue, the
 * document and the code.
 */
using static System.FormattableString;
using System.Text.RegularExpressions;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;

namespace Keyrush.Game.Tests.Content;

/// <summary>The shipped catalogue (content/SongData.json) against the documented table, the game's id
/// lists, and the files every song needs.</summary>
public class CatalogueContentTests
{
    /// <summary>
    /// Matches lower-case words joined by hyphens with one underscore between two such parts, as in
    /// "ab-cd_ef", or the word tutorial. An id with digits or capitals would not be found.
    /// </summary>
    static readonly Regex SongId = new(@"\b[a-z]+(?:-[a-z]+)*_[a-z]+(?:-[a-z]+)*\b|\btutorial\b", RegexOptions.CultureInvariant);

    /// <summary>The table of docs/catalogue.md: (week, opponent, ids in order).</summary>
    static List<(int week, string opponent, List<string> ids)> DocumentedWeeks()
    {
        var rows = new List<(int, string, List<string>)>();
        foreach (var line in File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "docs", "catalogue.md")))
        {
            // A row "| 1 | Name | a, b |" splits into five cells, the first and last empty, so the
            // week is in cell 1, the opponent in cell 2 and the ids in cell 3.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // Prose, the heading row and the dashes below it drop out here, as they have too few
            // cells or no number in cell 1.
            if (cells.Length < 5 || !int.TryParse(cells[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int week)) continue;
            rows.Add((week, cells[2], cells[3].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList()));
        }
        return rows;
    }

    /// <summary>The song ids that docs/catalogue.md lists after <paramref name="marker"/>: from the colon
    /// that follows it up to the end of that sentence.</summary>
    static List<string> DocumentedIds(string marker)
    {
        // Lines are joined with spaces so that a list wrapped over several lines is read as one
        // sentence.
        string text = string.Join(" ", File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "docs", "catalogue.md")).Select(l => l.Trim()));
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, "docs/catalogue.md does not mention " + marker);
        // A colon must follow the marker: without one this is -1, and the next search throws.
        int colon = text.IndexOf(':', at);
        // A full stop ends the sentence only when a space follows, so a dot inside a file name
        // does not cut the list short. With no such stop, the list runs to the end of the text.
        int stop = text.IndexOf(". ", colon, StringComparison.Ordinal);
        if (stop < 0) stop = text.Length;
        return SongId.Matches(text[colon..stop]).Select(m => m.Value).ToList();
    }

    /// <summary>
    /// The document's ids, read week by week, must give the catalogue in its exact order.
    /// </summary>
    [Fact]
    public void CatalogueIdsMatchTheDocumentedTableAndTheGameLists()
    {
        var songs = ShippedContent.Catalogue.listSong;
        var ids = songs.Select(s => s.id).ToList();
        var weeks = DocumentedWeeks();
        Assert.Equal(8, weeks.Count);
        Assert.Equal(weeks.SelectMany(w => w.ids), ids);
        // The game's list leaves out the first catalogue entry, so that one is skipped before
        // comparing.
        Assert.Equal(ids.Skip(1), SongCatalogueIds.listSongIds);
        // Distinct keeps the first of equal ids, so the two sequences differ as soon as one id
        // occurs twice.
        Assert.Equal(ids.Distinct(), ids);

        foreach (var (week, _, weekIds) in weeks)
            foreach (var id in weekIds)
                Assert.True(ShippedContent.Song(id).week == week, Invariant($"{id}: week {ShippedContent.Song(id).week}, the table says {week}"));
        foreach (var s in songs)
        {
            Assert.True(s.fileId == s.id, Invariant($"{s.id}: fileId \"{s.fileId}\""));
            Assert.False(string.IsNullOrWhiteSpace(s.songName), s.id + ": no song name");
            Assert.False(string.IsNullOrWhiteSpace(s.singer), s.id + ": no singer");
            Assert.False(s.IsOnline, s.id + ": a packaged song marked online");
            Assert.True(s.hasSongData, s.id + ": hasSongData false");
            // Both bounds are exclusive: a multiple of exactly 0.3 or 3 fails.
            foreach (var m in new[] { s.speedMultipleEasy, s.speedMultiple, s.speedMultipleHard })
                Assert.True(m > 0.3f && m < 3f, Invariant($"{s.id}: speed multiple {m}"));
        }
        // The opponent of each week sings its songs (the tutorial is Lulu's).
        foreach (var (week, opponent, weekIds) in weeks.Where(w => w.week > 0))
            foreach (var id in weekIds)
                Assert.True(ShippedContent.Song(id).singer == opponent, Invariant($"{id}: singer \"{ShippedContent.Song(id).singer}\", the table says {opponent}"));
    }

    /// <summary>
    /// The document must name the songs in catalogue order, since the filtered catalogue keeps that
    /// order.
    /// </summary>
    [Fact]
    public void CatalogueFlagsMatchTheDocumentedListsAndTheGameLists()
    {
        var songs = ShippedContent.Catalogue.listSong;
        Assert.Equal(DocumentedIds("Songs without vocals"), songs.Where(s => !s.hasVocal).Select(s => s.id));
        Assert.Equal(DocumentedIds("`isDataSwap` true"), songs.Where(s => s.isDataSwap).Select(s => s.id));
        // Unlocked from the start: the tutorial and the songs of week 1.
        var unlocked = new[] { "tutorial" }.Concat(DocumentedWeeks().Single(w => w.week == 1).ids).ToList();
        // The unlock flag in the catalogue and the list in code are both held against the same
        // expected ids, so changing just one of them fails.
        Assert.Equal(unlocked, songs.Where(s => s.unlock).Select(s => s.id));
        Assert.Equal(unlocked, SongCatalogueIds.listSongIdsDefaultUnlock);
        Assert.Equal(DocumentedIds("`defaultUnlockSongIds`"), SongCatalogueIds.defaultUnlockSongIds);
        // Weeks 6 and later count as news, so adding a week to the table also calls for its ids in
        // this list.
        Assert.Equal(DocumentedWeeks().Where(w => w.week >= 6).SelectMany(w => w.ids), SongCatalogueIds.listNewsSongIds);
        // A locked song must cost 1 to 3 ads, both included; the cost of unlocked songs is not
        // checked.
        foreach (var s in songs.Where(s => !s.unlock))
            Assert.True(s.costAds >= 1 && s.costAds <= 3, Invariant($"{s.id}: costAds {s.costAds} for a locked song"));
    }

    public static TheoryData<string> Songs() => ShippedContent.SongRows();

    /// <summary>
    /// Runs once per song, so a failure names the song and does not hide faults in the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Songs))]
    public void SongHasItsChartsAudioStageAndCharacters(string id)
    {
        var song = ShippedContent.Song(id);
        string fileId = song.getFileId();
        foreach (var d in Enum.GetValues<LevelController.Difficulty>())
        {
            var chart = "Level/" + LevelChart.GetChartName(fileId, d) + ".json";
            Assert.True(File.Exists(ShippedContent.PathOf(chart)), Invariant($"{id}: {chart} is missing"));
        }

        // A song with vocals needs separate _Inst and _Voices tracks; one without has a single
        // track named by the bare file id.
        var wanted = song.hasVocal ? new[] { song.getInstFileName(), song.getVoicesFileName() } : new[] { song.getInstFileName() };
        // The file names of the other layout must be absent, so switching hasVocal without
        // exchanging the files fails on both counts.
        var unwanted = song.hasVocal ? new[] { fileId } : new[] { fileId + "_Inst", fileId + "_Voices" };
        Assert.Equal(song.hasVocal ? fileId + "_Inst" : fileId, song.getInstFileName());
        foreach (var track in wanted)
            Assert.True(File.Exists(ShippedContent.PathOf("MusicData/" + track + ".mp3")), Invariant($"{id}: MusicData/{track}.mp3 is missing"));
        foreach (var track in unwanted)
            Assert.False(File.Exists(ShippedContent.PathOf("MusicData/" + track + ".mp3")), Invariant($"{id}: stray MusicData/{track}.mp3 (hasVocal {song.hasVocal})"));

        var layout = StageTemplate.Load(id);
        string singer = ShippedContent.SingerId(id);
        // Maps a MapData field to the animator controller its linked character must use: the
        // player is fixed, and the opponent follows the song's singer.
        var expected = new Dictionary<string, string> { ["myPlayer"] = "Anim/remy", ["opPlayer"] = "Anim/" + singer };
        // The tutorial has no third character to check.
        if (id != "tutorial") expected["thirdPlayer"] = "Anim/lulu";
        foreach (var (field, controller) in expected)
        {
            var character = layout.LinkedObject(layout.MapData, field);
            Assert.True(character != null, Invariant($"maps/{id}: MapData.{field} is not linked"));
            var animator = layout.Component(character!, "Animator");
            Assert.True(animator != null, Invariant($"maps/{id}: {character!.Path} has no Animator"));
            // A missing controller entry gives null here and fails the comparison instead of
            // throwing.
            Assert.Equal(controller, animator!["controller"]?.GetValue<string>());
            Assert.True(File.Exists(ShippedContent.PathOf(controller + ".json")), Invariant($"{id}: {controller}.json is missing"));
        }
    }
}
