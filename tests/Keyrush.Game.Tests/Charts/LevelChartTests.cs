/*
 * Checks how LevelChart turns JSON into segments, note groups and notes, and where it finds the
 * JSON. Most tests hand text straight to LevelChart.FromText; the last ones set Assets.Root and
 * load by chart name through the constructor. A chart that cannot be read does not throw: isLoaded
 * turns false, loadError says why, and what was read before the fault stays. TestWorld is created
 * before loading and supplies the log and folders the tests look at.
 */
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Menus;

namespace Keyrush.Game.Tests.Charts;

public class LevelChartTests
{
    // Two segments with different speeds; a song name that holds codes ("Level1", "b11").
    const string Compact = """
    {"a1":"Level1 b11","songName":"Level1","bpm":120,"speed_offset":0.5,"c1":3,"d1":90,"e1":3,
     "score_star_1":100,"score_star_3":900,
     "g1":[
       {"b1":12.9,"end_time":30,"speed":1.5,"offset_time":2,"segment_name":"intro",
        "o1":[[{"p1":1,"h1":2,"f1":true,"n1":0.5,"k1":1.6,"b1":12.9,
                "o1":[{"h1":2,"b1":12.9,"vol":1,"n1":0,"i1":0}],
                "l1":[{"h1":3,"b1":13,"vol":0.5,"n1":1,"offset_time":4,"i1":0.7}]}],
              [{"p1":2,"h1":0,"f1":false,"n1":0,"k1":3.2,"b1":14}]]},
       {"b1":30,"end_time":60,"speed":2.5,"o1":[[{"p1":3,"h1":1,"k1":1.6,"b1":31}]]}
     ]}
    """;

    /// <summary>
    /// Uses the long key names throughout, so the loader has nothing to expand.
    /// </summary>
    static string Full => """
    {"singer":"S","songName":"Full","bpm":100,"min_length":1,"num_note":1,
     "track_1":[{"start_time":0,"speed":1,"notes":[[{"num":1,"note_id":3,"playerSection":true,"size_y":1.6,"start_time":1.25,
        "notes":[{"note_id":3,"start_time":1.25,"vol":1,"length":0,"sub_size_y":0}],"extra_notes":[]}]]}]}
    """;

    /// <summary>
    /// Short keys become long ones while string values stay as they are: the singer "Level1 b11"
    /// contains the key b11 looks like, and must come through unaltered.
    /// </summary>
    [Fact]
    public void CompactChartExpandsKeysOnly()
    {
        using var w = new TestWorld();
        var c = LevelChart.FromText("lvl", Compact);
        Assert.True(c.isLoaded, c.loadError);
        Assert.Equal("Level1", c.songName);
        Assert.Equal("Level1 b11", c.singer);
        // The top level maps a1 to singer, c1 to minLength, d1 to maxLength and e1 to numNote.
        Assert.Equal((120, 0.5f, 3, 90, 3), (c.bpm, c.speedOffset, c.minLength, c.maxLength, c.numNote));
        Assert.Equal(2, c.segments.Count);
        var s1 = c.segments[0];
        // A segment's start is cut to a whole number, 12.9 to 12, and not rounded to 13. The group
        // and its notes keep 12.9.
        Assert.Equal(12, s1.startTime);
        Assert.Equal(12, s1["start_time"]);
        Assert.Equal(2, s1.offsetTime);
        Assert.Equal("intro", s1.segmentName!.GetValue<string>());
        Assert.Equal(2, s1.notes.Count);
        var g = s1.notes[0][0];
        // The 1.5 at the end is not in the group's own JSON; it is handed down from the segment.
        Assert.Equal((1, 2, true, 0.5f, 1.6f, 12.9f, 1.5f), (g.num, g.noteId, g.playerSection, g.length, g.sizeY, g.startTime, g.speed));
        Assert.Equal(12.9f, g["start_time"]);
        Assert.Single(g.notes);
        // This note has no offset_time, so it reads as 0.
        Assert.Equal(0, g.notes[0].offsetTime);
        var extra = Assert.Single(g.extraNotes);
        Assert.Equal((3, 13f, 0.5f, 1f, 4, 0.7f), (extra.noteId, extra.startTime, extra.vol, extra.length, extra.offsetTime, extra.subSizeY));
        Assert.False(extra.isTaken || extra.isPassed);
        // The second segment's group gets 2.5, which shows that the speed comes from its own
        // segment and not from the first.
        Assert.Equal(2.5f, c.segments[1].notes[0][0].speed);
        Assert.Equal(1.5f, s1.notes[1][0]["speed"]);
    }

    [Fact]
    public void FullKeysPassUnchanged()
    {
        using var w = new TestWorld();
        var c = LevelChart.FromText("lvl", Full);
        Assert.True(c.isLoaded);
        Assert.Equal(("S", 100, 1), (c.singer, c.bpm, c.numNote));
        Assert.Equal(3, c.segments[0].notes[0][0].noteId);
        Assert.Equal(1.25f, c.segments[0].notes[0][0].notes[0].startTime);
    }

    /// <summary>
    /// score_star_1 decides. When it is missing or null, all three fall back to 10, 20 and 1000,
    /// and the 5 and 6 given for the others are ignored. When it is there, the others are taken as
    /// given, and a missing score_star_2 reads as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"score_star_1":100,"score_star_3":900}""", 100, 0, 900)]
    [InlineData("""{"score_star_2":5,"score_star_3":6}""", 10, 20, 1000)]
    [InlineData("""{"score_star_1":null,"score_star_2":5}""", 10, 20, 1000)]
    [InlineData("""{"score_star_1":1,"score_star_2":2,"score_star_3":3}""", 1, 2, 3)]
    public void StarThresholds(string json, int s1, int s2, int s3)
    {
        using var w = new TestWorld();
        var c = LevelChart.FromText("x", json);
        Assert.Equal((s1, s2, s3), (c.scoreStar1, c.scoreStar2, c.scoreStar3));
    }

    /// <summary>
    /// Without e1 the groups are counted: two in the first segment and one in the second make 3.
    /// That equals the removed value, so the warning is what proves the count was used.
    /// </summary>
    [Fact]
    public void MissingNumNoteCountsGroupsWithAWarning()
    {
        using var w = new TestWorld();
        var c = LevelChart.FromText("x", Compact.Replace("\"e1\":3,", ""));
        Assert.True(c.isLoaded);
        Assert.Equal(3, c.numNote);
        Assert.True(w.Log.Contains("num_note", LogLevel.Warning));
    }

    /// <summary>
    /// The second row is valid JSON but not an object, and must fail just like broken or empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void UnparsableChartIsAVisibleFailure(string text)
    {
        using var w = new TestWorld();
        var c = LevelChart.FromText("x", text);
        Assert.False(c.isLoaded);
        Assert.NotEqual("", c.loadError);
        Assert.Empty(c.segments);
        Assert.Equal(0, c.bpm);
        Assert.True(w.Log.Count(LogLevel.Error) > 0);
    }

    /// <summary>
    /// The fault is a bare 5 where a note group object belongs. The segment before it is kept
    /// whole, and the error counts segments from one.
    /// </summary>
    [Fact]
    public void FaultInSegmentTwoKeepsSegmentOne()
    {
        using var w = new TestWorld();
        // Replace needs this text to match Compact exactly; after a change there it would alter
        // nothing, and the chart would load without a fault.
        string bad = Compact.Replace("\"o1\":[[{\"p1\":3,\"h1\":1,\"k1\":1.6,\"b1\":31}]]", "\"o1\":[[5]]");
        var c = LevelChart.FromText("x", bad);
        Assert.False(c.isLoaded);
        Assert.Contains("segment 2", c.loadError);
        Assert.Single(c.segments);
        Assert.Equal(2, c.segments[0].notes.Count);
        Assert.Equal(120, c.bpm);
    }

    /// <summary>
    /// The same chart name exists in both places with a different bpm, 90 packaged and 140
    /// downloaded, so the bpm tells which file was read.
    /// </summary>
    [Fact]
    public void DownloadedFileTakesPrecedenceOverPackagedChart()
    {
        using var w = new TestWorld();
        var content = Path.Combine(w.Dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Level"));
        File.WriteAllText(Path.Combine(content, "Level", "song-hard.json"), """{"bpm":90}""");
        Assets.Root = content;
        var packaged = new LevelChart("song", LevelChart.GetChartName("song", LevelController.Difficulty.hard));
        Assert.True(packaged.isLoaded);
        Assert.Equal(90, packaged.bpm);
        Assert.Equal("song", packaged.levelId);

        w.Folder.WriteText("song-hard.json", """{"bpm":140}""");
        // Drops loaded assets, so the second result cannot come from what the first load left
        // behind.
        Assets.Unload();
        var downloaded = new LevelChart("song", "song-hard");
        Assert.Equal(140, downloaded.bpm);

        // A name found in neither place gives an unloaded chart whose error names it, not an
        // exception.
        var missing = new LevelChart("none", "none");
        Assert.False(missing.isLoaded);
        Assert.Contains("none", missing.loadError);
        Assert.True(w.Log.Contains("Load file name none"));
    }

    /// <summary>
    /// Normal difficulty adds no suffix, so its file carries the bare id.
    /// </summary>
    [Theory]
    [InlineData(LevelController.Difficulty.easy, "abc-easy")]
    [InlineData(LevelController.Difficulty.normal, "abc")]
    [InlineData(LevelController.Difficulty.hard, "abc-hard")]
    public void ChartNames(LevelController.Difficulty d, string expected) => Assert.Equal(expected, LevelChart.GetChartName("abc", d));

    /// <summary>
    /// Loads the real charts. Without SongData.json it prints a note and passes, so a pass alone
    /// does not prove that the content was checked.
    /// </summary>
    [Fact]
    public void PackagedContentIntegrity()
    {
        var root = Assets.FindContentRoot();
        if (!File.Exists(Path.Combine(root, "SongData.json")))
        {
            Console.WriteLine("content/ is absent: packaged content integrity not checked");
            return;
        }
        using var w = new TestWorld();
        Assets.Root = root;
        // Comes after TestWorld is set up and resets the current storage folder, because a
        // downloaded chart would win over the packaged one under test.
        StorageFolder_None();
        var data = Keyrush.Game.Gameplay.Songs.SongData.FromJson(File.ReadAllText(Path.Combine(root, "SongData.json")));
        Assert.NotEmpty(data.listSong);
        foreach (var song in data.listSong)
            foreach (var d in Enum.GetValues<LevelController.Difficulty>())
            {
                var name = LevelChart.GetChartName(song.getFileId(), d);
                // A missing chart is skipped here; only those that exist must load and have a bpm
                // above zero.
                if (!File.Exists(Path.Combine(root, "Level", name + ".json"))) continue;
                var chart = new LevelChart(song.id, name);
                Assert.True(chart.isLoaded, name + ": " + chart.loadError);
                Assert.True(chart.bpm > 0, name);
            }
    }

    static void StorageFolder_None() => Keyrush.Engine.Storage.StorageFolder.ResetCurrent();
}
